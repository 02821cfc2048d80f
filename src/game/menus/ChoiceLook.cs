using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>How a settings choice of two buttons shows which is chosen: the chosen one lit, its words in ink; the other dim, its words on paper.</summary>
public static class ChoiceLook
{
    public static void Light(Image chosenButton, Text[] chosenTexts, Image otherButton, Text[] otherTexts, Color chosen, Color other, Color chosenInk, Color otherInk)
    {
        chosenButton.Color = chosen;
        otherButton.Color = other;
        foreach (var text in chosenTexts)
            text.Color = chosenInk with { A = text.Color.A };
        foreach (var text in otherTexts)
            text.Color = otherInk with { A = text.Color.A };
    }
}
