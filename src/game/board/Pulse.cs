using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Board;

/// <summary>Swells its object once and lets it settle back: a button saying "that one again" or "got it".</summary>
public sealed class Pulse : Behaviour
{
    public const float Seconds = 0.35f;

    private float t = -1;

    /// <summary>How many times the object has pulsed.</summary>
    public int Count { get; private set; }

    public bool IsPulsing => t >= 0;

    public void Play()
    {
        t = 0;
        Count++;
    }

    protected override void OnFrame()
    {
        if (t < 0)
            return;
        t += Time.Delta;
        float p = MathF.Min(1, t / Seconds);
        float s = 1 + 0.28f * MathF.Sin(p * MathF.PI);
        Transform.LocalScale = new Vector3(s, s, 1);
        if (p >= 1)
        {
            Transform.LocalScale = Vector3.One;
            t = -1;
        }
    }
}
