using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Board;

/// <summary>Pops its object in: from small to a little too large to its size, each time it is shown.</summary>
public sealed class PopIn : Behaviour
{
    private float t = 1f;

    public float Duration { get; set; } = 0.3f;

    protected override void OnShown()
    {
        t = 0f;
        Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
    }

    protected override void OnFrame()
    {
        if (t >= 1f)
            return;
        t = MathF.Min(1f, t + Time.Delta / Duration);
        // A small overshoot before settling.
        float s = 1f + 0.25f * MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
        s = t < 1f ? 0.3f + (s - 0.3f) * MathF.Min(1f, t * 2.2f) : 1f;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
