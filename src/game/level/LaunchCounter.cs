using Qirtaly.Platform.Engine;

namespace Qirtaly.Level;

/// <summary>
/// Counts the launches for the rate prompt, once per run: it sits on an object kept for the whole run,
/// made with the world before the first scene, so loading a scene again never counts again.
/// </summary>
public sealed class LaunchCounter : Behaviour
{
    public const string ObjectName = "LaunchCounter";

    /// <summary>Makes the kept object; its creation step does the count.</summary>
    public static LaunchCounter Install(World world)
    {
        var obj = world.CreateObject(ObjectName);
        world.KeepAcrossLoads(obj);
        return obj.Add(new LaunchCounter());
    }

    protected override void OnCreate()
    {
        var store = World.Preferences;
        if (!store.HasKey(StoredKeys.Rate))
            store.SetInt(StoredKeys.Rate, 1);
        StoredKeys.Add(store, StoredKeys.Played, 1);
    }
}
