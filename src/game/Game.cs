using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Scenes;

namespace Qirtaly;

/// <summary>Starts the game: the data folder, the log, the store, the world and its scenes, then a host.</summary>
public static class Game
{
    public const int ExitOk = 0;
    public const int ExitSetupFailed = 2;

    public static int Run(GameOptions options)
    {
        StoragePaths storage;
        StreamWriter logFile;
        try
        {
            storage = new StoragePaths(StoragePaths.DefaultDataFolder(options.DataDir), AppContext.BaseDirectory);
            storage.EnsureDataFolder();
            logFile = new StreamWriter(new FileStream(Path.Combine(storage.DataFolder, "qirtaly.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"qirtaly: cannot use the data folder: {ex.Message}");
            Console.Error.WriteLine("Choose a writable folder with --data-dir PATH.");
            return ExitSetupFailed;
        }
        using (logFile)
        {
            var preferences = new MemoryPreferenceStore();
            var world = new World(new WorldOptions
            {
                Preferences = preferences,
                Storage = storage,
                LogSink = logFile,
                RandomSeed = options.Seed,
                LinkOpener = options.Headless ? new RecordingLinkOpener() : new DesktopLinkOpener(new Log(logFile)),
                AudioOutput = options.Headless ? new Platform.Audio.RecordingAudioOutput() : new Platform.Audio.SilentAudioOutput(),
            });
            Scenes.Scenes.Register(world);
            if (!world.HasScene(options.Scene))
            {
                Console.Error.WriteLine($"qirtaly: there is no scene {options.Scene}; the scenes are 0 (splash), 1 (menu) and 2 (level).");
                return ExitSetupFailed;
            }
            world.Log.Write($"Qirtaly starting in scene {options.Scene}, data in {storage.DataFolder}");
            world.LoadSceneNow(options.Scene);
            return options.Headless ? RunHeadless(world, options) : RunWindow(world, options);
        }
    }

    private static int RunHeadless(World world, GameOptions options)
    {
        var host = new HeadlessHost(world);
        int frames = options.Frames ?? 600;
        host.Step(frames);
        Console.WriteLine($"ran {world.Time.Frame} frames headless, scene {world.SceneIndex}, {world.Log.Count} log lines");
        return ExitOk;
    }

    private static int RunWindow(World world, GameOptions options)
    {
        Console.Error.WriteLine("qirtaly: the window is not available in this build yet; use --headless.");
        return ExitSetupFailed;
    }
}
