using System.Collections;

namespace Qirtaly.Platform.Engine;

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
