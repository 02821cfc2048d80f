/*
 * Times one engine frame over many behaviours: Setup builds the scene and keeps its host, and
 * Frame advances that same host, so state carries over between invocations.
 */
using BenchmarkDotNet.Attributes;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;

namespace Qirtaly.Bench;

/// <summary>One headless frame of a scene with 2,000 active objects, each with one behaviour.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBench
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void OnFrame() => angle += Time.Delta;
    }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(HeadlessHost.RecordingOptions());
        world.RegisterScene(0, w =>
        {
            var root = w.CreateObject("root");
            for (int i = 0; i < 2000; i++)
                w.CreateObject("object " + i, root).Add(new Spinner());
        });
        // Scene 0 has to be registered above before it can be loaded by that index.
        world.LoadSceneNow(0);
        host = new HeadlessHost(world);
        // These ten frames run in setup, so any first-frame work stays out of the measurement.
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
