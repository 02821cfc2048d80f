/*
 * Tells whether a PointerEvent is a movement, press or release.
 */
namespace Qirtaly.Platform.Engine;

public enum PointerAction
{
    Move,
    Down,
    Up,
}
