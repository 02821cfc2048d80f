using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;

namespace Qirtaly.Platform.UI;

/// <summary>
/// A text, drawn code point by code point from left to right exactly as given, in the object's
/// rectangle, but for its digits: they are drawn in the world's <see cref="World.Digits"/> (see
/// <see cref="Text.Digits"/>), unless the text keeps its own.
/// </summary>
public sealed class Text : Component, IDrawable
{
    private string shownFor = "";
    private DigitStyle shownStyle;
    private string shown = "";

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Extra space between lines, as a fraction of the font size.</summary>
    public float LineSpacing { get; set; } = 0.25f;

    /// <summary>Draw the digits as they are written, whatever the world's digits (a label that shows what a choice of digits looks like).</summary>
    public bool KeepsDigits { get; set; }

    /// <summary>The text as it is drawn with the given digits; worked out again only when the value or the digits change.</summary>
    public string Shown(DigitStyle digits)
    {
        if (KeepsDigits)
            return Value;
        if (!ReferenceEquals(Value, shownFor) || digits != shownStyle)
        {
            shownFor = Value;
            shownStyle = digits;
            shown = Qirtaly.Platform.Text.Digits.Write(Value, digits);
        }
        return shown;
    }
}
