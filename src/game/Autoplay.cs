using System.Globalization;
using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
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

    /// <summary>Plays the level shown now: its words in list order until the board is full.</summary>
    public static LevelResult PlayShownLevel(HeadlessHost host, Category category, int number, string wordList)
    {
        long start = host.World.Time.Frame;
        host.Step();
        int swiped = 0;
        foreach (var word in wordList.Split('\n'))
        {
            if (CountBoxes() is var (f, t) && f == t && t > 0)
                break;
            if (word.Length >= 2 && Swipe(host, word))
                swiped++;
        }
        var (filled, total) = CountBoxes();
        return new LevelResult(category, number, swiped, filled, total, host.World.Time.Frame - start);
    }
}
