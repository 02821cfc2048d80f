/*
 * Sets a text's horizontal placement in its box; Text starts at Centre, although the enum's zero
 * value is Left.
 */
namespace Qirtaly.Platform.UI;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}
