using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Input;

/// <summary>The probe: an invisible point that follows the finger so that letter buttons feel it enter.</summary>
public sealed class MouseDrag : Behaviour
{
    public static MouseDrag? instance
    {
        get => Registered<MouseDrag>.Value;
        set => Registered<MouseDrag>.Value = value;
    }

    public Vector3 mouseoriginalpos;
    public float distance = 100;

    protected override void OnCreate()
    {
        instance = this;
        mouseoriginalpos = new Vector3(-0.4f, 20.6f, 90.04f);
    }

    /// <summary>Moves the probe straight to the world point under the pointer, at its depth.</summary>
    public void Follow()
    {
        var screen = Input.PointerPosition;
        Transform.Position = Camera.ScreenToWorld(new Vector3(screen.X, screen.Y, distance));
    }
}
