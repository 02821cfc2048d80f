using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Engine;

// One frame, in the order written at the top of Behaviour.cs, and the deferred work it carries out.
public sealed partial class World
{
    /// <summary>Runs one frame in the order written at the top of <see cref="Behaviour"/>.</summary>
    public DrawList RunFrame(float frameSeconds, InputFrame input)
    {
        MakeCurrent();
        // A new canvas first: everything this frame sees stands where that canvas puts it.
        ApplyCanvas();
        // 1. time
        Time.Advance(frameSeconds);
        Input.BeginFrame(input);

        // 2. contacts
        RefreshActiveSet();
        contacts.Step(activeCircles);

        // 3. pointer and key state
        uiEvents.Observe(input);

        // 4. per-frame hooks
        RunPendingStarts();
        RefreshActiveSet();
        // A copy, so hooks may show, hide, make and destroy objects while the frame runs.
        int count = activeBehaviours.Count;
        if (frameBuffer.Length < count)
            frameBuffer = new Behaviour[Math.Max(count, frameBuffer.Length * 2)];
        activeBehaviours.CopyTo(frameBuffer);
        for (int i = 0; i < count; i++)
        {
            var b = frameBuffer[i];
            if (b.Enabled && b.Started && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                b.RunFrame();
        }
        Array.Clear(frameBuffer, 0, count);

        // 5. timed calls
        TimedCalls.RunDue();

        // 6. sequences
        Sequences.StepAll();

        // 7. the interface's handlers: clicks, pointer down and up on elements
        uiEvents.Dispatch(input);

        // 8. destroys, then a scene load
        RunPendingDestroys();
        if (pendingLoad is { } load && !load.IsDone && Time.Frame >= load.ReadyAtFrame)
        {
            pendingLoad = null;
            load.IsDone = true;
            pendingScene = load.BuildIndex;
        }
        if (pendingScene is int next)
        {
            pendingScene = null;
            LoadSceneNow(next);
        }
        // 9. end of frame
        Audio.EndFrame();
        Device.EndFrame();
        Preferences.CheckFiles();

        // 10. draw
        RefreshActiveSet();
        // Two lists in turn: the one returned stays as it is until the frame after next, so a host
        // can set it against the next frame's.
        drawBuffer ^= 1;
        var list = drawLists[drawBuffer];
        list.Rebuild(this, activeDrawables, activeClips);
        LastDraw = list;
        return list;
    }

    /// <summary>What the scene would draw as it stands, without running a frame: for a host to get the first frame's text ready while its window opens.</summary>
    internal DrawList DrawAsItStands()
    {
        ApplyCanvas();
        RefreshActiveSet();
        var list = new DrawList();
        list.Rebuild(this, activeDrawables, activeClips);
        return list;
    }

    private void RunPendingStarts()
    {
        // Starting one behaviour may show objects whose behaviours then need starting too.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed)
                continue;
            if (!b.SceneObject.ActiveInHierarchy || !b.Enabled)
                continue; // queued again when it is shown
            b.Started = true;
            b.RunStart();
        }
        pendingStarts.Clear();
    }

    private void RunPendingDestroys()
    {
        if (pendingComponentRemovals.Count > 0)
        {
            var removals = pendingComponentRemovals.ToArray();
            pendingComponentRemovals.Clear();
            foreach (var c in removals)
            {
                if (c.IsDestroyed)
                    continue;
                c.IsDestroyed = true;
                if (c is Behaviour b)
                {
                    Sequences.StopOwnedBy(b);
                    TimedCalls.DropAll(t => t == b);
                }
                c.SceneObject.RemoveComponentEntry(c);
                MarkHierarchyChanged();
            }
        }
        if (pendingDestroys.Count == 0)
            return;
        var destroys = pendingDestroys.ToArray();
        pendingDestroys.Clear();
        foreach (var obj in destroys)
        {
            if (obj.IsDestroyed)
                continue;
            bool wasActive = obj.ActiveInHierarchy;
            Detach(obj);
            obj.ClearParent();
            if (wasActive)
                NotifyHidden(obj);
            MarkDestroyed(obj);
        }
        TimedCalls.DropAll(b => b.IsDestroyed);
        Sequences.DropAll(b => b.IsDestroyed);
        MarkHierarchyChanged();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        foreach (var c in obj.Components)
            c.IsDestroyed = true;
        foreach (var child in obj.ChildList)
            MarkDestroyed(child);
    }
}
