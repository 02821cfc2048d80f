/*
 * Runs the world's step-by-step sequences, each tied to the behaviour that owns it. Start runs the
 * first step at once, and StepAll gives the later ones to sequences that are ready. StopOwnedBy
 * leaves stopped sequences in the list, where Count still includes them, until StepAll or DropAll
 * sweeps them out.
 */
using System.Collections;

namespace Qirtaly.Platform.Engine;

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
        // A step may start further sequences, which join the end: with 3 running at the beginning,
        // index 3 and up wait for the next call, as Start has already stepped them.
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
