using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>A dot of the connection path: it steps in front of the segments when it starts.</summary>
public sealed class dot : Behaviour
{
    protected override void OnStart()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -1);
    }
}

/// <summary>
/// A segment of the connection path: anchored where it was placed, it stretches to the finger every
/// frame while the swipe controller's flag for it is set, and freezes when the flag is cleared.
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
        var f = Camera.ScreenToWorld(Input.PointerPosition, 0);
        var a = Transform.Position;
        var d = new Vector3(f.X - a.X, f.Y - a.Y, 0 - a.Z);
        Transform.Rotation = Transform.FromToRotation(Vector3.UnitX, d);
        float length = d.Length();
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(length, scale.Y, scale.Z);
        if (SceneObject.GetComponent<Image>() is { } image)
            image.TextureScale = new Vector2(length, 1);
    }
}

public sealed class rope1 : rope
{
    protected override int Segment => 1;
}

public sealed class rope2 : rope
{
    protected override int Segment => 2;
}

public sealed class rope3 : rope
{
    protected override int Segment => 3;
}

public sealed class rope4 : rope
{
    protected override int Segment => 4;
}

public sealed class rope5 : rope
{
    protected override int Segment => 5;
}

public sealed class rope6 : rope
{
    protected override int Segment => 6;
}
