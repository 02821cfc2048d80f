namespace Qirtaly.Platform.Services;

/// <summary>The fixed words of the advertising cards, as they are drawn; the game gives them in its own languages.</summary>
public sealed record AdvertisingTexts
{
    public string Close { get; init; } = "Close";

    public string Skip { get; init; } = "Skip";

    public string VideoTitle { get; init; } = "Reward video";

    public string VideoSubtitle { get; init; } = "Watch to the end for your reward";

    /// <summary>The mark at the start of the banner that says it is an advert.</summary>
    public string BannerBadge { get; init; } = "Ad";

    /// <summary>The line above a full-canvas advert that says it is one.</summary>
    public string InterstitialBadge { get; init; } = "Advert";
}
