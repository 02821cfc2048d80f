using BenchmarkDotNet.Attributes;
using Qirtaly.Menus;

namespace Qirtaly.Bench;

/// <summary>Composes the background loop, as a worker thread does once per run; the goal is well under a second and a few megabytes.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MusicBench
{
    [Benchmark]
    public int ComposeCalmLoop() => CalmLoop.Compose().Samples.Length;
}
