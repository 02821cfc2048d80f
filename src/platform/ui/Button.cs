using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// A button: a press and a release on the same button while it is interactable is a click.
/// Its rectangle is the object's; it draws nothing itself (give the object an image).
/// </summary>
public sealed class Button : Component, IPointerTarget, IFocusable
{
    private bool pressed;
    private bool refusedPress;

    public bool Interactable { get; set; } = true;

    /// <summary>The main button of its screen or dialog: the keyboard's focus starts on it.</summary>
    public bool IsDefault { get; set; }

    /// <summary>The button Escape presses while its screen or dialog is in front: its back, no or close.</summary>
    public bool IsCancel { get; set; }

    bool IFocusable.CanFocus => Interactable;

    void IFocusable.Press() => Click();

    /// <summary>Runs on a click.</summary>
    public event Action? Clicked;

    /// <summary>Runs on a press and release on the button while it is not interactable, which is no click.</summary>
    public event Action? Refused;

    /// <summary>True between a press and its release.</summary>
    public bool IsPressed => pressed;

    public int ClickCount { get; private set; }

    bool IPointerTarget.Contains(Vector2 canvasPoint) => CanvasRect.Of(Transform).Contains(canvasPoint);

    void IPointerTarget.PointerDown()
    {
        pressed = Interactable;
        refusedPress = !Interactable;
    }

    void IPointerTarget.PointerCancel() => pressed = refusedPress = false;

    /// <summary>True while the pointer is over the button and nothing else is pressed.</summary>
    public bool IsHovered { get; internal set; }

    void IPointerTarget.PointerUp(bool releasedOver)
    {
        bool click = pressed && releasedOver && Interactable;
        bool refused = refusedPress && releasedOver && !Interactable;
        pressed = refusedPress = false;
        if (refused)
            Refused?.Invoke();
        if (!click)
            return;
        ClickCount++;
        Clicked?.Invoke();
    }

    /// <summary>Clicks the button from code, as a press and release would.</summary>
    public void Click()
    {
        if (!Interactable)
            return;
        ClickCount++;
        Clicked?.Invoke();
    }

    private protected override void ResetAfterCopy()
    {
        pressed = refusedPress = false;
        IsHovered = false;
        ClickCount = 0;
        Clicked = null;
        Refused = null;
    }
}
