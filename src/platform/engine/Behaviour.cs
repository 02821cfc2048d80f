using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Qirtaly.Platform.Engine;

// One frame of the world, in this order (World.RunFrame carries it out, and a test holds it):
//   1. advance time: frame time, game time (frame time × time scale);
//   2. contacts: trigger circles that started to overlap report it (OnContact);
//   3. pointer and key state: where the pointer is and whether it is down once the frame's events
//      are over, and the keys that went down or are held; no element hears of the events yet;
//   4. per-frame hooks: first the start hook of every behaviour not yet started (OnStart),
//      then OnFrame of every running behaviour, in hierarchy order;
//   5. timed calls that are due (CallLater);
//   6. sequences: every running sequence whose wait is over takes its next step;
//   7. the interface's handlers, between frames: the frame's pointer events go to the elements in
//      order (pointer down and up, clicks), so a handler's work is whole before any step sees it,
//      and the next frame's steps see all of it; once a handler asks for a scene load, the rest of
//      the frame's presses are dropped;
//   8. deferred work: removed components, then destroyed objects, then a scene load (one asked for,
//      or a background load that is ready);
//   9. end of frame: the sound output takes the master volume and streams, and the shake of a
//      vibration counts down (both on real time); the preference store looks, every few seconds of
//      real time, whether its files are still there;
//  10. draw.
// Creation hooks (OnCreate) run when an object first becomes active in the running scene: for a
// newly loaded scene, all of them before any start hook.

/// <summary>
/// Game logic attached to a scene object: hooks the world calls, timed calls and sequences.
/// The methods of every behaviour are kept in a trimmed or ahead-of-time build, as a timed call finds
/// its method by name.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    /// <summary>False stops the per-frame hook; the behaviour keeps its state.</summary>
    public bool Enabled { get; set; } = true;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    public GameClock Time => World.Time;

    public InputState Input => World.Input;

    public Camera Camera => World.Camera;

    public Services.Device Device => World.Device;

    public Services.Log Log => World.Log;

    /// <summary>Runs once, when the object first becomes active in the running scene.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs once, before the behaviour's first frame.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Runs every frame while the object is active and the behaviour enabled.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Another trigger circle started to overlap a trigger circle of this object.</summary>
    protected virtual void OnContact(SceneObject other)
    {
    }

    /// <summary>The object became active in the scene (after OnCreate the first time).</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>The object stopped being active in the scene; its sequences have been stopped.</summary>
    protected virtual void OnHidden()
    {
    }

    internal void RunCreate() => OnCreate();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunContact(SceneObject other) => OnContact(other);

    internal void RunShown() => OnShown();

    internal void RunHidden() => OnHidden();

    /// <summary>Calls the parameterless method of this behaviour named <paramref name="methodName"/>
    /// after <paramref name="delaySeconds"/> of game time. Pass the name with nameof.</summary>
    public void CallLater(string methodName, float delaySeconds) =>
        World.TimedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>True while a timed call of that method on this behaviour is waiting.</summary>
    public bool IsCallPending(string methodName) => World.TimedCalls.IsPending(this, methodName);

    /// <summary>Starts a sequence; its first step runs at once, the rest once per frame as its waits allow.</summary>
    public Sequence StartSequence(IEnumerator steps) => World.Sequences.Start(this, steps);

    public void StopSequence(Sequence sequence) => sequence.Stop();

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences() => World.Sequences.StopOwnedBy(this);

    private protected override void ResetAfterCopy()
    {
        Created = false;
        Started = false;
        StartQueued = false;
    }
}
