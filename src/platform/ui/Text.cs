using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>A text, drawn code point by code point from left to right exactly as given, in the object's rectangle.</summary>
public sealed class Text : Component, IDrawable
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Extra space between lines, as a fraction of the font size.</summary>
    public float LineSpacing { get; set; } = 0.25f;
}
