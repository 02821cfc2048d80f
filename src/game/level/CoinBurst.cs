using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>The coin animation of a completed level: its coins fly in arcs from where they sit to the diamond counter.</summary>
public sealed class CoinBurst : Behaviour
{
    private Vector3[] starts = [];
    private float t;

    /// <summary>Where the coins go: the diamond counter's gem, wherever the layout puts it.</summary>
    public SceneObject? Target { get; set; }

    public float Seconds { get; set; } = GameManager.CoinSeconds;

    protected override void OnCreate() => starts = [.. SceneObject.Children.Select(c => c.Transform.LocalPosition)];

    protected override void OnShown()
    {
        t = 0;
        Place();
    }

    protected override void OnFrame()
    {
        t += Time.Delta;
        Place();
    }

    private void Place()
    {
        var coins = SceneObject.Children;
        var target = Transform.InverseTransformPoint(Target?.Transform.Position ?? Vector3.Zero);
        for (int i = 0; i < coins.Count && i < starts.Length; i++)
        {
            // Each coin sets off a little after the one before it, rises, and lands on the counter.
            float p = Math.Clamp((t / Seconds - i * 0.05f) / 0.7f, 0, 1);
            float ease = p * p * (3 - 2 * p);
            var at = Vector3.Lerp(starts[i], target, ease) + new Vector3(0, MathF.Sin(p * MathF.PI) * 70, 0);
            coins[i].Transform.LocalPosition = at;
            float s = 1 - 0.5f * ease;
            coins[i].Transform.LocalScale = new Vector3(s, s, 1);
            if (coins[i].GetComponent<Image>() is { } image)
                image.Color = image.Color with { A = p >= 1 ? 0 : 1 };
        }
    }
}
