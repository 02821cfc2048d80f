using System.Diagnostics;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.OS;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Scenes;

namespace Qirtaly;

/// <summary>Starts the game: the data folder, the log, the store, the world and its scenes, then a host.</summary>
public static class Game
{
    public const int ExitOk = 0;
    public const int ExitSetupFailed = 2;
    public const int ExitUsage = 2;
    public const int ExitBoardNotFull = 4;

    /// <summary>A headless run whose progress could not all be saved (a full disk, for one).</summary>
    public const int ExitNotSaved = 5;

    /// <summary>What the platform names the game's window, folders and files after.</summary>
    public static GameNames Names { get; } = new() { Title = "Qirtaly", FileName = "qirtaly", LogFile = "qirtaly.log" };

    /// <summary>
    /// The cache folder a window start with these arguments will use, read before the command line is
    /// checked, so the start-up profile can begin on the first line; null for a headless run (which keeps
    /// no profile) or when it cannot be told.
    /// </summary>
    internal static string? EarlyCacheFolder(string[] args)
    {
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--headless")
                return null;
            if (args[i] == "--data-dir" && i + 1 < args.Length)
                dataDir = args[++i];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
                dataDir = args[i]["--data-dir=".Length..];
        }
        try
        {
            return StoragePaths.ForDesktop(Names, dataDir, AppContext.BaseDirectory).CacheFolder;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public static int Run(GameOptions options)
    {
        StoragePaths storage;
        try
        {
            storage = StoragePaths.ForDesktop(Names, options.DataDir, AppContext.BaseDirectory);
            storage.EnsureDataFolder();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"qirtaly: cannot use the data folder: {ex.Message}");
            Console.Error.WriteLine("Choose a writable folder with --data-dir PATH.");
            return ExitSetupFailed;
        }
        // One running copy to a data folder: a second would write over the first one's saves.
        using var onlyCopy = Desktop.Current.HoldSingleCopy(storage.DataFolder, Names);
        if (onlyCopy is null)
        {
            Console.Error.WriteLine($"qirtaly: {Names.Title} is running already, with its saves in {storage.DataFolder}. Close that copy first, or start this one with --data-dir pointing at another folder.");
            return ExitSetupFailed;
        }
        // A log that cannot be written never stops the game.
        LogFile? logFile = null;
        try
        {
            logFile = LogFile.Open(Path.Combine(storage.DataFolder, Names.LogFile), Console.Error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(Log.CannotWrite(ex.Message));
        }
        var log = new Log(logFile, Console.Error, options.Verbose);
        using (logFile)
        {
            try
            {
                return Run(options, storage, log);
            }
            catch (StartupException ex)
            {
                if (ex.Reason is { } reason)
                {
                    Console.Error.WriteLine($"qirtaly: {reason}");
                    log.Write($"cannot start: {reason}");
                }
                return ex.ExitCode;
            }
        }
    }

    /// <summary>Why the game cannot start, and the exit code to stop with; no reason when the host has told it already.</summary>
    private sealed class StartupException(string? reason, int exitCode = ExitSetupFailed) : Exception(reason)
    {
        public string? Reason { get; } = reason;

        public int ExitCode { get; } = exitCode;
    }

    private static int Run(GameOptions options, StoragePaths storage, Log log)
    {
        // The pack, the level asked for and the store are read on a thread of their own while the
        // window opens (a headless run reads them first); the world and its first scene are made once
        // both they and the sound are ready, still before the first frame.
        var data = new StartData(options, storage, log);
        Thread? reading = null;
        try
        {
            if (options.Headless)
            {
                data.Read();
                var world = MakeWorld(options, storage, log, data, new Platform.Audio.RecordingAudioOutput(), null);
                // A window size given to a headless run shapes its canvas as a window of that size would.
                if (options.WindowSize is { } size)
                    world.SetCanvas(CanvasShape.ForWindow(size.Width, size.Height));
                int code;
                if (options.Autoplay && data.Daily is { } day)
                    code = RunDailyAutoplay(world, day, options.RealTime);
                else if (options.Autoplay)
                    code = RunAutoplay(world, data.Pack!, data.Pick, options.RealTime);
                else
                {
                    world.LoadSceneNow(data.Scene);
                    code = RunHeadless(world, options);
                }
                return CloseHeadless(data.Preferences!, code, options.Autoplay);
            }
            reading = new Thread(data.Read) { IsBackground = true, Name = "Game data" };
            reading.Start();
            World? made = null;
            using var window = OpenWindow(options, storage, log, (audio, clipboard, canvas) =>
            {
                reading.Join();
                made = MakeWorld(options, storage, log, data, audio, clipboard);
                // The first scene is laid out for the window as it opens.
                made.SetCanvas(canvas);
                made.LoadSceneNow(data.Scene);
                StartupTrace.Mark("first scene made");
                return made;
            });
            return window.Run(made!);
        }
        finally
        {
            // A window that did not open may leave the reading under way: the store is closed once it is done.
            reading?.Join();
            data.Preferences?.Dispose();
        }
    }

    /// <summary>What a start reads before its world can be made: the pack, the scene and level to start with, and the store.</summary>
    private sealed class StartData(GameOptions options, StoragePaths storage, Log log)
    {
        public LevelPack? Pack { get; private set; }

        public int Scene { get; private set; }

        public (Category, int)? Pick { get; private set; }

        /// <summary>The date of the daily puzzle asked for, when --level gave one.</summary>
        public DateOnly? Daily { get; private set; }

        public SqlitePreferenceStore? Preferences { get; private set; }

        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        /// <summary>Reads everything, in this order, stopping at the first fault; the fault is thrown by <see cref="ThrowIfFailed"/>.</summary>
        public void Read()
        {
            try
            {
                try
                {
                    Pack = LevelPack.Load(LevelPack.FolderIn(storage.AssetFolder));
                }
                catch (LevelPackException ex)
                {
                    throw new StartupException($"the level pack is broken: {ex.Message}");
                }
                StartupTrace.Mark("pack read");
                (Scene, Pick, Daily) = ChooseLevel(options, Pack);
                try
                {
                    Preferences = SqlitePreferenceStore.Open(storage.DataFolder, log);
                }
                catch (PreferenceStoreException ex)
                {
                    throw new StartupException(ex.Message);
                }
                StartupTrace.Mark("store open");
            }
            catch (Exception ex)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
        }

        public void ThrowIfFailed() => failure?.Throw();
    }

    /// <summary>The world of the game, with its scenes and the objects kept for the whole run; the level asked for is picked.</summary>
    private static World MakeWorld(GameOptions options, StoragePaths storage, Log log, StartData data, Platform.Audio.IAudioOutput audio, IClipboard? clipboard)
    {
        data.ThrowIfFailed();
        var world = GameWorld.Create(new WorldOptions
        {
            Preferences = data.Preferences!,
            Storage = storage,
            Log = log,
            RandomSeed = options.Seed,
            LinkOpener = options.Headless ? new RecordingLinkOpener() : Desktop.Current.LinkOpener(log),
            AudioOutput = audio,
        }, data.Pack!, options.Ads, clipboard, data.Scene, data.Pick, data.Daily);
        if (!world.HasScene(data.Scene))
            throw new StartupException($"there is no scene {data.Scene}; the scenes are 0 (splash), 1 (menu) and 2 (level).");
        world.Log.Write($"Qirtaly starting in scene {data.Scene}, data in {storage.DataFolder}");
        return world;
    }

    /// <summary>Reads --level: the scene to start in (the level scene when a level was given) and the level, checked against the pack.</summary>
    private static (int Scene, (Category, int)? Pick, DateOnly? Daily) ChooseLevel(GameOptions options, LevelPack pack)
    {
        if (options.Level is not { } levelText)
            return (options.Scene, null, null);
        int scene = options.Scene == 0 ? Scenes.Scenes.Level : options.Scene;
        if (LevelAddress.TryParseDaily(levelText, out var date))
        {
            if (date < DailyPuzzle.First || date > DailyPuzzle.Last)
                throw new StartupException($"there are daily puzzles from {DailyPuzzle.Text(DailyPuzzle.First)} to {DailyPuzzle.Text(DailyPuzzle.Last)}, not for {DailyPuzzle.Text(date)}.");
            return (scene, null, date);
        }
        LevelAddress.TryParse(levelText, out var category, out int number);
        if (number > pack[category].Count)
            throw new StartupException($"{LevelAddress.Name(category)} has {pack[category].Count} levels, not {number}.");
        return (scene, (category, number), null);
    }

    /// <summary>The game's icon, as its package ships it: the window shows it, so task bars do.</summary>
    public const string IconAsset = "qirtaly.png";

    /// <summary>The icon's picture from the asset folder; a missing or unreadable one leaves the window without an icon, and the log says why.</summary>
    private static byte[]? WindowIcon(StoragePaths storage, Log log)
    {
        try
        {
            return storage.LoadAsset(IconAsset);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the window has no icon: {ex.Message}");
            return null;
        }
    }

    /// <summary>Opens the window, finding the fonts and doing <paramref name="whileOpening"/> while it opens; a fault of the pack or the store is told first.</summary>
    private static WindowHost OpenWindow(GameOptions options, StoragePaths storage, Log log, Func<Platform.Audio.IAudioOutput, IClipboard, CanvasShape, World?> whileOpening) =>
        WindowHost.Open(new WindowHostOptions
        {
            Title = Names.Title,
            InitialWidth = options.WindowSize?.Width ?? 1280,
            InitialHeight = options.WindowSize?.Height ?? 720,
            // The size asked for is kept; the default one is a landscape window of 16:9 that takes most of the
            // monitor, such as 1229x691 on a laptop's 1366x768.
            FitToMonitor = options.WindowSize is null,
            FramesToRun = options.Frames ?? (options.Screenshot is null ? null : 60),
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            FrameTimesPath = options.FrameTimes is null ? null : Path.GetFullPath(options.FrameTimes),
            FontOverridePath = options.Font,
            CacheFolder = storage.CacheFolder,
            PicturesFolder = storage.PicturesFolder,
            Icon = WindowIcon(storage, log),
            Log = log,
            WhileOpening = whileOpening,
        }, out int exitCode) ?? throw new StartupException(null, exitCode);

    /// <summary>
    /// Closes the store of a headless run, which saves what a failed write left unsaved if it can. The autoplay's
    /// progress is printed as the file holds it, read back after the close; progress that could not be saved ends
    /// the run with <see cref="ExitNotSaved"/> (unless it failed already), with the reason on standard error.
    /// </summary>
    private static int CloseHeadless(SqlitePreferenceStore store, int code, bool printProgress)
    {
        store.Dispose();
        if (printProgress)
        {
            try
            {
                var file = SqlitePreferenceStore.ReadIntegers(store.FilePath);
                int Value(string key) => file.TryGetValue(key, out int v) ? v : 0;
                string progress = string.Join(", ", Categories.All.Select(row => System.FormattableString.Invariant($"{row.SaveKey} {Value(row.SaveKey)}")));
                Console.WriteLine(System.FormattableString.Invariant(
                    $"store: {progress}, Diamonds {Value(StoredKeys.Diamonds)} (read back from {store.FilePath})"));
            }
            catch (PreferenceStoreException ex)
            {
                Console.WriteLine("store: " + ex.Message);
                Console.Error.WriteLine("qirtaly: " + ex.Message);
                return code == ExitOk ? ExitNotSaved : code;
            }
        }
        if (store.SaveFailure is not { } failure)
            return code;
        Console.Error.WriteLine($"qirtaly: progress could not be saved to {failure.File}: {SqlitePreferenceStore.Describe(failure)}. Free some space, or choose another folder with --data-dir PATH.");
        return code == ExitOk ? ExitNotSaved : code;
    }

    private static int RunHeadless(World world, GameOptions options)
    {
        var host = new HeadlessHost(world) { RealTime = options.RealTime };
        int frames = options.Frames ?? 600;
        host.Step(frames);
        Console.WriteLine($"ran {world.Time.Frame} frames headless, scene {world.SceneIndex}, {world.Log.Count} log lines");
        return ExitOk;
    }

    /// <summary>
    /// Plays the whole game through the pointer path from the splash, or with --level one level alone,
    /// and reports each board; the store's progress and diamonds are printed at the end.
    /// </summary>
    private static int RunAutoplay(World world, LevelPack pack, (Category, int)? only, bool realTime)
    {
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost(world) { RealTime = realTime };
        if (only is null)
        {
            world.LoadSceneNow(Scenes.Scenes.Splash);
            var game = Autoplay.PlayGame(host, pack, level => Console.WriteLine(level.ToString() + (level.Full ? "" : "  NOT FULL")));
            if (game.Failure is not null)
                Console.WriteLine("autoplay: " + game.Failure);
            Console.WriteLine(System.FormattableString.Invariant(
                $"autoplay: {game.Levels.Count(l => l.Full)}/{game.Levels.Count} boards full, {game.Levels.Sum(l => l.WordsSwiped)} words swiped, {game.Frames} frames, {clock.Elapsed.TotalSeconds:0.00} s"));
            return game.AllFull && game.Levels.Count == Categories.All.Sum(row => pack[row.Key].Count) ? ExitOk : ExitBoardNotFull;
        }
        int levels = 0, full = 0, words = 0;
        long frames = 0;
        foreach (var category in Categories.All.Select(row => row.Key))
        {
            foreach (var level in pack[category])
            {
                if (only is { } o && (o.Item1 != category || o.Item2 != level.Number))
                    continue;
                LevelsHandler.Choose(category, level.Number);
                world.LoadSceneNow(Scenes.Scenes.Level);
                var result = Autoplay.PlayShownLevel(host, category, level.Number, level.WordList);
                Console.WriteLine(result.ToString() + (result.Full ? "" : "  NOT FULL"));
                // As a player would, it stays until the level's reward has landed.
                if (result.Full && !Autoplay.WaitForReward(host))
                    Console.WriteLine("autoplay: the level's reward did not land within ten seconds");
                levels++;
                words += result.WordsSwiped;
                frames += result.Frames;
                if (result.Full)
                    full++;
            }
        }
        Console.WriteLine(System.FormattableString.Invariant(
            $"autoplay: {full}/{levels} boards full, {words} words swiped, {frames} frames, {clock.Elapsed.TotalSeconds:0.00} s"));
        return full == levels && levels > 0 ? ExitOk : ExitBoardNotFull;
    }

    /// <summary>Plays a date's daily puzzle as a player would, through the level scene, and prints its row words and how it went.</summary>
    private static int RunDailyAutoplay(World world, DateOnly date, bool realTime)
    {
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost(world) { RealTime = realTime };
        var daily = DailyChallenge.For(world, date);
        Console.WriteLine($"daily {DailyPuzzle.Text(date)}: wheel {string.Join(" ", daily.Level.Wheel)}; rows {string.Join(" ", Difficulty.Rows(daily.Level))}");
        LevelsHandler.ChooseDaily(date);
        world.LoadSceneNow(Scenes.Scenes.Level);
        var like = DailyPuzzle.ShapedLike(date.DayOfWeek);
        var result = Autoplay.PlayShownLevel(host, like.Category, daily.Number, daily.Level.WordList);
        Console.WriteLine($"daily {DailyPuzzle.Text(date)}: {result.WordsSwiped} words swiped, {result.BoxesFilled}/{result.Boxes} boxes filled" + (result.Full ? "" : "  NOT FULL"));
        if (result.Full && !Autoplay.WaitForReward(host))
            Console.WriteLine("autoplay: the daily puzzle's reward did not land within ten seconds");
        Console.WriteLine(System.FormattableString.Invariant(
            $"autoplay: {(result.Full ? 1 : 0)}/1 boards full, {result.WordsSwiped} words swiped, {result.Frames} frames, {clock.Elapsed.TotalSeconds:0.00} s"));
        return result.Full ? ExitOk : ExitBoardNotFull;
    }
}
