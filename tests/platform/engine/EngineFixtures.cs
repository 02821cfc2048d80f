/*
 * Gives the engine tests a behaviour that logs its hooks and a short way to a running world.
 * Worlds.Start registers the scenes, creates a headless host and loads scene 0. Tests then step
 * the host and compare the journal that their Recorder objects wrote to. Entries carry the label,
 * and where timing matters the frame number, so one list shows both order and time.
 */
using System.Collections;
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;

namespace Qirtaly.Tests.Platform.Engine;

/// <summary>A behaviour that writes every hook it gets into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Set this before adding the recorder to an object, as creation hooks may write at once. A
    /// copied recorder keeps writing to the same list as its template, which the copy test relies
    /// on.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    protected override void OnCreate() => Journal.Add($"create {Label}");

    protected override void OnStart() => Journal.Add($"start {Label}");

    protected override void OnFrame() => Journal.Add($"frame {Label} {Time.Frame}");

    protected override void OnContact(SceneObject other) => Journal.Add($"contact {Label} {other.Name} {Time.Frame}");

    protected override void OnShown() => Journal.Add($"shown {Label}");

    protected override void OnHidden() => Journal.Add($"hidden {Label}");

    /// <summary>
    /// Timed calls reach this method by its name, passed with nameof.
    /// </summary>
    public void Ping() => Journal.Add($"ping {Label} {Time.Frame}");

    /// <summary>
    /// The first tick is written inside StartSequence, in the current frame; each later one comes a
    /// frame further on.
    /// </summary>
    public IEnumerator Ticks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Journal.Add($"tick {Label} {i} {Time.Frame}");
            yield return null;
        }
    }

    public IEnumerator WaitThen(float seconds)
    {
        Journal.Add($"wait {Label} {Time.Frame}");
        yield return new WaitSeconds(seconds);
        Journal.Add($"waited {Label} {Time.Frame}");
    }
}

internal static class Worlds
{
    /// <summary>A world whose scene 0 is built by the given action, loaded, on a headless host.</summary>
    public static HeadlessHost Start(Action<World> build, params (int index, Action<World> build)[] others)
    {
        // Scenes are registered before the load, so a hook in scene 0 can already ask for another
        // one. When Start returns, the creation and start hooks of scene 0 have run but no frame
        // has.
        var world = new World(HeadlessHost.RecordingOptions());
        world.RegisterScene(0, build);
        foreach (var (index, b) in others)
            world.RegisterScene(index, b);
        var host = new HeadlessHost(world);
        world.LoadSceneNow(0);
        return host;
    }

    public static SceneObject Box(this World world, string name, Vector2 centreOnCanvas, Vector2 size, SceneObject? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        // The centre is given in canvas coordinates and converted through the camera, so a test
        // can press the pointer at the same numbers it placed the box with.
        obj.Transform.Position = world.Camera.ScreenToWorld(centreOnCanvas, 10);
        obj.Transform.Size = size;
        return obj;
    }
}
