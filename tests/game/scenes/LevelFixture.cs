using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Scenes;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>A level scene on the headless host, built from small fixture levels.</summary>
internal static class LevelFixture
{
    // کتاب "book", بات "talk", تاب "glow", اب "now", تب "then": all spelled by the wheel ک ت ا ب.
    public static readonly string[] Wheel = ["ک", "ت", "ا", "ب"];
    public const string WordList = "کتاب\nبات\nتاب\nاب\nتب";

    /// <summary>Slot sizes: one row of 2 (slot 1), two rows of 3 (slots 12, 13), one row of 4 (slot 23).</summary>
    public static int[] Slots(params (int slot, int boxes)[] rows)
    {
        var slots = new int[CharObject.SlotCount];
        foreach (var (slot, boxes) in rows)
            slots[slot - 1] = boxes;
        return slots;
    }

    public static readonly int[] DefaultSlots = Slots((1, 2), (12, 3), (13, 3), (23, 4));

    public static LevelDefinition MakeLevel(string? wordList = null, int[]? slots = null, string[]? wheel = null, Dictionary<int, string>? presets = null) =>
        new(1, wheel ?? Wheel, wordList ?? WordList, slots ?? DefaultSlots, presets ?? []);

    /// <summary>The game with this one level as beginner 1, started in it.</summary>
    public static HeadlessHost Start(LevelDefinition level) => Start(new Dictionary<Category, IReadOnlyList<LevelDefinition>> { [Category.Beginner] = [level] });

    /// <summary>
    /// The game made as ./play makes it, with these few levels as its pack (a category left out has
    /// none), started in one of them as with --level.
    /// </summary>
    /// <param name="storage">The folders the world uses (a fresh temporary data folder and the test program's folder unless given).</param>
    public static HeadlessHost Start(Dictionary<Category, IReadOnlyList<LevelDefinition>> pack, Category category = Category.Beginner, int number = 1, StoragePaths? storage = null)
    {
        var options = HeadlessHost.RecordingOptions();
        var world = GameWorld.Create(storage is null ? options : new WorldOptions
        {
            AudioOutput = options.AudioOutput,
            Preferences = options.Preferences,
            RandomSeed = options.RandomSeed,
            Storage = storage,
        }, LevelPack.Of(pack), AdvertisingMode.Instant, startScene: Qirtaly.Scenes.Scenes.Level, level: (category, number));
        world.LoadSceneNow(Qirtaly.Scenes.Scenes.Level);
        var host = new HeadlessHost(world);
        host.Step();
        return host;
    }

    public static CharObject ShownBoard => CharObject.instance!;

    public static ClickControl Control => ClickControl.instance!;

    /// <summary>The canvas centre of the first letter button showing this text.</summary>
    public static System.Numerics.Vector2 ButtonCentre(string letter) =>
        Qirtaly.Platform.UI.CanvasRect.Of(Control.buttons.First(b => b.GetChild(0).Get<Qirtaly.Platform.UI.Text>().Value == letter).Transform).Centre;

    /// <summary>The canvas centre of the wheel, where no letter button is.</summary>
    public static System.Numerics.Vector2 WheelCentre => new(270 + Theme.WheelCentre.X, 480 - Theme.WheelCentre.Y);

    /// <summary>The world point under a canvas point, at a world z: one unit per pixel, y up, the origin at the canvas centre.</summary>
    public static System.Numerics.Vector3 WorldPoint(System.Numerics.Vector2 canvas, float z) => new(canvas.X - 270, 480 - canvas.Y, z);

    /// <summary>The names of the path pieces in the scene now.</summary>
    public static List<string> PathPieces(HeadlessHost host) =>
        host.World.AllObjects().Where(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && !o.IsDestroyed).Select(o => o.Name).Order(StringComparer.Ordinal).ToList();

    public static Qirtaly.Platform.UI.Text JustCheck => Qirtaly.Level.GameManager.instance!.justcheck!;

    public static int Played(HeadlessHost host, string clip) => host.Sounds.Count(s => s.Action == "play" && s.Clip == clip);

    /// <summary>The letters shown by a slot's boxes, box 0 first.</summary>
    public static string BoxLetters(int slot) =>
        string.Concat(ShownBoard.SlotBoxes(slot - 1).Select(b => b.GetChild(0).Get<Qirtaly.Platform.UI.Text>().Value));
}
