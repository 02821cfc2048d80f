using System.Numerics;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>The real game on the headless host: the shipped pack, a store, and a run that starts in a chosen scene.</summary>
internal static class MenuFixture
{
    public static readonly LevelPack Pack = LevelPack.Load(LevelPack.FolderIn(StoragePaths.ForTests().AssetFolder));

    /// <summary>
    /// One run of the game on a store, made as ./play makes it: a fresh world, its launch count done,
    /// started in a scene (the level scene when a level is given, as with --level).
    /// <paramref name="before"/> sees the world before its first scene is made. In a window of the size given (a 9:16
    /// one of 540x960 when none is), as a window of that size lays the scenes out.
    /// </summary>
    public static HeadlessHost Run(IPreferenceStore? store = null, int scene = Qirtaly.Scenes.Scenes.Menu, AdvertisingMode ads = AdvertisingMode.Instant,
        (Category Category, int Number)? level = null, Action<World>? before = null, Qirtaly.Platform.Audio.IAudioOutput? audio = null,
        ILinkOpener? links = null, (int Width, int Height)? window = null, DateTime? now = null)
    {
        var recording = new RecordingLinkOpener();
        if (level is not null)
            scene = Qirtaly.Scenes.Scenes.Level;
        var world = GameWorld.Create(new WorldOptions
        {
            AudioOutput = audio ?? new Qirtaly.Platform.Audio.RecordingAudioOutput(),
            Preferences = store ?? new MemoryPreferenceStore(),
            RandomSeed = 1,
            LinkOpener = links ?? recording,
            Now = now is { } fixedNow ? () => fixedNow : () => DateTime.Now,
        }, Pack, ads, startScene: scene, level: level);
        world.Register(recording);
        before?.Invoke(world);
        var host = new HeadlessHost(world);
        if (window is var (width, height))
            host.Resize(width, height);
        world.LoadSceneNow(scene);
        host.Step();
        return host;
    }

    /// <summary>The links a run opened (none when it was given an opener of its own).</summary>
    public static RecordingLinkOpener Links(this HeadlessHost host) => host.World.Registered<RecordingLinkOpener>()!;

    public static MemoryPreferenceStore Store(params (string Key, int Value)[] keys)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in keys)
            store.SetInt(key, value);
        return store;
    }

    public static MainMenu Menu => MainMenu.instance!;

    /// <summary>One run of the game, started in a level of the shipped pack.</summary>
    public static HeadlessHost Play(Category category, int number, IPreferenceStore? store = null, AdvertisingMode ads = AdvertisingMode.Instant,
        (int Width, int Height)? window = null) =>
        Run(store, ads: ads, level: (category, number), window: window);

    public static SceneObject Shown(this HeadlessHost host, string name) => host.World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown");

    public static bool IsShown(this HeadlessHost host, string name) => host.World.Find(name) is not null;

    /// <summary>Taps a shown object as a player would, then lets a slide finish.</summary>
    public static void Press(this HeadlessHost host, string name, float thenSeconds = 0)
    {
        host.Tap(host.Shown(name));
        if (thenSeconds > 0)
            host.StepSeconds(thenSeconds);
    }

    /// <summary>Main screen, Play, a category: its level list, slid in and usable.</summary>
    public static void OpenList(this HeadlessHost host, string category)
    {
        host.Press("Play", 1.6f);
        host.Press(category, 1.6f);
    }

    /// <summary>The level buttons of a category's list, in level order.</summary>
    public static IReadOnlyList<SceneObject> LevelButtons(Category category) => category switch
    {
        Category.Beginner => Qirtaly.Level.LevelsHandler.instance!.beginnerlevels!.Children,
        Category.Intermediate => Qirtaly.Level.LevelsHandler.instance!.interlevels!.Children,
        _ => Qirtaly.Level.LevelsHandler.instance!.advancelevels!.Children,
    };

    public static int Unlocked(Category category) => LevelButtons(category).Count(b => b.Get<Button>().Interactable);

    public static int Clicks(this HeadlessHost host) => host.Sounds.Count(s => s.Action == "play" && s.Clip == "button");

    public static Vector2 Centre(SceneObject obj) => CanvasRect.Of(obj.Transform).Centre;
}
