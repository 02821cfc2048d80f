using System.Collections;
using System.Numerics;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>
/// A gather-and-return flourish: when its object starts, it flies to the gather point (the object
/// tagged "shuffletransform") and back, then makes the shuffle button usable and leaves its object.
/// </summary>
public sealed class shufflescript : Behaviour
{
    public Vector3 pointB;

    protected override void OnCreate() => pointB = World.FindWithTag("shuffletransform")!.Transform.Position;

    protected override void OnStart() => StartSequence(GatherAndReturn());

    private IEnumerator GatherAndReturn()
    {
        var pointA = Transform.Position;
        yield return Move(pointA, pointB, 3);
        yield return Move(pointB, pointA, 3);
        GameManager.instance!.shufflebtn!.Get<Button>().Interactable = true;
        World.Destroy(this);
    }

    /// <summary>A move from a to b: the progress grows by ten over t per second, so t = 3 takes 0.3 s.</summary>
    private IEnumerator Move(Vector3 a, Vector3 b, float t)
    {
        float p = 0, rate = 10 / t;
        while (true)
        {
            p += Time.Delta * rate;
            Transform.Position = a + (b - a) * Math.Clamp(p, 0, 1);
            yield return null;
            if (p >= 1)
                yield break;
        }
    }
}
