namespace Qirtaly;

/// <summary>
/// The game's own settings: the links its buttons open. Every button that opens the game's store page
/// or its maker's listing reads the link here.
/// </summary>
public static class GameSettings
{
    /// <summary>The game's page in the store, opened by the like and rate buttons and sent in a share.</summary>
    public const string StorePage = "https://qirtaly.org/";

    /// <summary>The maker's listing of its other games.</summary>
    public const string MakerListing = "https://qirtaly.org/apps";
}
