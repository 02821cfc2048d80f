using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>
/// A 2D trigger shape: it reports, through OnContact of the behaviours on both objects, the frame
/// in which another trigger circle starts to overlap it; again only after the two have separated.
/// </summary>
public sealed class TriggerCircle : Component
{
    public float Radius { get; set; } = 10f;

    public Vector2 Offset { get; set; }

    internal Vector2 WorldCentre
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    internal float WorldRadius
    {
        get
        {
            var s = Transform.WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}

/// <summary>Finds the trigger circles that started to overlap this frame.</summary>
internal sealed class Contacts
{
    private readonly HashSet<(long, long)> touching = [];
    private readonly HashSet<(long, long)> seen = [];
    private readonly List<(TriggerCircle, TriggerCircle)> started = [];

    internal void Step(IReadOnlyList<TriggerCircle> circles)
    {
        if (circles.Count < 2 && touching.Count == 0)
            return;
        started.Clear();
        seen.Clear();
        int n = circles.Count;
        for (int i = 0; i < n; i++)
        {
            var a = circles[i];
            var ca = a.WorldCentre;
            float ra = a.WorldRadius;
            for (int j = i + 1; j < n; j++)
            {
                var b = circles[j];
                if (a.SceneObject == b.SceneObject)
                    continue;
                float r = ra + b.WorldRadius;
                if (Vector2.DistanceSquared(ca, b.WorldCentre) > r * r)
                    continue;
                var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
                seen.Add(key);
                if (!touching.Contains(key))
                    started.Add((a, b));
            }
        }
        // Pairs that separated, or whose circles were hidden or removed, may touch anew later.
        touching.IntersectWith(seen);
        foreach (var (a, b) in started)
            touching.Add(a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id));

        foreach (var (a, b) in started)
        {
            Report(a, b.SceneObject);
            Report(b, a.SceneObject);
        }
    }

    private static void Report(TriggerCircle circle, SceneObject other)
    {
        var target = circle.SceneObject;
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Enabled: true, IsDestroyed: false } b)
                b.RunContact(other);
        }
    }

    internal void Clear() => touching.Clear();
}
