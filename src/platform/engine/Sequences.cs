using System.Collections;

namespace Qirtaly.Platform.Engine;

/// <summary>Wait this many seconds of game time before the next step.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something a sequence can wait for; a background scene load is one.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>
/// A running frame-stepped sequence. A step yields null (wait one frame), a <see cref="WaitSeconds"/>,
/// a <see cref="WaitUntil"/>, an <see cref="IWaitable"/>, or another IEnumerator, which runs to its
/// end before this one goes on.
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly World world;
    private double resumeAt;
    private long waitingSinceFrame;
    private Func<bool>? until;
    private IWaitable? waitable;

    internal Sequence(World world, Behaviour owner, IEnumerator steps)
    {
        this.world = world;
        Owner = owner;
        stack.Push(steps);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }

    internal bool ReadyToStep()
    {
        // Whatever the wait, the next step comes in a later frame than the one that began it.
        if (world.Time.Frame <= waitingSinceFrame)
            return false;
        if (waitable is not null)
            return waitable.IsDone;
        if (until is not null)
            return until();
        return world.Time.Now + TimedCalls.Tolerance >= resumeAt;
    }

    /// <summary>Runs steps until the sequence waits or ends.</summary>
    internal void Step()
    {
        waitable = null;
        until = null;
        resumeAt = double.NegativeInfinity;
        waitingSinceFrame = world.Time.Frame;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeAt = double.NegativeInfinity;
                    return;
                case WaitSeconds w:
                    resumeAt = world.Time.Now + w.Seconds;
                    return;
                case WaitUntil u:
                    until = u.Condition;
                    return;
                case IWaitable op:
                    waitable = op;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame.
                    return;
            }
        }
        IsRunning = false;
    }
}

/// <summary>All running sequences of the world.</summary>
public sealed class Sequences
{
    private readonly World world;
    private readonly List<Sequence> running = [];

    internal Sequences(World world) => this.world = world;

    public int Count => running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator steps)
    {
        var sequence = new Sequence(world, owner, steps);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // A hidden object cannot run sequences.
            sequence.Stop();
            return sequence;
        }
        running.Add(sequence);
        sequence.Step();
        return sequence;
    }

    /// <summary>Gives every sequence that was running when the phase began its next step, in start order.</summary>
    internal void StepAll()
    {
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.ReadyToStep())
                s.Step();
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    internal void StopOwnedBy(Behaviour owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner)
                s.Stop();
        }
    }

    internal void DropAll(Func<Behaviour, bool> drop)
    {
        foreach (var s in running)
        {
            if (drop(s.Owner))
                s.Stop();
        }
        running.RemoveAll(static s => !s.IsRunning);
    }
}
