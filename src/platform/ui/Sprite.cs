namespace Qirtaly.Platform.UI;

/// <summary>
/// The look of an image: a shape the hosts draw in the image's colour, optionally with a small
/// texture on top. The game compares sprites by identity (a letter box is filled when its image
/// shows the filled-box sprite), so make each sprite once and share it.
/// </summary>
public sealed class Sprite(string name, SpriteShape shape = SpriteShape.Rectangle)
{
    public string Name { get; } = name;

    public SpriteShape Shape { get; } = shape;

    /// <summary>Corner radius of a rounded rectangle, as a fraction of the shorter side (0 … 0.5).</summary>
    public float Roundness { get; init; } = 0.25f;

    /// <summary>Thickness of a ring, as a fraction of its radius.</summary>
    public float RingThickness { get; init; } = 0.15f;

    /// <summary>A colour multiplied into the image's colour.</summary>
    public Color Tint { get; init; } = Color.White;

    /// <summary>An outline drawn around the shape, when its alpha is above 0.</summary>
    public Color Outline { get; init; } = Color.Clear;

    public float OutlineWidth { get; init; } = 2f;

    /// <summary>Optional pixels (RGBA, row by row from the top), repeated by the image's texture scale.</summary>
    public SpriteTexture? Texture { get; init; }

    public override string ToString() => Name;
}
