using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>An invisible area that reports pointer down and up; the up goes to the area that got the down,
/// wherever the pointer is released.</summary>
public sealed class PointerArea : Component, IPointerTarget
{
    /// <summary>How far, in canvas pixels, a press may move and still be a press (a tap) rather than a drag.</summary>
    public const float PressSlop = 8f;

    public event Action? Down;

    public event Action? Up;

    bool IPointerTarget.Contains(Vector2 canvasPoint) => CanvasRect.Of(Transform).Contains(canvasPoint);

    void IPointerTarget.PointerDown() => Down?.Invoke();

    void IPointerTarget.PointerUp(bool releasedOver) => Up?.Invoke();

    private protected override void ResetAfterCopy()
    {
        Down = null;
        Up = null;
    }
}
