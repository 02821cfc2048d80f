/*
 * Turns the game's command line into one immutable record that a start can be run from. Command
 * builds the options, their checks and the action that fills the record and hands it to the run
 * callback. Parsing the result of that command collects errors from the parsers and validators,
 * and Invoke then either prints them or runs the action. The action therefore relies on the checks
 * having passed, and parses size and advert texts again without reporting faults. Checks that need
 * the level pack or the world are left to Game.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Qirtaly.Platform.Services;

namespace Qirtaly;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, and the default depends on the run: 600 frames headless, 60 in a
    /// window with a screenshot, otherwise no limit is passed to the window. Autoplay does not read
    /// it.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>The file the window writes each frame's time and what the frame did to.</summary>
    public string? FrameTimes { get; init; }
    /// <summary>
    /// 0 is also the value when the option is absent, so Game.ChooseLevel takes 0 together with a
    /// level to mean the level scene; 1 with a level stays the menu.
    /// </summary>
    public int Scene { get; init; }
    public string? Font { get; init; }
    /// <summary>
    /// Null lets the window be fitted to the monitor; a size given is kept. A headless run shapes
    /// its canvas from it too.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Kept as the text typed; Game.ChooseLevel parses it once the pack is loaded.
    /// </summary>
    public string? Level { get; init; }
    public bool Autoplay { get; init; }
    public bool RealTime { get; init; }

    /// <summary>The log file keeps the game's diagnostic lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>How adverts behave; the autoplay closes them at once unless told otherwise.</summary>
    public AdvertisingMode Ads { get; init; } = AdvertisingMode.On;

    /// <summary>Builds the command line; <paramref name="run"/> gets the parsed options and returns the exit code.</summary>
    public static RootCommand Command(Func<GameOptions, int> run)
    {
        // Game.EarlyCacheFolder looks for this name and --headless in the raw arguments before any
        // parsing, so a renamed option must be changed there as well.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and the log (default: $XDG_DATA_HOME/qirtaly, else ~/.local/share/qirtaly)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, for checks and tools." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit.", CustomParser = r => WholeNumber(r, "--frames", 0, "0 or more, such as 60") };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the canvas as a PNG after the frames given (default 60), then exit." };
        var frameTimes = new Option<string?>("--frame-times")
        {
            Description = "Write each frame of the window to this file, a tab-separated line a frame: the milliseconds it took, each of its steps, and what it did (a scene load, an atlas build, a garbage collection and its pause, a resize).",
        };
        // Only a negative or unreadable number is refused here; a scene the world does not have,
        // such as 7, is refused in Game.MakeWorld. The 0 after a failed parse only fills the
        // non-null type, as the error recorded keeps Invoke from running the action.
        var scene = new Option<int>("--scene")
        {
            Description = "Start in this scene: 0 splash, 1 menu, 2 level (with --level, 1 opens the menu on that level's list).",
            DefaultValueFactory = _ => 0,
            CustomParser = r => WholeNumber(r, "--scene", 0, "0, 1 or 2") ?? 0,
        };
        var font = new Option<string?>("--font") { Description = "Use this font file for Urdu (both faces) instead of the ones fontconfig finds." };
        var windowSize = new Option<string?>("--window-size")
        {
            Description = "Initial window size as WIDTHxHEIGHT, kept as given (default 540x960, or smaller in the same shape to fit 90% of the monitor's height).",
        };
        // With int.MinValue as the least value, every int is accepted, negative ones included.
        var seed = new Option<int?>("--seed") { Description = "Seed for the random shuffle, to replay a session exactly.", CustomParser = r => WholeNumber(r, "--seed", int.MinValue, "such as 7") };
        var level = new Option<string?>("--level")
        {
            Description = "Play this level, as CATEGORY:NUMBER, such as beginner:7 (categories: beginner, intermediate, advanced), as if it had been picked from its list; with --scene 1, open the menu on its category's list instead. daily:YYYY-MM-DD plays that date's daily puzzle (2020-01-01 to 2100-12-31).",
        };
        var ads = new Option<string?>("--ads") { Description = "Adverts: on (the default), off (none, and no reward videos), or instant (each closes at once; the default with --autoplay)." };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "With --headless: play the whole game as a player would, from the splash through the menus, swiping every board full and pressing Next (or only the level given with --level, until its reward lands); report each board and the saved progress.",
        };
        var realTime = new Option<bool>("--realtime") { Description = "With --headless: run frames at a window's pace, 60 a second, instead of as fast as they can go." };
        var verbose = new Option<bool>("--verbose") { Description = "Keep the game's diagnostic lines (each word checked, each letter swiped, each level shown) in the log file too." };

        // An option is recognised only if it is listed here, and reaches the game only if the
        // action below copies it into the record.
        var root = new RootCommand("Qirtaly: an Urdu word puzzle game.") { dataDir, headless, frames, screenshot, frameTimes, scene, font, windowSize, seed, level, ads, autoplay, realTime, verbose };
        // Blank paths are stopped here because Game tests these values only for null, so an empty
        // one would count as given.
        foreach (var (path, example) in new[] { (dataDir, "saves"), (screenshot, "shot.png"), (frameTimes, "frames.tsv"), (font, "MyFont.ttf") })
            Check(path, v => string.IsNullOrWhiteSpace(v) ? $"{path.Name} needs a path, such as {example}; it was given an empty one." : null);
        Check(windowSize, v => ParseSize(v) is null ? $"--window-size takes WIDTHxHEIGHT, such as 1080x1920, not '{v}'." : null);
        // Only the form is checked. Game.ChooseLevel ignores the result of its own TryParse, so it
        // depends on this check, and itself tests the number against the pack and the date against
        // the daily range.
        Check(level, v => Qirtaly.Levels.LevelAddress.TryParse(v, out _, out _) || Qirtaly.Levels.LevelAddress.TryParseDaily(v, out _) ? null
            : $"--level takes CATEGORY:NUMBER, such as beginner:7 or advanced:42, or daily:YYYY-MM-DD for a day's puzzle, not '{v}'.");
        Check(ads, v => ParseAds(v) is null ? $"--ads takes on, off or instant, not '{v}'." : null);
        // Rules that join several options sit on the root, where all values can be read. Each
        // broken rule adds its own error, so one run can report several.
        root.Validators.Add(r =>
        {
            if (r.GetValue(autoplay) && !r.GetValue(headless))
                r.AddError("--autoplay runs only with --headless.");
            if (r.GetValue(realTime) && !r.GetValue(headless))
                r.AddError("--realtime runs only with --headless: a window keeps its own pace.");
            // Options of the window would be ignored without one; say so instead.
            foreach (var windowOnly in new Option[] { screenshot, frameTimes, font })
            {
                // Implicit: false counts only an option that was typed, not one filled from a
                // default. --window-size is not in the list because a headless run uses it.
                if (r.GetValue(headless) && r.GetResult(windowOnly) is { Implicit: false })
                    r.AddError($"{windowOnly.Name} needs the window, so it cannot be used with --headless; leave one of them out.");
            }
        });
        // ParseAds(a)!.Value would throw on an unknown word, but the validator has already refused
        // it. An explicit --ads wins over autoplay: --autoplay alone gives Instant, --autoplay
        // --ads on gives On.
        root.SetAction(parsed => run(new GameOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            FrameTimes = parsed.GetValue(frameTimes),
            Scene = parsed.GetValue(scene),
            Font = parsed.GetValue(font),
            WindowSize = parsed.GetValue(windowSize) is { } s ? ParseSize(s) : null,
            Seed = parsed.GetValue(seed),
            Level = parsed.GetValue(level),
            Autoplay = parsed.GetValue(autoplay),
            RealTime = parsed.GetValue(realTime),
            Verbose = parsed.GetValue(verbose),
            Ads = parsed.GetValue(ads) is { } a ? ParseAds(a)!.Value : parsed.GetValue(autoplay) ? AdvertisingMode.Instant : AdvertisingMode.On,
        }));
        return root;
    }

    /// <summary>A text option's value given is checked: <paramref name="problem"/> says what is wrong with it, or null.</summary>
    private static void Check(Option<string?> option, Func<string, string?> problem) =>
        option.Validators.Add(r =>
        {
            // An option without a value is null and passes, so the problem function never receives
            // null.
            if (r.GetValueOrDefault<string?>() is { } value && problem(value) is { } message)
                r.AddError(message);
        });

    /// <summary>
    /// Runs what the command line asks for. A command line that cannot be read prints what was wrong, each
    /// error on a line of its own, and then one line that points to the help; it ends with <see cref="Game.ExitUsage"/>.
    /// </summary>
    public static int Invoke(ParseResult parsed)
    {
        // The game starts only from here, with no errors; help goes through the same call.
        if (parsed.Errors.Count == 0)
            return parsed.Invoke();
        foreach (var error in parsed.Errors)
            Console.Error.WriteLine(error.Message);
        Console.Error.WriteLine($"Try '{parsed.RootCommandResult.Command.Name} --help' for more information.");
        return Game.ExitUsage;
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, so " Instant " is accepted; null marks an unknown
    /// word, which the validator turns into an error.
    /// </summary>
    internal static AdvertisingMode? ParseAds(string text) => text.Trim().ToLowerInvariant() switch
    {
        "on" => AdvertisingMode.On,
        "off" => AdvertisingMode.Off,
        "instant" => AdvertisingMode.Instant,
        _ => null,
    };

    /// <summary>Reads a whole number of at least <paramref name="least"/>; anything else is a usage error naming the option and the value.</summary>
    private static int? WholeNumber(ArgumentResult result, string name, int least, string example)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Only digits with an optional leading sign parse, whatever the system's culture: "1,000",
        // "6.5", an empty text and 2147483648, which overflows, all fail.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= least)
            return value;
        result.AddError($"{name} takes a whole number ({example}); '{text}' is not such a number.");
        return null;
    }

    /// <summary>
    /// Gives width and height, or null unless there are exactly two numbers, each from 100 to 16384
    /// inclusive. "1080x1920" gives (1080, 1920); "99x720" is too narrow, and "800x600x" splits
    /// into three parts.
    /// </summary>
    internal static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        return null;
    }
}
