namespace Qirtaly.Platform.Text;

// Stand-in until the shaper lands; replaced whole by it.
public static class ArabicShaper
{
    public static string Shape(string text) => Shape(text, false, true);

    public static string Shape(string text, bool showDiacritics, bool hinduDigits) => text;
}
