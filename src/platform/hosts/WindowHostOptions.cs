using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Qirtaly.Platform.Hosts;

/// <summary>How the window host starts and when it stops.</summary>
public sealed class WindowHostOptions
{
    /// <summary>The window's title, the game's name.</summary>
    public required string Title { get; init; }

    public int InitialWidth { get; init; } = 1280;

    public int InitialHeight { get; init; } = 720;

    /// <summary>
    /// The first size gives only the window's shape: the window opens as the largest of that shape within
    /// <see cref="WindowHost.MonitorShare"/> of its monitor's height and width, centred on the monitor.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Stop after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? FramesToRun { get; init; }

    /// <summary>Save the canvas as a PNG file after the last frame (<see cref="FramesToRun"/>, or 1 when that is null), then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The screenshot holds the whole window, letterbox bars included, instead of the canvas alone.</summary>
    public bool ScreenshotWholeWindow { get; init; }

    /// <summary>
    /// A file to write, for every frame, how long it took and what it did (see <see cref="FrameTimes"/>); null
    /// records nothing. A file that cannot be written stops the start, before the window opens.
    /// </summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>A font file for Urdu text instead of the one fontconfig finds (<c>--font</c>).</summary>
    public string? FontOverridePath { get; init; }

    /// <summary>The game's cache folder (the font choice, the start-up profile); null keeps nothing between starts.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Where the screenshots the player takes with F12 go; null leaves them in the run's temporary folder, removed at close.</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>Look for fonts only in this folder (for tests).</summary>
    public string? FontFolder { get; init; }

    /// <summary>The window's icon, a PNG file's bytes, for task bars and window switchers; null leaves the window without one.</summary>
    public byte[]? Icon { get; init; }

    /// <summary>Where start-up errors are written; standard error when null.</summary>
    public TextWriter? Errors { get; init; }

    /// <summary>
    /// Work of the caller's done while the window opens, on the thread that opened the audio device, with
    /// its output, the window's clipboard (to be used from the window's thread once the host runs) and the
    /// canvas the window will show at first (to lay the first scene out for): such as making the world and its first scene. It returns the world the host will run, if it made
    /// one, so that the host can get its first frame's text ready meanwhile. What it throws is thrown
    /// again by <see cref="WindowHost.Open"/>, with the window closed.
    /// </summary>
    public Func<Audio.IAudioOutput, Services.IClipboard, Engine.CanvasShape, Engine.World?>? WhileOpening { get; init; }

    /// <summary>Where a reason the window cannot open is kept as well as in <see cref="Errors"/>.</summary>
    public Services.Log? Log { get; init; }
}
