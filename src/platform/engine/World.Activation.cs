/*
 * Keeps an object's place in the hierarchy, its active state and the flat lists of active
 * components in step. Attaching sets the sibling list and the flags an object takes from its
 * place; RefreshActivation then walks down from an object, stores each new state and runs the
 * hooks where it changed. MarkHierarchyChanged only sets a flag, and the flat lists are rebuilt
 * when next read. While the shared building flag is set, Propagate and ComponentAdded hold hooks
 * back, so RefreshActivation has to follow once it is cleared, as in BuildUnder.
 */
using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Engine;

// Hierarchy bookkeeping: which objects are active, the hooks of those that change, and the lists of what is active.
public sealed partial class World
{
    /// <summary>
    /// Returns the live list, not a copy: reordering it reorders the scene, and with it drawing and
    /// hit order.
    /// </summary>
    internal List<SceneObject> SiblingsOf(SceneObject obj)
    {
        if (obj.Parent is not null)
            return obj.Parent.ChildList;
        if (obj.IsKept)
            return kept;
        return roots;
    }

    /// <summary>Puts a new object last under its parent, or last at the root.</summary>
    private void AttachNew(SceneObject obj, SceneObject? parent)
    {
        if (parent is null)
        {
            AttachRoot(obj);
            return;
        }
        obj.SetParentDirect(parent);
        parent.ChildList.Add(obj);
        // Both flags come from the parent, so a child made under a kept object counts as kept too.
        obj.InScene = parent.InScene;
        obj.IsKept = parent.IsKept;
    }

    /// <summary>
    /// Sets the flags of this object alone, not of its children, and does not take it out of an
    /// earlier list.
    /// </summary>
    internal void AttachRoot(SceneObject obj)
    {
        obj.SetParentDirect(null);
        roots.Add(obj);
        obj.InScene = true;
        obj.IsKept = false;
    }

    /// <summary>
    /// Picks the list by Parent, so it must run before the parent is cleared, as RunPendingDestroys
    /// does.
    /// </summary>
    internal void Detach(SceneObject obj)
    {
        if (obj.Parent is not null)
            obj.Parent.ChildList.Remove(obj);
        else if (!roots.Remove(obj))
            kept.Remove(obj);
    }

    internal void MarkHierarchyChanged() => activeSetDirty = true;

    internal void ComponentAdded(Component component)
    {
        MarkHierarchyChanged();
        if (component is Placement placement)
            PlacementAdded(placement);
        var obj = component.SceneObject;
        // During a build the behaviour stays uncreated; the later RefreshActivation finds it
        // through onlyUncreated.
        if (building || !obj.ActiveInHierarchy || component is not Behaviour b)
            return;
        CreateAndShow(b);
    }

    /// <summary>Recomputes active-in-hierarchy below an object and runs the hooks of what changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        // A root has no parent to ask, so being in the scene and not a template stands in for an
        // active parent.
        bool parentActive = obj.Parent is null ? obj.InScene && !obj.IsTemplate : obj.Parent.ActiveInHierarchy;
        Propagate(obj, parentActive);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf && !obj.IsDestroyed && obj.InScene && !obj.IsTemplate;
        bool was = obj.ActiveInHierarchy;
        if (now != was)
        {
            // Stored before the hooks run, so they see the new state and may change it again.
            obj.ActiveInHierarchy = now;
            MarkHierarchyChanged();
            if (!building)
            {
                if (now)
                    ShowComponents(obj);
                else
                    HideComponents(obj);
            }
        }
        else if (now && !building)
        {
            // Already active (a scene just built): make sure its behaviours were created.
            ShowComponents(obj, onlyUncreated: true);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // A hook above may have hidden this object again; children follow the current state.
            Propagate(children[i], obj.ActiveInHierarchy);
        }
    }

    private void ShowComponents(SceneObject obj, bool onlyUncreated = false)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A hook of an earlier component may have hidden the object; the remaining ones then
            // get no shown hook.
            if (!obj.ActiveInHierarchy)
                return;
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                if (onlyUncreated && b.Created)
                    continue;
                CreateAndShow(b);
            }
        }
    }

    private void CreateAndShow(Behaviour b)
    {
        if (!b.Created)
        {
            // Set before the hook, so that showing the object again from inside it cannot create
            // the behaviour twice.
            b.Created = true;
            b.RunCreate();
        }
        if (!b.SceneObject.ActiveInHierarchy)
            return;
        b.RunShown();
        // The start hook waits for RunPendingStarts. StartQueued keeps a behaviour hidden and
        // shown again before then from being queued twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStarts.Add(b);
        }
    }

    private void HideComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                // Sequences end on hiding, but pending timed calls are not dropped here: RunDue
                // skips only destroyed targets.
                Sequences.StopOwnedBy(b);
                if (b.Created)
                    b.RunHidden();
            }
        }
    }

    /// <summary>
    /// For an object being destroyed: it relies on the old ActiveInHierarchy flags, so it must run
    /// before MarkDestroyed clears them.
    /// </summary>
    private void NotifyHidden(SceneObject obj)
    {
        HideComponents(obj);
        foreach (var child in obj.ChildList)
        {
            if (child.ActiveInHierarchy)
                NotifyHidden(child);
        }
    }

    private void RefreshActiveSet()
    {
        if (!activeSetDirty)
            return;
        activeSetDirty = false;
        activeBehaviours.Clear();
        activeCircles.Clear();
        activeDrawables.Clear();
        activeClips.Clear();
        activeListeners.Clear();
        // Roots come before kept objects, so kept ones are drawn later and hit first.
        for (int i = 0; i < roots.Count; i++)
            Collect(roots[i], null);
        for (int i = 0; i < kept.Count; i++)
            Collect(kept[i], null);
    }

    /// <summary>
    /// Walks parents before children, which gives the back-to-front order. The nearest scrolling
    /// area replaces an outer one: with area B inside area A, what lies below B carries only B as
    /// its clip.
    /// </summary>
    private void Collect(SceneObject obj, ScrollView? clip)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        ScrollView? inner = clip;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Behaviour b:
                    activeBehaviours.Add(b);
                    break;
                case TriggerCircle t:
                    activeCircles.Add(t);
                    break;
                case AudioListener l:
                    activeListeners.Add(l);
                    break;
            }
            if (components[i] is IDrawable or IPointerTarget or IFocusable)
            {
                activeDrawables.Add(components[i]);
                // Added together with the element, so index i means the same in both lists. It is
                // the outer clip, since a scrolling area does not clip its own object.
                activeClips.Add(clip);
            }
            if (components[i] is ScrollView scroll)
                inner = scroll; // what lies below the area is clipped by it
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], inner);
    }

    /// <summary>The front-most pointer target under a canvas point, or null; a target is not hit outside the area that clips it.</summary>
    internal IPointerTarget? PointerTargetAt(Vector2 point)
    {
        RefreshActiveSet();
        // Runs from the end because the last element drawn is the front-most.
        for (int i = activeDrawables.Count - 1; i >= 0; i--)
        {
            var c = activeDrawables[i];
            if (c is not IPointerTarget t || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
                continue;
            if (activeClips[i] is { } clip && !CanvasRect.Of(clip.Transform).Contains(point))
                continue;
            if (t.Contains(point))
                return t;
        }
        return null;
    }

    /// <summary>The shown elements in drawing order (back to front), each with the scrolling area that clips it.</summary>
    internal (IReadOnlyList<Component> Elements, IReadOnlyList<ScrollView?> Clips) ActiveElements()
    {
        // The lists returned are the world's own, refilled in place by a later refresh, so they
        // hold only until the hierarchy changes.
        RefreshActiveSet();
        return (activeDrawables, activeClips);
    }

    internal IReadOnlyList<AudioListener> ActiveListeners
    {
        get
        {
            RefreshActiveSet();
            return activeListeners;
        }
    }

    internal static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
