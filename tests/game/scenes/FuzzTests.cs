using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>
/// Random play, replayable from its seed: pointer downs, moves and ups anywhere and over the letters,
/// swipes of the level's own words (so rows fill, and words are found again), the game's keys, and
/// letters typed with an Urdu layout (the wheel's own and others), in the level scene of random levels
/// of the real pack. A scene change ends a run.
/// </summary>
public sealed class FuzzTests
{
    private const int Seed = 20_251_223;
    private const int Runs = 40;
    private const int FramesPerRun = 200;

    private static readonly LevelPack Pack = LevelPack.Load(LevelPack.FolderIn(Qirtaly.Platform.Services.StoragePaths.ForTests().AssetFolder));

    private static readonly Key[] Keys = [Key.P, Key.C, Key.R, Key.M, Key.S, Key.Escape, Key.Space, Key.Enter, Key.Backspace];

    [Fact]
    public void Random_play_throws_nothing_and_every_filled_row_spells_a_word_of_its_level_right_to_left()
    {
        var random = new Random(Seed);
        var problems = new List<string>();
        long frames = 0;
        int rowsChecked = 0;
        for (int run = 0; run < Runs; run++)
        {
            var category = Categories.All[random.Next(Categories.All.Count)].Key;
            var level = Pack[category][random.Next(Pack[category].Count)];
            var host = Start(category, level.Number, random.Next());
            var board = CharObject.instance!;
            var words = level.WordList.Split('\n').ToHashSet(StringComparer.Ordinal);
            string where = $"seed {Seed}, run {run}, {LevelAddress.Name(category)} {level.Number}";
            var player = new Player(random, host, level.WordList.Split('\n'));
            for (int frame = 0; frame < FramesPerRun; frame++)
            {
                player.Act();
                try
                {
                    host.Step();
                }
                catch (Exception ex)
                {
                    throw new Xunit.Sdk.XunitException($"{where}, frame {frame}: {ex}");
                }
                frames++;
                if (host.World.SceneIndex != Qirtaly.Scenes.Scenes.Level || CharObject.instance != board)
                    break;
                rowsChecked += CheckRows(board, words, $"{where}, frame {frame}", problems);
                if (problems.Count > 0)
                    break;
            }
        }
        Assert.Empty(problems);
        Assert.True(frames >= Runs * 100, $"only {frames} frames were played");
        Assert.True(rowsChecked > 0, "no row was ever filled");
    }

    private static HeadlessHost Start(Category category, int number, int seed)
    {
        var world = GameWorld.Create(HeadlessHost.RecordingOptions(seed: seed), Pack, Qirtaly.Platform.Services.AdvertisingMode.Instant);
        Qirtaly.Level.LevelsHandler.Choose(category, number);
        world.LoadSceneNow(Qirtaly.Scenes.Scenes.Level);
        var host = new HeadlessHost(world);
        host.Step();
        return host;
    }

    /// <summary>Every slot whose boxes are all filled must read, from its last box to box 0, the word of the level it holds.</summary>
    private static int CheckRows(CharObject board, HashSet<string> words, string where, List<string> problems)
    {
        int filledRows = 0;
        for (int slot = 0; slot < CharObject.SlotCount; slot++)
        {
            var boxes = board.SlotBoxes(slot);
            if (boxes.Length == 0 || boxes.Any(b => b.Get<Image>().Sprite != board.emptybtn))
                continue;
            filledRows++;
            // Read right to left; a row showing its word backwards may still spell another word (یک for کی),
            // so it must spell the very word its slot holds.
            string read = string.Concat(boxes.Reverse().Select(b => b.GetChild(0).Get<Text>().Value));
            if (!words.Contains(read) || read != board.SlotWord(slot))
                problems.Add($"{where}: slot {slot + 1} holds \"{board.SlotWord(slot)}\" but reads \"{read}\" right to left");
        }
        return filledRows;
    }

    /// <summary>Chooses each frame's input: a player who is sometimes sure, sometimes careless, sometimes hostile.</summary>
    private sealed class Player(Random random, HeadlessHost host, string[] words)
    {
        private bool down;
        private bool liftNext;
        private Queue<Vector2> path = new();

        private Vector2 AnyPoint() => new(random.NextSingle() * 600 - 30, random.NextSingle() * 1020 - 30);

        private Vector2 ALetter()
        {
            var buttons = Qirtaly.Input.ClickControl.instance!.buttons;
            var centre = CanvasRect.Of(buttons[random.Next(buttons.Length)].Transform).Centre;
            return centre + new Vector2(random.NextSingle() * 30 - 15, random.NextSingle() * 30 - 15);
        }

        private Vector2 Somewhere() => random.Next(3) == 0 ? AnyPoint() : ALetter();

        public void Act()
        {
            if (path.Count > 0)
            {
                host.PointerMove(path.Dequeue());
                // The probe reaches the letter in the next frame; lift then, or (now and then) wander on.
                liftNext = path.Count == 0 && random.Next(4) != 0;
                return;
            }
            if (liftNext)
            {
                liftNext = false;
                host.PointerUp(host.PointerPosition);
                down = false;
                return;
            }
            int roll = random.Next(100);
            if (roll < 4)
                host.PressKey(Keys[random.Next(Keys.Length)]);
            else if (roll < 5)
            {
                // A letter key of an Urdu layout: mostly one of the wheel's letters, now and then another.
                var buttons = Qirtaly.Input.ClickControl.instance!.buttons;
                string letter = random.Next(4) == 0 ? "ژ" : buttons[random.Next(buttons.Length)].GetChild(0).Get<Text>().Value;
                host.PressKey(Keys[random.Next(5)], letter);
            }
            else if (roll < 6)
                host.PointerUp(Somewhere()); // an up with no down, or a second one
            else if (!down && roll < 20)
            {
                // A swipe of one of the level's words, letter by letter; often the list's first word, which
                // the board's copy of the head lets a player find more than once.
                var trace = Qirtaly.Autoplay.TracePath(words[random.Next(3) == 0 ? 0 : random.Next(words.Length)]);
                if (trace is { Count: > 0 })
                {
                    host.PointerDown(trace[0]);
                    down = true;
                    path = new Queue<Vector2>(trace.Skip(1));
                }
            }
            else if (roll < 35)
            {
                host.PointerDown(Somewhere()); // possibly while already down
                down = true;
            }
            else if (down && roll < 80)
                host.PointerMove(Somewhere());
            else if (down && roll < 90)
            {
                host.PointerUp(Somewhere());
                down = false;
            }
        }
    }
}
