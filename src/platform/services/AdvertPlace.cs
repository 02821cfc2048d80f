namespace Qirtaly.Platform.Services;

/// <summary>
/// Where in the game a full-canvas advert is asked for; the service decides by it whether a card may show. The
/// game names its own places; the service has two of its own, for its level-complete and level-fail adverts.
/// </summary>
/// <param name="Name">The place's name, for the log and the tests ("pause", "next").</param>
/// <param name="Quiet">
/// A place that never gets a full-canvas advert, however long since the last: the player wants a rest or wants
/// to leave, not a card in the way.
/// </param>
public sealed record AdvertPlace(string Name, bool Quiet = false)
{
    /// <summary>A level was completed (<see cref="AdvertisingService.ShowLevelCompleteAdvert"/>).</summary>
    public static AdvertPlace LevelComplete { get; } = new("level complete");

    /// <summary>A level was lost (<see cref="AdvertisingService.ShowLevelFailAdvert"/>).</summary>
    public static AdvertPlace LevelFail { get; } = new("level fail");

    public override string ToString() => Name;
}
