namespace Qirtaly.Platform.Engine;

// Objects: making, copying, destroying and keeping them, and finding them by name or tag.
public sealed partial class World
{
    /// <summary>Makes an object in the running scene, under a parent or at the root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.IsTemplate)
            return CreateUnder(name, parent, isTemplate: true);
        var obj = new SceneObject(this, name, isTemplate: false);
        AttachNew(obj, parent);
        MarkHierarchyChanged();
        RefreshActivation(obj);
        return obj;
    }

    /// <summary>
    /// Makes a part of the scene under an object in one go, as a scene is built: what
    /// <paramref name="build"/> makes gets its hooks once it is all there, every creation hook before
    /// any start hook. For a part made only when it is first needed, such as a level when it is shown.
    /// </summary>
    public void BuildUnder(SceneObject parent, Action build)
    {
        bool wasBuilding = building;
        building = true;
        try
        {
            build();
        }
        finally
        {
            building = wasBuilding;
        }
        if (wasBuilding)
            return;
        MarkHierarchyChanged();
        RefreshActivation(parent);
    }

    /// <summary>Makes a template: an object outside the scene that is only ever copied.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? copyParent = null) =>
        new(this, name, isTemplate: true) { CopyParent = copyParent };

    private SceneObject CreateUnder(string name, SceneObject parent, bool isTemplate)
    {
        var obj = new SceneObject(this, name, isTemplate);
        obj.SetParentDirect(parent);
        parent.ChildList.Add(obj);
        return obj;
    }

    /// <summary>
    /// Copies an object with its children and components. The copy is named "&lt;name&gt;(Clone)", is
    /// placed beside the original (a template's copy goes under its copy parent or the root), and
    /// gets its creation hooks at once if it is active.
    /// </summary>
    public SceneObject Copy(SceneObject original)
    {
        var parent = original.IsTemplate ? original.CopyParent : original.Parent;
        bool wasBuilding = building;
        building = true;
        SceneObject copy;
        try
        {
            copy = CopyTree(original, parent, original.Name + "(Clone)");
        }
        finally
        {
            building = wasBuilding;
        }
        if (!parent?.InScene ?? false)
            return copy;
        MarkHierarchyChanged();
        RefreshActivation(copy);
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, string name)
    {
        var obj = new SceneObject(this, name, isTemplate: false)
        {
            Tag = source.Tag,
        };
        obj.ActiveSelfRaw = source.ActiveSelf;
        obj.Transform.LocalPosition = source.Transform.LocalPosition;
        obj.Transform.LocalRotation = source.Transform.LocalRotation;
        obj.Transform.LocalScale = source.Transform.LocalScale;
        obj.Transform.Size = source.Transform.Size;
        obj.Transform.Pivot = source.Transform.Pivot;
        AttachNew(obj, parent);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = c.CloneForCopy();
            obj.AttachCopiedComponent(cc);
            cc.RunOnCopied();
        }
        foreach (var child in source.Children)
            CopyTree(child, obj, child.Name);
        return obj;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !pendingDestroys.Contains(obj))
            pendingDestroys.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !pendingComponentRemovals.Contains(component))
            pendingComponentRemovals.Add(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null)
            throw new InvalidOperationException($"Only a root object can be kept across loads; '{obj.Name}' has a parent.");
        if (obj.IsKept)
            return;
        roots.Remove(obj);
        kept.Add(obj);
        SetKept(obj);
        MarkHierarchyChanged();
    }

    private static void SetKept(SceneObject obj)
    {
        obj.IsKept = true;
        foreach (var c in obj.Children)
            SetKept(c);
    }

    /// <summary>The first shown object with this name, in hierarchy order.</summary>
    public SceneObject? Find(string name) => FirstShown(o => o.Name == name);

    /// <summary>The first shown object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag) => FirstShown(o => o.Tag == tag);

    /// <summary>Every shown object with this tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FirstShown(o =>
        {
            if (o.Tag == tag)
                found.Add(o);
            return false;
        });
        return found;
    }

    /// <summary>Every object of the running scene and the kept ones, shown or not, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        foreach (var list in new[] { roots, kept })
        {
            for (int i = 0; i < list.Count; i++)
                Visit(list[i], shownOnly: false, o =>
                {
                    all.Add(o);
                    return false;
                });
        }
        return all;
    }

    /// <summary>The first shown object, in hierarchy order, for which <paramref name="stop"/> is true.</summary>
    private SceneObject? FirstShown(Func<SceneObject, bool> stop)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (Visit(roots[i], shownOnly: true, stop) is { } found)
                return found;
        }
        for (int i = 0; i < kept.Count; i++)
        {
            if (Visit(kept[i], shownOnly: true, stop) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Visits an object and those under it in hierarchy order (the shown ones only, when asked), until
    /// <paramref name="stop"/> is true of one: that one is returned.
    /// </summary>
    private static SceneObject? Visit(SceneObject obj, bool shownOnly, Func<SceneObject, bool> stop)
    {
        if (shownOnly && !obj.ActiveInHierarchy || obj.IsDestroyed)
            return null;
        if (stop(obj))
            return obj;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (Visit(children[i], shownOnly, stop) is { } found)
                return found;
        }
        return null;
    }
}
