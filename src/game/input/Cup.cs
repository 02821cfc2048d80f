using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Input;

/// <summary>
/// The glide of a letter button: within a second and in a straight line, to the spot a shuffle gave it.
/// The spots are the wheel's own (positions in it), so they hold whatever layout the wheel stands in.
/// </summary>
public sealed class Cup : Behaviour
{
    public Vector3 startPos;
    public float lerp;
    public float duration;
    public Vector3 theNewPos;

    protected override void OnCreate()
    {
        startPos = theNewPos = Transform.LocalPosition;
        lerp = 1;
        duration = 1;
    }

    public void MoveToSpot(Vector3 pos)
    {
        theNewPos = pos;
        lerp = 0;
    }

    protected override void OnFrame()
    {
        if (Vector3.DistanceSquared(Transform.LocalPosition, theNewPos) > 0.01f)
        {
            lerp += Time.Delta / duration;
            Transform.LocalPosition = startPos + (theNewPos - startPos) * Math.Clamp(lerp, 0, 1);
        }
        else
        {
            Transform.LocalPosition = theNewPos;
            startPos = Transform.LocalPosition;
        }
    }
}
