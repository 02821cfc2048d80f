using Qirtaly.Platform.Services;

namespace Qirtaly.Level;

/// <summary>The places of the game that ask for a full-canvas advert.</summary>
public static class AdvertPlaces
{
    /// <summary>The player paused the game: never a card.</summary>
    public static AdvertPlace Pause { get; } = new("pause", Quiet: true);

    /// <summary>The player asked to quit the game: never a card.</summary>
    public static AdvertPlace Quit { get; } = new("quit", Quiet: true);

    /// <summary>A level was picked from its list.</summary>
    public static AdvertPlace LevelPick { get; } = new("level pick");

    /// <summary>The level is played again from the start.</summary>
    public static AdvertPlace Restart { get; } = new("restart");

    /// <summary>The player leaves the level for the main menu.</summary>
    public static AdvertPlace Menu { get; } = new("menu");

    /// <summary>The player goes on to the next level.</summary>
    public static AdvertPlace Next { get; } = new("next");

    /// <summary>The player goes back to the category's list of levels.</summary>
    public static AdvertPlace Levels { get; } = new("levels");
}
