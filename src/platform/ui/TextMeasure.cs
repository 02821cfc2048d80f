using System.Numerics;

namespace Qirtaly.Platform.UI;

/// <summary>Measures a text as a host would draw it: width and height in canvas pixels.</summary>
public interface ITextMeasure
{
    /// <summary>The size of a text at a font size (canvas pixels), lines split at "\n", with the extra line spacing of <see cref="Text.LineSpacing"/>.</summary>
    Vector2 Measure(string text, float fontSize, float lineSpacing = 0.25f);
}
