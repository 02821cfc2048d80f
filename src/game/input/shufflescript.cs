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

    private SceneObject? gather;
    private Vector3 rest;

    protected override void OnCreate()
    {
        gather = World.FindWithTag("shuffletransform");
        pointB = gather!.Transform.Position;
    }

    protected override void OnStart() => StartSequence(GatherAndReturn());

    private IEnumerator GatherAndReturn()
    {
        rest = Transform.LocalPosition;
        yield return Move(gathering: true, 3);
        yield return Move(gathering: false, 3);
        Transform.LocalPosition = Rest;
        GameManager.instance!.shufflebtn!.Get<Button>().Interactable = true;
        World.Destroy(this);
    }

    /// <summary>Where the gem rests, and where it gathers, as the layout stands now (it may change while the gem flies).</summary>
    private Vector3 Rest => SceneObject.GetComponent<Placement>() is { } placement ? new Vector3(placement.On(World.Canvas).Position, rest.Z) : rest;

    private Vector3 Gather => gather is null ? pointB : gather.Transform.Position;

    /// <summary>A move to the gather point or back: the progress grows by ten over t per second, so t = 3 takes 0.3 s.</summary>
    private IEnumerator Move(bool gathering, float t)
    {
        float p = 0, rate = 10 / t;
        while (true)
        {
            p += Time.Delta * rate;
            var parent = SceneObject.Parent;
            var a = parent is null ? Rest : parent.Transform.TransformPoint(Rest);
            var b = Gather;
            if (!gathering)
                (a, b) = (b, a);
            Transform.Position = a + (b - a) * Math.Clamp(p, 0, 1);
            yield return null;
            if (p >= 1)
                yield break;
        }
    }
}
