using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// Something the keyboard reaches: Tab, Shift+Tab and the arrow keys move the focus to it, Return and
/// Space press it. Every <see cref="Button"/> is one; <see cref="Focusable"/> makes anything else one.
/// </summary>
public interface IFocusable
{
    SceneObject SceneObject { get; }

    /// <summary>Whether the keyboard may reach it now (a button that is not interactable may not).</summary>
    bool CanFocus { get; }

    /// <summary>The screen's main element, where the focus starts (Play on the menu).</summary>
    bool IsDefault { get; }

    /// <summary>What Escape presses on its screen or dialog: its back, no or close.</summary>
    bool IsCancel { get; }

    /// <summary>Return or Space on it: what a click does.</summary>
    void Press();
}

/// <summary>Makes an object the keyboard can reach and press that is no button (a letter of the wheel).</summary>
public sealed class Focusable : Component, IFocusable
{
    public bool Enabled { get; set; } = true;

    public bool IsDefault { get; set; }

    public bool IsCancel { get; set; }

    /// <summary>What a press from the keyboard does.</summary>
    public Action? Pressed { get; set; }

    bool IFocusable.CanFocus => Enabled;

    void IFocusable.Press() => Pressed?.Invoke();
}
