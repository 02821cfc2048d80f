using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Qirtaly.Platform.Engine;

/// <summary>Calls of a named method after a delay of game time.</summary>
public sealed class TimedCalls
{
    /// <summary>Times within this margin count as equal, so a delay of one frame fires in the next frame.</summary>
    internal const double Tolerance = 1e-5;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> Methods = new();

    private readonly World world;
    private List<Entry> pending = [];
    private List<Entry> spare = [];
    private long order;

    internal TimedCalls(World world) => this.world = world;

    public int Count => pending.Count;

    private readonly record struct Entry(Behaviour Target, MethodInfo Method, double Due, long Order);

    internal void Schedule(Behaviour target, string methodName, float delaySeconds)
    {
        var type = target.GetType();
        if (!Methods.TryGetValue((type, methodName), out var method))
            Methods[(type, methodName)] = method = Resolve(type, methodName);
        if (float.IsNaN(delaySeconds) || delaySeconds < 0)
            delaySeconds = 0;
        double due = world.Time.Now + delaySeconds;
        // The same call for the same moment once: a step that schedules a call every frame while time
        // stands still would otherwise pile up copies without end.
        foreach (var e in pending)
        {
            if (e.Target == target && e.Method == method && Math.Abs(e.Due - due) <= Tolerance)
                return;
        }
        pending.Add(new Entry(target, method, due, order++));
    }

    internal bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in pending)
        {
            if (e.Target == target && e.Method.Name == methodName)
                return true;
        }
        return false;
    }

    // Every class on the way up is a behaviour or one of its bases, whose methods the annotation on
    // Behaviour keeps; the base classes above it (Component, object) declare no method a call names.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Behaviour's annotation keeps the methods of every class it derives to.")]
    private static MethodInfo Resolve([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }
        throw new MissingMethodException($"{type.Name} has no parameterless method '{name}' to call later.");
    }

    /// <summary>Runs the calls due by now, earliest first; calls scheduled meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0)
            return;
        double now = world.Time.Now + Tolerance;
        List<Entry>? due = null;
        var keep = spare;
        keep.Clear();
        foreach (var e in pending)
        {
            if (e.Due <= now)
                (due ??= []).Add(e);
            else
                keep.Add(e);
        }
        if (due is null)
            return;
        spare = pending;
        pending = keep;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in due)
        {
            if (e.Target.IsDestroyed)
                continue;
            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }

    internal void DropAll(Func<Behaviour, bool> drop) => pending.RemoveAll(e => drop(e.Target));
}
