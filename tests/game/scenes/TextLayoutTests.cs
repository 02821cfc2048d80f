using System.Numerics;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Menus;
using Qirtaly.Tests.Platform.Text;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>
/// Every text of the game's screens, laid out by its ink as the window host lays it out, in both
/// faces and both layouts: its ink stays inside the canvas, inside its own box and inside the button, box or card it sits on, and no two
/// texts on top (above the last veil) meet. The canvas depends on the window's shape alone, not its
/// size, so each shape is laid out once: 9:16 (the portrait windows of 540×960 and 360×640), 16:9 (the
/// landscape ones of 1229×691, the first window on a 1366×768 laptop, and 1920×1080) and 16:10 (1280×800).
/// </summary>
public sealed class TextLayoutTests
{
    /// <summary>A window of each shape the canvas takes, and the other window sizes of that shape.</summary>
    public static readonly IReadOnlyDictionary<string, (int Width, int Height)[]> Windows = new Dictionary<string, (int, int)[]>
    {
        ["540x960"] = [(540, 960), (360, 640)],
        ["1229x691"] = [(1229, 691), (1920, 1080)],
        ["1280x800"] = [(1280, 800)],
    };

    public static (int Width, int Height) Window(string window) => Windows[window][0];

    public static TheoryData<string, UrduFace, string> Screens()
    {
        var data = new TheoryData<string, UrduFace, string>();
        foreach (var window in Windows.Keys)
        {
            foreach (var face in new[] { UrduFace.Nastaliq, UrduFace.Naskh })
            {
                foreach (var screen in new[] { "main", "categories", "list", "settings", "quit", "level", "level settings", "pause", "bonus words", "complete", "share", "copied", "locked", "tap error", "first level guide", "link over more games", "main with streak", "statistics", "daily", "daily complete" })
                    data.Add(screen, face, window);
            }
        }
        return data;
    }

    internal static HeadlessHost Open(string screen, UrduFace face, string window)
    {
        // A notice over a dialog: its texts meet none of the dialog's.
        if (screen == "link over more games")
            return ReadableTextTests.Open(screen, face, window);
        var size = Window(window);
        var store = new Qirtaly.Platform.Prefs.MemoryPreferenceStore();
        store.SetString(Qirtaly.Menus.FaceChoice.Key, face == UrduFace.Naskh ? "naskh" : "nastaliq");
        // The first level's guide shows only to a store that has done nothing yet.
        if (screen != "first level guide")
            store.SetInt(Qirtaly.Level.StoredKeys.Beginner, 20);
        // The longest numbers the panel shows, and a streak alive today.
        if (screen is "main with streak" or "statistics")
        {
            foreach (var key in new[] { Qirtaly.Level.Statistics.WordsFound, Qirtaly.Level.Statistics.BonusWordsFound, Qirtaly.Level.Statistics.HintsBought,
                         Qirtaly.Level.Statistics.DiamondsEarned, Qirtaly.Level.Statistics.DiamondsSpent, Qirtaly.Level.Statistics.DaysPlayed })
                store.SetInt(key, 123456);
            store.SetInt(Qirtaly.Level.DailyChallenge.StreakKey, 365);
            store.SetInt(Qirtaly.Level.DailyChallenge.BestKey, 1000);
            store.SetInt(Qirtaly.Level.DailyChallenge.LastKey, Qirtaly.Level.Statistics.DayNumber(DateOnly.FromDateTime(DateTime.Now)));
        }
        bool level = screen is "level" or "level settings" or "pause" or "bonus words" or "complete" or "tap error" or "first level guide";
        var host = level ? MenuFixture.Play(Category.Beginner, screen == "first level guide" ? 1 : 3, store, window: size) : MenuFixture.Run(store, window: size);
        host.StepSeconds(1);
        switch (screen)
        {
            case "categories": host.Press("Play", 1.6f); break;
            case "list": host.OpenList("Beginner"); break;
            case "settings": host.Press("Sound", 1.6f); break;
            case "quit": host.World.Find("MainMenu")!.Get<Qirtaly.Menus.MainMenu>().OnQuitbtn(); host.StepSeconds(1.6f); break;
            case "share": host.Press("Share", 1); break;
            case "statistics": host.Press("Statistics", 1.6f); break;
            case "daily": host.Press("DailyPuzzle"); host.StepSeconds(5); break;
            case "daily complete":
                host.Press("DailyPuzzle");
                host.StepSeconds(5);
                foreach (var word in Qirtaly.Level.DailyChallenge.For(host.World, DateOnly.FromDateTime(DateTime.Now)).Level.WordList.Split('\n'))
                {
                    if (Autoplay.CountBoxes() is var (filled, total) && filled == total)
                        break;
                    Autoplay.Swipe(host, word);
                }
                host.StepSeconds(5);
                break;
            case "copied": host.Press("Share", 1); host.Tap(host.World.AllObjects().First(o => o.Name == "Copy")); host.StepSeconds(0.2f); break;
            case "locked": host.OpenList("Beginner"); host.Tap(MenuFixture.LevelButtons(Category.Beginner)[25]); host.StepSeconds(0.6f); break;
            case "level settings": host.Press("Settings", 1.6f); break;
            case "pause": host.Press("Pause", 1.6f); break;
            case "bonus words": host.Press("BonusWords", 1.6f); break;
            case "tap error": host.Tap(host.Shown("WheelTouchArea")); host.Step(); break;
            case "complete":
                var words = MenuFixture.Pack[Category.Beginner][2].WordList.Split('\n');
                foreach (var word in words)
                {
                    if (Autoplay.CountBoxes() is var (filled, total) && filled == total)
                        break;
                    Autoplay.Swipe(host, word);
                }
                host.StepSeconds(5);
                break;
        }
        return host;
    }

    private static (float Left, float Top, float Right, float Bottom) Box(CanvasRect rect) =>
        (rect.Centre.X - MathF.Abs(rect.Size.X) / 2, rect.Centre.Y - MathF.Abs(rect.Size.Y) / 2, rect.Centre.X + MathF.Abs(rect.Size.X) / 2, rect.Centre.Y + MathF.Abs(rect.Size.Y) / 2);

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_leaves_its_box_or_what_it_sits_on_and_none_meets_another(string screen, UrduFace face, string window)
    {
        var host = Open(screen, face, window);
        var canvas = host.World.Canvas.Size;
        var fonts = FontPairTests.Noto();
        var list = host.LastDraw;
        Assert.Equal(face, list.Face);
        fonts.Face = face;

        // What lies under the last veil (a panel's darkening of the canvas) is not read while it is up.
        int top = 0;
        for (int i = 0; i < list.Items.Count; i++)
        {
            var item = list.Items[i];
            if (item.Kind == DrawKind.Image && item.Rect.Size.X >= host.World.Canvas.Width && item.Rect.Size.Y >= host.World.Canvas.Height)
                top = i;
        }
        var inks = new List<(string Name, InkBox Ink)>();
        var problems = new List<string>();
        for (int i = top; i < list.Items.Count; i++)
        {
            var item = list.Items[i];
            if (item.Kind != DrawKind.Text || MathF.Abs(item.Rect.AngleDegrees) > 0.01f)
                continue;
            var ink = fonts.Arrange(item.Text, item.FontSize, item.LineSpacing, item.Rect.Size, item.Align).Ink;
            if (ink.IsEmpty)
                continue;
            ink = ink.Offset(item.Rect.Centre.X, item.Rect.Centre.Y);
            string name = $"{item.Owner.Name} '{item.Text.Replace('\n', ' ')}'";
            var own = Box(item.Rect);
            const float slack = 0.5f;
            if (ink.Left < own.Left - slack || ink.Right > own.Right + slack || ink.Top < own.Top - slack || ink.Bottom > own.Bottom + slack)
                problems.Add($"{name} leaves its box");
            // A text in a scrolling list is cut to the list's area, which may run beyond the canvas.
            if (item.Clip is null && (ink.Left < -slack || ink.Right > canvas.X + slack || ink.Top < -slack || ink.Bottom > canvas.Y + slack))
                problems.Add($"{name} leaves the canvas");
            // The button, box or card it sits on: its parent's image, when the text's middle is on it (a
            // caption under a round button is not on the button); a list is clipped to its area instead.
            if (item.Owner.Parent?.GetComponent<Image>() is { } under && under.Color.A > 0 && item.Clip is null
                && CanvasRect.Of(under.Transform).Contains(item.Rect.Centre))
            {
                var back = Box(CanvasRect.Of(under.Transform));
                if (ink.Left < back.Left - slack || ink.Right > back.Right + slack || ink.Top < back.Top - slack || ink.Bottom > back.Bottom + slack)
                    problems.Add($"{name} leaves {item.Owner.Parent.Name}");
            }
            if (item.Clip is { } clip)
            {
                var area = Box(clip);
                if (ink.Bottom > area.Top && ink.Top < area.Bottom && (ink.Left < area.Left - slack || ink.Right > area.Right + slack))
                    problems.Add($"{name} is cut at the sides of its scrolling area");
            }
            foreach (var (other, otherInk) in inks)
            {
                if (ink.Left < otherInk.Right && otherInk.Left < ink.Right && ink.Top < otherInk.Bottom && otherInk.Top < ink.Bottom)
                    problems.Add($"{name} meets {other}");
            }
            inks.Add((name, ink));
        }
        Assert.True(inks.Count > 0, "no text drawn");
        Assert.True(problems.Count == 0, $"{screen} in {face} at {window}:\n" + string.Join("\n", problems));
    }
}
