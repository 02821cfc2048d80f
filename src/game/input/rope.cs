using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>
/// A segment of the connection path: anchored where it was placed, it stretches to the finger (or to
/// the last letter of a held word) every frame while the swipe controller's flag for it is set, and
/// freezes when the flag is cleared.
/// </summary>
public abstract class rope : Behaviour
{
    /// <summary>Which of the controller's six flags this segment follows.</summary>
    protected abstract int Segment { get; }

    protected override void OnStart()
    {
        Transform.LocalScale = new Vector3(0, 2, 1);
    }

    protected override void OnFrame()
    {
        if (ClickControl.instance is not { } control || !control.IsRoped(Segment))
            return;
        Reach(Camera.ScreenToWorld(control.PathEnd, 0));
    }

    /// <summary>Turns and stretches the segment from its anchor to a world point.</summary>
    public void Reach(Vector3 f)
    {
        var a = Transform.Position;
        var d = new Vector3(f.X - a.X, f.Y - a.Y, 0 - a.Z);
        Transform.Rotation = Transform.FromToRotation(Vector3.UnitX, d);
        float length = d.Length();
        // The path lies in the wheel's frame, which may be scaled: the stretch is in the frame's units.
        float frame = SceneObject.Parent is { } parent ? MathF.Abs(parent.Transform.WorldScale.X) : 1;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(frame > 0 ? length / frame : length, scale.Y, scale.Z);
        if (SceneObject.GetComponent<Image>() is { } image)
            image.TextureScale = new Vector2(length, 1);
    }
}
