/*
 * Polls raylib once per frame and reduces what it reports to pointer events, keys and typed
 * characters. Collect compares the polled state with the button state and position kept from its
 * previous call, so it belongs once in each frame, on the same instance. Keys go through a static
 * table built by BuildKeys, which KeyFor also reads for single lookups.
 */
using System.Numerics;
using Qirtaly.Platform.Engine;
using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>Turns raylib's mouse and keyboard state, and the characters typed, into one <see cref="InputFrame"/> per frame, in canvas pixels.</summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys = BuildKeys();
    /// <summary>
    /// Must stay below Keys, since static initialisers run in textual order. A raylib key listed
    /// twice would throw here, while two raylib keys may share one Key, as Enter and KpEnter do.
    /// </summary>
    private static readonly Dictionary<int, Key> KeyOfRaylib = Keys.ToDictionary(k => (int)k.raylib, k => k.key);

    /// <summary>
    /// Cleared and refilled by each Collect, so a returned frame holds only until the next call.
    /// </summary>
    private readonly InputFrame frame = new();
    private bool pointerDown;
    /// <summary>
    /// Null until the first Collect, which therefore reports a Move.
    /// </summary>
    private Vector2? lastPosition;

    public InputFrame Collect(WindowHost.CanvasLayout layout)
    {
        frame.Clear();
        var position = layout.ToCanvas(Raylib.GetMousePosition());
        bool focused = Raylib.IsWindowFocused();
        // A press and its release inside one frame leave only the press flag; count that as held.
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || pressed;

        if (lastPosition != position)
            frame.PointerEvents.Add(new PointerEvent(PointerAction.Move, position));
        // Regaining focus with the button still held gives a new Down, because losing focus had
        // ended the earlier press.
        if (!pointerDown && down && focused)
        {
            frame.PointerEvents.Add(new PointerEvent(PointerAction.Down, position));
            pointerDown = true;
        }
        // Let go (inside or outside the window), or the window lost focus with the button down.
        bool stillDown = Raylib.IsMouseButtonDown(MouseButton.Left) && focused;
        // Tests the button itself and not the press flag, so a click that began and ended within
        // one frame adds Down and then Up to that frame.
        if (pointerDown && !stillDown)
        {
            frame.PointerEvents.Add(new PointerEvent(PointerAction.Up, position));
            pointerDown = false;
        }
        lastPosition = position;
        frame.PointerPosition = position;
        frame.Wheel = focused ? Raylib.GetMouseWheelMove() : 0;

        // GetKeyPressed takes one key off raylib's queue per call and returns 0 once it is empty.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (KeyOfRaylib.TryGetValue(k, out var key))
                frame.KeysPressed.Add(key);
        }
        foreach (var (raylib, key) in Keys)
        {
            if (Raylib.IsKeyDown(raylib))
                frame.KeysHeld.Add(key);
        }
        // Characters come as Unicode code points after the keyboard layout is applied, independent
        // of the key table.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            frame.Typed.Add(c);
        return frame;
    }

    internal static Key KeyFor(KeyboardKey raylib) => KeyOfRaylib.TryGetValue((int)raylib, out var key) ? key : Key.None;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>();
        // Relies on both enums numbering their letters consecutively: i = 2 pairs C with Key.A +
        // 2.
        for (int i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        keys.AddRange(
        [
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        ]);
        return [.. keys];
    }
}
