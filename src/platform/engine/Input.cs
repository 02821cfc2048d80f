using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>The keys the game and the hosts use.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F11, F12,
}

public enum PointerAction
{
    Move,
    Down,
    Up,
}

/// <summary>One pointer event, at a position in canvas pixels (x right, y down from the top-left).</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);

/// <summary>What a host hands the world for one frame: pointer events in order, keys that went down, keys held.</summary>
public sealed class InputFrame
{
    public List<PointerEvent> PointerEvents { get; } = [];

    /// <summary>Keys that went down since the last frame, in order; a quick press and release still shows here.</summary>
    public List<Key> KeysPressed { get; } = [];

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>The pointer position at the end of the frame; null keeps the last one.</summary>
    public Vector2? PointerPosition { get; set; }

    public void Clear()
    {
        PointerEvents.Clear();
        KeysPressed.Clear();
        KeysHeld.Clear();
        PointerPosition = null;
    }
}

/// <summary>The input state behaviours read during a frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> held = [];

    /// <summary>Pointer position in canvas pixels, x right and y down from the top-left corner.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>True while the pointer button is down.</summary>
    public bool IsPointerDown { get; internal set; }

    /// <summary>The key went down this frame.</summary>
    public bool WentDown(Key key) => pressed.Contains(key);

    /// <summary>The key is held down now.</summary>
    public bool IsHeld(Key key) => held.Contains(key);

    internal void BeginFrame(InputFrame frame)
    {
        pressed.Clear();
        foreach (var k in frame.KeysPressed)
            pressed.Add(k);
        held.Clear();
        foreach (var k in frame.KeysHeld)
            held.Add(k);
        // A key that went down this frame counts as held in it, even if it was let go at once.
        foreach (var k in frame.KeysPressed)
            held.Add(k);
    }
}

/// <summary>
/// The orthographic camera: it sits at z = −10 and looks along +z; one world unit is one canvas pixel
/// and the canvas centre is the world origin.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    public Vector3 Position { get; } = new(0, 0, -10);

    /// <summary>The world point under a screen point (canvas pixels) at a depth in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth) =>
        new(screen.X - CanvasWidth / 2f, CanvasHeight / 2f - screen.Y, Position.Z + depth);

    public Vector3 ScreenToWorld(Vector3 screen) => ScreenToWorld(new Vector2(screen.X, screen.Y), screen.Z);

    /// <summary>The screen point (canvas pixels) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world) => new(world.X + CanvasWidth / 2f, CanvasHeight / 2f - world.Y);
}
