using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Services;

/// <summary>What the advertising service shows and how: its mode, the game's look, and the game's own adverts.</summary>
public sealed record AdvertisingOptions
{
    public AdvertisingMode Mode { get; init; } = AdvertisingMode.On;

    public HouseStyle Style { get; init; } = new();

    public AdvertisingTexts Texts { get; init; } = new();

    /// <summary>The lines the banner turns through.</summary>
    public IReadOnlyList<HouseAdvert> Banners { get; init; } = [];

    /// <summary>The promotions that full-canvas adverts show, in turn.</summary>
    public IReadOnlyList<HouseAdvert> Promotions { get; init; } = [];
}
