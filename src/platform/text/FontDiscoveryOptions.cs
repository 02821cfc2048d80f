namespace Qirtaly.Platform.Text;

/// <summary>Where to look for fonts and what the Urdu font must be able to draw.</summary>
public sealed class FontDiscoveryOptions
{
    /// <summary>A font file to use for Urdu instead of searching (the game's <c>--font</c>).</summary>
    public string? UrduFontPath { get; init; }

    /// <summary>Search only this folder instead of the fonts installed on the system.</summary>
    public string? FontFolder { get; init; }

    /// <summary>The game's cache folder, where the fonts found are remembered; null remembers nothing.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Where the operating system keeps fonts; <see cref="OS.IDesktopSystem.Fonts"/> of the running one when null.</summary>
    public OS.FontPlaces? Places { get; init; }

    /// <summary>The code points an Urdu font must have; <see cref="FontDiscovery.UrduLetters"/> when null.</summary>
    public IReadOnlyCollection<int>? RequiredCodePoints { get; init; }
}
