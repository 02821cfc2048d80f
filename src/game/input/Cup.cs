using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Input;

/// <summary>The glide of a letter button: within a second and in a straight line, to the spot a shuffle gave it.</summary>
public sealed class Cup : Behaviour
{
    public Vector3 startPos;
    public float lerp;
    public float duration;
    public Vector3 theNewPos;

    protected override void OnCreate()
    {
        startPos = theNewPos = Transform.Position;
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
        if (Vector3.DistanceSquared(Transform.Position, theNewPos) > 0.01f)
        {
            lerp += Time.Delta / duration;
            Transform.Position = startPos + (theNewPos - startPos) * Math.Clamp(lerp, 0, 1);
        }
        else
        {
            Transform.Position = theNewPos;
            startPos = Transform.Position;
        }
    }
}
