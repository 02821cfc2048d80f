namespace Qirtaly.Platform.UI;

/// <summary>
/// The look the game gives the platform's on-screen services (advertising cards, the share sheet):
/// they draw their cards in the game's own colours and shapes instead of a look of their own.
/// </summary>
public sealed record HouseStyle
{
    /// <summary>The veil drawn over the game behind a card.</summary>
    public Color Veil { get; init; } = new(0, 0, 0, 0.6f);

    public Color Card { get; init; } = Color.White;

    public Sprite? CardSprite { get; init; }

    /// <summary>Text on a card.</summary>
    public Color Ink { get; init; } = Color.Black;

    /// <summary>Quieter text on a card: notes, English subtitles.</summary>
    public Color Muted { get; init; } = new(0.4f, 0.4f, 0.4f);

    /// <summary>The main button of a card.</summary>
    public Color Accent { get; init; } = new(0.2f, 0.5f, 0.4f);

    /// <summary>A second button of a card (cancel, close).</summary>
    public Color Quiet { get; init; } = new(0.6f, 0.6f, 0.6f);

    public Color ButtonText { get; init; } = Color.White;

    public Sprite? ButtonSprite { get; init; }
}
