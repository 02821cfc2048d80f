/*
 * Picks the form a Sprite is drawn in, Rectangle unless its constructor is told otherwise.
 */
namespace Qirtaly.Platform.UI;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Diamond,
}
