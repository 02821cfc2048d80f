/*
 * Turns the command line into one immutable record of settings that the game's run function
 * receives. Command declares the options, each value option with its own check, then adds a check
 * on combinations and a final step that copies the values into the record and calls the run
 * function. Checks report a problem as a message and acceptance as null. ParseAds and ParseSize
 * serve twice, first to check the text and then to convert it, so the two steps cannot disagree.
 */
using System.Globalization;
using Qirtaly.Platform.Services;

namespace Qirtaly;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which differs from 0, a count the check accepts.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Scene { get; init; }
    public string? Font { get; init; }
    /// <summary>
    /// Null when not given; a size built by Command has both sides within 100 to 16384.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>
    /// Negative seeds and 0 are accepted, so only null means that no seed was asked for.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Kept as the text typed: the check in Command discards the category and number it parses, so
    /// a reader must parse them again.
    /// </summary>
    public string? Level { get; init; }
    /// <summary>
    /// Setting this directly on a record leaves Ads at On; the change to Instant is made in
    /// Command.
    /// </summary>
    public bool Autoplay { get; init; }
    public bool RealTime { get; init; }

    /// <summary>The log file keeps the game's diagnostic lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>How adverts behave; the autoplay closes them at once unless told otherwise.</summary>
    public AdvertisingMode Ads { get; init; } = AdvertisingMode.On;

    /// <summary>Builds the command line; <paramref name="run"/> gets the parsed options and returns the exit code.</summary>
    public static CommandLine Command(Func<GameOptions, int> run)
    {
        // Builds a check that remembers the option's name and example for its message. It refuses
        // empty or blank text only; it does not look at whether the path exists.
        static Func<string, string?> NonEmptyPath(string name, string example) =>
            v => string.IsNullOrWhiteSpace(v) ? $"{name} needs a path, such as {example}; it was given an empty one." : null;
        // A null second argument marks a switch, read below with Switch; the others carry a value,
        // read with Text or Number. The names are repeated as plain strings in those reads and in
        // Together, so a rename must be made in all of them.
        CommandLine.Option[] options =
        [
            new("--data-dir", "data-dir", "Folder for saves and the log (default: $XDG_DATA_HOME/qirtaly, else ~/.local/share/qirtaly).", NonEmptyPath("--data-dir", "saves")),
            new("--headless", null, "Run without a window, for checks and tools."),
            new("--frames", "frames", "Run this many frames, then exit.", v => WholeNumber(v, "--frames", 0, "0 or more, such as 60")),
            new("--screenshot", "screenshot", "Save the canvas as a PNG after the frames given (default 60), then exit.", NonEmptyPath("--screenshot", "shot.png")),
            new("--scene", "scene", "Start in this scene: 0 splash, 1 menu, 2 level (with --level, 1 opens the menu on that level's list). [default: 0]", v => WholeNumber(v, "--scene", 0, "0, 1 or 2")),
            new("--font", "font", "Use this font file for Urdu (both faces) instead of the ones fontconfig finds.", NonEmptyPath("--font", "MyFont.ttf")),
            new("--window-size", "window-size", "Initial window size as WIDTHxHEIGHT, kept as given (default 540x960, or smaller in the same shape to fit 90% of the monitor's height).",
                v => ParseSize(v) is null ? $"--window-size takes WIDTHxHEIGHT, such as 1080x1920, not '{v}'." : null),
            new("--seed", "seed", "Seed for the random shuffle, to replay a session exactly.", v => WholeNumber(v, "--seed", int.MinValue, "such as 7")),
            new("--level", "level", "Play this level, as CATEGORY:NUMBER, such as beginner:7 (categories: beginner, intermediate, advanced), as if it had been picked from its list; with --scene 1, open the menu on its category's list instead.",
                v => Qirtaly.Levels.LevelAddress.TryParse(v, out _, out _) ? null : $"--level takes CATEGORY:NUMBER, such as beginner:7 or advanced:42, not '{v}'."),
            new("--ads", "ads", "Adverts: on (the default), off (none, and no reward videos), or instant (each closes at once; the default with --autoplay).",
                v => ParseAds(v) is null ? $"--ads takes on, off or instant, not '{v}'." : null),
            new("--autoplay", null, "With --headless: play the whole game as a player would, from the splash through the menus, swiping every board full and pressing Next (or only the level given with --level, until its reward lands); report each board and the saved progress."),
            new("--realtime", null, "With --headless: run frames at a window's pace, 60 a second, instead of as fast as they can go."),
            new("--verbose", null, "Keep the game's diagnostic lines (each word checked, each letter swiped, each level shown) in the log file too."),
        ];
        // Yields one message for each broken rule, so several can come from one command line:
        // --autoplay with --realtime but no --headless gives two. Yielding nothing accepts the
        // combination.
        static IEnumerable<string> Together(CommandLine.Values v)
        {
            if (v.Switch("--autoplay") && !v.Switch("--headless"))
                yield return "--autoplay runs only with --headless.";
            if (v.Switch("--realtime") && !v.Switch("--headless"))
                yield return "--realtime runs only with --headless: a window keeps its own pace.";
            // Options of the window would be ignored without one; say so instead.
            foreach (var windowOnly in new[] { "--screenshot", "--font" })
            {
                if (v.Switch("--headless") && v.Has(windowOnly))
                    yield return $"{windowOnly} needs the window, so it cannot be used with --headless; leave one of them out.";
            }
        }
        // An explicit --ads wins over the autoplay's default: --autoplay alone gives Instant,
        // --autoplay --ads off gives Off, and neither gives On. The forced value after ParseAds
        // relies on the option's check having refused unknown words first.
        return new CommandLine("Qirtaly: an Urdu word puzzle game.", options, Together, v => run(new GameOptions
        {
            DataDir = v.Text("--data-dir"),
            Headless = v.Switch("--headless"),
            Frames = v.Number("--frames"),
            Screenshot = v.Text("--screenshot"),
            Scene = v.Number("--scene") ?? 0,
            Font = v.Text("--font"),
            WindowSize = v.Text("--window-size") is { } s ? ParseSize(s) : null,
            Seed = v.Number("--seed"),
            Level = v.Text("--level"),
            Autoplay = v.Switch("--autoplay"),
            RealTime = v.Switch("--realtime"),
            Verbose = v.Switch("--verbose"),
            Ads = v.Text("--ads") is { } a ? ParseAds(a)!.Value : v.Switch("--autoplay") ? AdvertisingMode.Instant : AdvertisingMode.On,
        }));
    }

    internal static AdvertisingMode? ParseAds(string text) => text.Trim().ToLowerInvariant() switch
    {
        "on" => AdvertisingMode.On,
        "off" => AdvertisingMode.Off,
        "instant" => AdvertisingMode.Instant,
        _ => null,
    };

    /// <summary>Null for a whole number of at least <paramref name="least"/>; anything else is a usage error naming the option and the value.</summary>
    private static string? WholeNumber(string text, string name, int least, string example) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= least
            ? null
            : $"{name} takes a whole number ({example}); '{text}' is not such a number.";

    /// <summary>
    /// Null means the text is not a usable size; the option's check and the building of the record
    /// both depend on that.
    /// </summary>
    internal static (int, int)? ParseSize(string text)
    {
        // Either case of the separator works, and "540x960x2" splits into three parts and is
        // refused by the count below.
        var parts = text.Split('x', 'X');
        // Both limits are inclusive: 100x16384 passes, while 99x960 does not.
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        return null;
    }
}
