using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>What a host hands the world for one frame: pointer events in order, keys that went down, keys held, characters typed.</summary>
public sealed class InputFrame
{
    public List<PointerEvent> PointerEvents { get; } = [];

    /// <summary>Keys that went down since the last frame, in order; a quick press and release still shows here.</summary>
    public List<Key> KeysPressed { get; } = [];

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>
    /// The characters typed since the last frame, as Unicode code points in order: what the keyboard
    /// layout makes of the keys (a key of an Urdu layout types its Urdu letter).
    /// </summary>
    public List<int> Typed { get; } = [];

    /// <summary>The pointer position at the end of the frame; null keeps the last one.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Notches the mouse wheel turned this frame: positive away from the player (scrolls up).</summary>
    public float Wheel { get; set; }

    public void Clear()
    {
        PointerEvents.Clear();
        KeysPressed.Clear();
        KeysHeld.Clear();
        Typed.Clear();
        PointerPosition = null;
        Wheel = 0;
    }
}
