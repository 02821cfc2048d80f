using Qirtaly.Platform.Services;

namespace Qirtaly.Platform.OS;

/// <summary>
/// The game's one door to the operating system: where its folders are, how a link is opened, where its
/// fonts are, the clipboard, and the lock that keeps a second copy from using the same saves. There is a
/// Linux and a Windows one; <see cref="Desktop.Current"/> is the one of the system the game runs on.
/// </summary>
public interface IDesktopSystem
{
    /// <summary>"Linux" or "Windows", for messages.</summary>
    string Name { get; }

    /// <summary>The folder for saves and the log; throws <see cref="IOException"/> when none can be had.</summary>
    string DataFolder(GameNames names);

    /// <summary>The folder for what can be made again (the fonts found, the start-up profile); null puts it in the data folder.</summary>
    string? CacheFolder(GameNames names);

    /// <summary>The player's pictures folder when there is one; null puts screenshots in the data folder.</summary>
    string? PicturesFolder();

    /// <summary>Where an installed game keeps its levels and word databases, when not beside the program; null when it has no such place.</summary>
    string? InstalledAssetFolder(string applicationFolder, GameNames names);

    /// <summary>What opens links in the player's browser or mail program.</summary>
    ILinkOpener LinkOpener(Log log);

    /// <summary>Where the game's fonts are looked for.</summary>
    FontPlaces Fonts(string applicationFolder);

    /// <summary>The clipboard the game puts text on, given the window's own.</summary>
    IClipboard Clipboard(IClipboard window);

    /// <summary>
    /// Takes the lock that only one running copy of the game holds for a data folder, for as long as the
    /// result is not disposed; null when another copy holds it now.
    /// </summary>
    IDisposable? HoldSingleCopy(string dataFolder, GameNames names);
}

/// <summary>The operating system the game runs on, chosen once at start.</summary>
public static class Desktop
{
    public static IDesktopSystem Current { get; } = OperatingSystem.IsWindows() ? new WindowsDesktop() : new LinuxDesktop();
}
