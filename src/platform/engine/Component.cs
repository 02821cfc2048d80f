namespace Qirtaly.Platform.Engine;

/// <summary>
/// Something attached to a scene object: a behaviour, an image, a text, a sound source.
/// </summary>
public abstract class Component
{
    private static long nextId;

    internal long Id { get; private set; } = Interlocked.Increment(ref nextId);

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>True once the component was removed or its object destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Makes the copy that <see cref="World.Copy"/> attaches to the copied object.</summary>
    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Id = Interlocked.Increment(ref nextId);
        copy.SceneObject = null!;
        copy.IsDestroyed = false;
        copy.ResetAfterCopy();
        return copy;
    }

    /// <summary>Clears engine bookkeeping in a fresh copy; fields set by the scene stay as they were.</summary>
    private protected virtual void ResetAfterCopy()
    {
    }

    /// <summary>Called on a copy after it is attached; override to give a copy its own collections.</summary>
    protected virtual void OnCopied()
    {
    }

    internal void RunOnCopied() => OnCopied();
}
