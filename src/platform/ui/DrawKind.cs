/*
 * Marks a DrawItem as picture or text, which DrawList filters on.
 */
namespace Qirtaly.Platform.UI;

public enum DrawKind
{
    Image,
    Text,
}
