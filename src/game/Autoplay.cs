using System.Globalization;
using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;

namespace Qirtaly;

/// <summary>
/// Plays levels as a player who knows the answers: for each word of the level's list, the pointer
/// goes down on the wheel at the word's first letter, moves over the letter buttons of the rest, and
/// lifts, through the same input path as a mouse.
/// </summary>
public static class Autoplay
{
    public sealed record LevelResult(Category Category, int Number, int WordsSwiped, int BoxesFilled, int Boxes, long Frames)
    {
        public bool Full => Boxes > 0 && BoxesFilled == Boxes;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{LevelAddress.Name(Category)} {Number}: {WordsSwiped} words swiped, {BoxesFilled}/{Boxes} boxes filled, {Frames} frames");
    }

    /// <summary>The canvas points of the letter buttons that spell a word, one unused button per letter; null when the wheel cannot spell it.</summary>
    public static List<Vector2>? TracePath(string word)
    {
        var buttons = ClickControl.instance!.buttons;
        var used = new bool[buttons.Length];
        var points = new List<Vector2>();
        int at = 0;
        while (at < word.Length)
        {
            int found = -1;
            for (int b = 0; b < buttons.Length && found < 0; b++)
            {
                var letter = buttons[b].GetChild(0).Get<Text>().Value;
                if (!used[b] && letter.Length > 0 && string.CompareOrdinal(word, at, letter, 0, letter.Length) == 0)
                    found = b;
            }
            if (found < 0)
                return null;
            used[found] = true;
            points.Add(CanvasRect.Of(buttons[found].Transform).Centre);
            at += buttons[found].GetChild(0).Get<Text>().Value.Length;
        }
        return points;
    }

    /// <summary>Swipes a word: down on its first letter, one frame on each further letter, up, and the frame in which the board checks it.</summary>
    public static bool Swipe(HeadlessHost host, string word)
    {
        var path = TracePath(word);
        if (path is null || path.Count == 0)
            return false;
        host.PointerDown(path[0]);
        host.Step();
        for (int i = 1; i < path.Count; i++)
        {
            host.PointerMove(path[i]);
            host.Step();
        }
        host.PointerUp(path[^1]);
        host.Step();
        host.Step();
        return true;
    }

    /// <summary>Counts the shown letter boxes that show the filled sprite.</summary>
    public static (int Filled, int Total) CountBoxes()
    {
        var boxes = ClickControl.instance!.lbboxes;
        var filled = CharObject.instance!.emptybtn;
        int count = 0;
        foreach (var box in boxes)
        {
            if (box.Get<Image>().Sprite == filled)
                count++;
        }
        return (count, boxes.Length);
    }

    /// <summary>What a whole game of autoplay did.</summary>
    public sealed record GameResult(List<LevelResult> Levels, long Frames, string? Failure)
    {
        public bool AllFull => Failure is null && Levels.Count > 0 && Levels.All(l => l.Full);
    }

    /// <summary>
    /// Plays the whole game as a player would, from the splash: through the menu to beginner 1, each
    /// board filled by swiping; it waits for the level-complete panel, for the coins to land and the
    /// counter to rise by the reward, then presses Next; at a category's end it goes back through the
    /// level list to the next category. Every press is a tap on the real button.
    /// </summary>
    public static GameResult PlayGame(HeadlessHost host, LevelPack pack, Action<LevelResult>? each = null)
    {
        var world = host.World;
        long start = world.Time.Frame;
        var results = new List<LevelResult>();
        string? Fail(string why) => why;
        try
        {
            Until(host, () => world.SceneIndex == Scenes.Scenes.Menu, "the menu after the splash");
            host.Step();
            foreach (var category in Categories.All.Select(row => row.Key))
            {
                OpenCategory(host, category);
                Tap(host, "Level: 0");
                Until(host, () => world.SceneIndex == Scenes.Scenes.Level, "level 1 of " + LevelAddress.Name(category));
                for (int number = 1; ; number++)
                {
                    var level = pack[category][number - 1];
                    int before = world.Preferences.GetInt(StoredKeys.Diamonds, 0);
                    var result = PlayShownLevel(host, category, number, level.WordList);
                    results.Add(result);
                    each?.Invoke(result);
                    if (!result.Full)
                        return new GameResult(results, world.Time.Frame - start, Fail($"{result} was left unfilled"));
                    var record = GameManager.instance!;
                    Until(host, () => RewardLanded(record) && record.totaldiamondstxt!.Value == (before + record.diamondstoadd).ToString(CultureInfo.InvariantCulture), "the reward of " + result);
                    Tap(host, "Next");
                    Until(host, () => world.SceneIndex != Scenes.Scenes.Level || GameManager.instance != record, "the next level or the level list");
                    if (world.SceneIndex == Scenes.Scenes.Menu)
                    {
                        host.Step(); // the menu's first frame opens the list the level asked for
                        break;
                    }
                }
            }
        }
        catch (TimeoutException e)
        {
            return new GameResult(results, world.Time.Frame - start, Fail($"stuck in scene {world.SceneIndex}: {e.Message}"));
        }
        return new GameResult(results, world.Time.Frame - start, null);
    }

    /// <summary>The level-complete panel is up and its coins have landed.</summary>
    private static bool RewardLanded(GameManager record) => record.completepanel!.ActiveSelf && record.adddiamonds && !record.coinsanim!.ActiveSelf;

    /// <summary>Runs frames until the shown level's reward has landed; false when it did not within ten seconds.</summary>
    public static bool WaitForReward(HeadlessHost host)
    {
        var record = GameManager.instance!;
        try
        {
            host.StepUntil(() => RewardLanded(record), 600);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>From wherever the menu stands, the category's level list, slid in and usable.</summary>
    private static void OpenCategory(HeadlessHost host, Category category)
    {
        var menu = MainMenu.instance!;
        if (menu.rateus_panel!.ActiveSelf)
            Tap(host, "Later", 1.6f);
        // A category's end comes back to its list: its back button leads to the category screen.
        foreach (var list in menu.levelpanels.OfType<Platform.Engine.SceneObject>())
        {
            if (!list.ActiveSelf)
                continue;
            // A button is pressed where it rests: wait for the list to slide in and its back button to be usable.
            var back = list.GetChild(1);
            Until(host, () => back.Get<Button>().Interactable && !back.Get<Animator>().IsSliding, "the list's back button to be usable");
            host.Tap(list.GetChild(1));
            host.StepSeconds(MainMenu.SlideSeconds + 0.1f);
        }
        if (menu.mainpanel!.ActiveSelf)
            Tap(host, "Play", MainMenu.SlideSeconds + 0.1f);
        Tap(host, Categories.Of(category).English, MainMenu.SlideSeconds + 0.1f);
        ScrollToTop(host, category);
    }

    /// <summary>
    /// The list opens at the next level to play, so with stored progress its first level may be out of sight:
    /// the wheel, over the list, scrolls it back to the top as a player would.
    /// </summary>
    internal static void ScrollToTop(HeadlessHost host, Category category)
    {
        var menu = MainMenu.instance!;
        var panel = menu.levelpanels[Categories.Of(category).Index]!;
        var list = panel.GetComponentInChildren<ScrollView>() ?? throw new TimeoutException("the level list does not scroll");
        host.PointerMove(CanvasRect.Of(list.Transform).Centre);
        for (int notches = 0; list.Offset > 0 && notches < 1000; notches++)
        {
            host.Wheel(1);
            host.Step();
        }
    }

    private static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        try
        {
            host.StepUntil(condition, 600);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"waited ten seconds for {what}");
        }
    }

    private static void Tap(HeadlessHost host, string name, float thenSeconds = 0)
    {
        var target = host.World.Find(name) ?? throw new TimeoutException($"'{name}' is not shown");
        host.Tap(target);
        if (thenSeconds > 0)
            host.StepSeconds(thenSeconds);
    }

    /// <summary>Plays the level shown now: its words in list order until the board is full.</summary>
    public static LevelResult PlayShownLevel(HeadlessHost host, Category category, int number, string wordList)
    {
        long start = host.World.Time.Frame;
        host.Step();
        int swiped = 0;
        // The words that fill a row, in the list's order: a bonus word fills none, so the board needs none
        // (and the diamonds a game of autoplay earns are the levels' rewards alone).
        foreach (var word in wordList.Split('\n'))
        {
            if (CountBoxes() is var (f, t) && f == t && t > 0)
                break;
            if (word.Length >= 2 && CharObject.instance is { } board && board.HasFreeRow(word.Length) && Swipe(host, word))
                swiped++;
        }
        var (filled, total) = CountBoxes();
        return new LevelResult(category, number, swiped, filled, total, host.World.Time.Frame - start);
    }
}
