namespace Qirtaly.Platform.Engine;

// The run: the world that static references of the game belong to, and the objects it owns for as
// long as it lives.
public sealed partial class World
{
    private static readonly AsyncLocal<World?> current = new();
    private readonly Dictionary<Type, object> owned = [];

    /// <summary>
    /// The world of the code running now: the one whose frame or scene load is under way, or that was
    /// made or last ran on this flow of control. A game's static references (a controller's instance,
    /// what a run has picked) read and write what this world owns, so two worlds (two tests side by
    /// side) never see each other's.
    /// </summary>
    public static World? Current => current.Value;

    /// <summary>Makes this the current world of the code running now and of what it goes on to run.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>The object of a type that this world owns for its run, made the first time it is asked for and dropped with the world.</summary>
    public T Owned<T>() where T : class, new()
    {
        if (!owned.TryGetValue(typeof(T), out var value))
            owned[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>The object registered for a type, such as the instance of a controller; null while none is.</summary>
    public T? Registered<T>() where T : class => owned.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Registers the object of a type (null forgets it), replacing any registered before.</summary>
    public void Register<T>(T? value) where T : class
    {
        if (value is null)
            owned.Remove(typeof(T));
        else
            owned[typeof(T)] = value;
    }
}

/// <summary>
/// A static reference that belongs to the current world: what the game keeps in one static field
/// (the instance of a controller, say) is kept per world, so a new world starts with none and two
/// worlds never share one. Outside any world it reads as null and keeps nothing.
/// </summary>
public static class Registered<T> where T : class
{
    public static T? Value
    {
        get => World.Current?.Registered<T>();
        set => World.Current?.Register(value);
    }
}
