namespace Qirtaly.Platform.Services;

/// <summary>Where in the game a full-canvas advert is asked for; the service decides by it whether a card may show.</summary>
public enum AdvertPlace
{
    /// <summary>The player paused the game.</summary>
    Pause,

    /// <summary>The player asked to quit the game.</summary>
    Quit,

    /// <summary>A level was picked from its list.</summary>
    LevelPick,

    /// <summary>The level is played again from the start.</summary>
    Restart,

    /// <summary>The player leaves the level for the main menu.</summary>
    Menu,

    /// <summary>The player goes on to the next level.</summary>
    Next,

    /// <summary>The player goes back to the category's list of levels.</summary>
    Levels,

    /// <summary>A level was completed.</summary>
    LevelComplete,

    /// <summary>A level was lost.</summary>
    LevelFail,
}
