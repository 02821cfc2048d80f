namespace Qirtaly.Platform.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a place in the hierarchy, an active flag, a transform
/// and components. Objects are made by <see cref="World.CreateObject"/>, by
/// <see cref="World.CreateTemplate"/> (kept out of the scene, only ever copied) or by
/// <see cref="World.Copy"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>The tag of a dialog's card (a panel's card over its veil, the share sheet's): what is told over the game keeps clear of it.</summary>
    public const string DialogTag = "dialog";

    public Transform Transform { get; }

    /// <summary>A template lives outside the scene: it gets no hooks, is never drawn or found, and is only copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>Where copies of this template are placed; the scene root when null.</summary>
    public SceneObject? CopyParent { get; set; }

    public SceneObject? Parent
    {
        get => parentObject;
        private set
        {
            parentObject = value;
            World.TransformChanges++;
        }
    }

    private SceneObject? parentObject;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active and the object is in the running scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsKept { get; set; }

    internal bool InScene { get; set; }

    internal List<SceneObject> ChildList => children;

    public SceneObject GetChild(int index) => children[index];

    public int SiblingIndex
    {
        get
        {
            var list = World.SiblingsOf(this);
            return list.IndexOf(this);
        }
        set
        {
            var list = World.SiblingsOf(this);
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            World.MarkHierarchyChanged();
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        activeSelf = active;
        World.RefreshActivation(this);
    }

    /// <summary>Moves the object under a new parent (null: the scene root), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }
        World.Detach(this);
        Parent = parent;
        if (parent is null)
            World.AttachRoot(this);
        else
        {
            parent.children.Add(this);
            InScene = parent.InScene;
            IsKept = parent.IsKept;
        }
        World.MarkHierarchyChanged();
        World.RefreshActivation(this);
    }

    internal void ClearParent() => Parent = null;

    internal void SetParentDirect(SceneObject? parent) => Parent = parent;

    internal bool ActiveSelfRaw
    {
        get => activeSelf;
        set => activeSelf = value;
    }

    /// <summary>Attaches a new component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches the given component (made with an object initialiser) and returns it.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"This {typeof(T).Name} is already attached to '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    internal void AttachCopiedComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>The component of type T, or an exception naming the object when it has none.</summary>
    public T Get<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                yield return t;
        }
    }

    /// <summary>The first component of type T on this object or below it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
