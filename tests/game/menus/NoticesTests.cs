using Microsoft.Data.Sqlite;
using Qirtaly.Menus;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using Qirtaly.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>What the player is told in the game, not only in the log: a store moved aside (once, with where it went) and where a screenshot went.</summary>
public sealed class NoticesTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test, since xUnit builds a new instance for each one; Dispose deletes it
    /// with whatever the store left there.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("qirtaly-notices-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static Notices Of(HeadlessHost host) => host.World.Find(Notices.ObjectName)!.Get<Notices>();

    [Fact]
    public void A_store_moved_aside_is_told_in_the_game_once_with_what_was_wrong_and_where_it_went()
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens and moves it.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(data, "prefs.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The view offers the name prefs and a readable row, so what the store objects to is
            // its being a view.
            command.CommandText = "PRAGMA application_id = 1365865076; CREATE VIEW prefs AS SELECT 'Diamonds' AS key, 1 AS kind, 900 AS value";
            command.ExecuteNonQuery();
        }
        using var store = SqlitePreferenceStore.Open(data, new Log(null));
        string keptAs = store.MovedAside!.KeptAs;

        var host = Run(store);

        var notices = Of(host);
        Assert.Equal(
            $"Your saved progress could not be used: its 'prefs' is a view, not the game's table. The game started afresh; the old file was kept as {Notices.ForPlayer(keptAs)}.",
            notices.Showing);
        var card = notices.SceneObject.GetChild(0);
        // Local Y grows upwards, so the greater value is the upper line.
        Assert.True(card.GetChild(0).Transform.LocalPosition.Y > card.GetChild(1).Transform.LocalPosition.Y, "the Urdu line is not above the English one");
        Assert.Contains(card.GetChild(0).Get<Text>().Value, c => c is >= '\u0600' and <= '\u06FF');
        // It stays for its time, then goes; a scene loaded again does not tell it again.
        host.StepSeconds(Notices.ShowSeconds + 0.1f);
        Assert.False(notices.IsShown);
        host.World.LoadScene(Qirtaly.Scenes.Scenes.Menu);
        host.Step(3);
        Assert.False(notices.IsShown);
        // Shown outlives the card, so a second telling after the reload would be counted here even
        // if it had already closed.
        Assert.Single(notices.Shown);
    }

    [Fact]
    public void A_tap_on_the_card_closes_it_and_the_next_notice_follows()
    {
        var host = Run();
        var notices = Of(host);
        notices.Tell("پہلا", "First");
        notices.Tell("دوسرا", "Second");
        Assert.Equal("First", notices.Showing);

        // One tap both closes the first card and brings up the second, with no step in between.
        host.Tap(notices.SceneObject.GetChild(0));
        Assert.Equal("Second", notices.Showing);
        host.Tap(notices.SceneObject.GetChild(0));
        Assert.False(notices.IsShown);
    }

    [Fact]
    public void A_screenshot_the_host_saved_is_told_with_where_it_went()
    {
        var host = Run();
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || home == "/")
            Assert.Skip("HOME is not set to a home folder, so no path can be written with ~");

        host.World.ReportScreenshot(Path.Combine(home, "Pictures", "qirtaly-20260101-120000.png"));
        host.Step();

        Assert.Equal("Screenshot saved as ~/Pictures/qirtaly-20260101-120000.png.", Of(host).Showing);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("screenshot saved as", StringComparison.Ordinal));
    }

    // What is told while a dialog is open: a link that did not open (first, as a dialog's own button makes it), where a
    // screenshot went, progress that cannot be saved (the longest), and a mail written out.
    private static readonly (string Urdu, string English, string? Message)[] Told =
    [
        ("یہ لنک کھولنے کا کوئی پروگرام نہیں ملا۔\nاس کا پتا کلپ بورڈ پر نقل کر دیا گیا ہے۔", "No program on this computer opens links, so https://qirtaly.org/apps was not opened. The address is copied to the clipboard.", null),
        ("تصویر محفوظ ہو گئی۔", "Screenshot saved as ~/Pictures/qirtaly-20260101-120000.png.", null),
        ("پیش رفت محفوظ نہیں ہو پا رہی: ڈسک بھر گئی ہے۔\nتب تک پیش رفت صرف اس وقت تک محفوظ رہے گی جب تک کھیل کھلا ہے۔",
            "Progress cannot be saved: the disk holding ~/.local/share/qirtaly is full. Free some space; until then your progress is kept only while the game runs.", null),
        ("ای میل بھیجنے کا کوئی پروگرام نہیں ملا۔\nپیغام کلپ بورڈ پر نقل کر دیا گیا ہے۔", "No program on this computer sends e-mail, so the message was not opened. It is copied to the clipboard, to send yourself:",
            "Subject: Qirtaly\n\n" + Share.Body),
    ];

    public static TheoryData<string, string> Dialogs()
    {
        var data = new TheoryData<string, string>();
        foreach (var window in new[] { "540x960", "1229x691" })
        {
            foreach (var dialog in new[] { "settings", "reset question", "more games", "quit", "rate", "share", "level settings", "pause", "bonus words", "complete", "like", "plus diamonds", "no video" })
                data.Add(dialog, window);
        }
        return data;
    }

    /// <summary>
    /// Over each dialog of the game, in both layouts, each notice in turn: a card that is shown stands clear of the
    /// dialog's card and of its heading, inside the canvas, its texts at 0.8 of their size at the least. Over a dialog
    /// with a link button, the link's notice is shown at once; any other may wait for the dialog to close.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void No_notice_covers_an_open_dialogs_card_or_its_heading(string dialog, string window)
    {
        var host = ReadableTextTests.Open(dialog, Qirtaly.Platform.Text.UrduFace.Nastaliq, window);
        var notices = Of(host);
        var canvas = host.World.Canvas.Size;
        var cards = host.World.FindAllWithTag(Qirtaly.Platform.Engine.SceneObject.DialogTag);
        Assert.NotEmpty(cards);
        var frames = cards.Select(c => ("the card", CanvasRect.Of(c.Transform))).ToList();
        // The dialog's heading: its lines' boxes, on the card or on the panel it stands on.
        static IEnumerable<Qirtaly.Platform.Engine.SceneObject> Within(Qirtaly.Platform.Engine.SceneObject o) => o.Children.Where(c => c.ActiveSelf).SelectMany(c => Within(c).Prepend(c));
        var headings = cards.SelectMany(c => Within(c.Parent ?? c)).Where(o => o.Name == "Heading")
            .SelectMany(h => h.ChildCount > 0 ? h.Children : [h]).Select(t => ("the heading", CanvasRect.Of(t.Transform))).ToList();
        Assert.NotEmpty(headings);
        foreach (var (urdu, english, message) in Told)
            notices.Tell(urdu, english, message);

        var card = notices.SceneObject.GetChild(0);
        var problems = new List<string>();
        int shown = 0;
        for (; shown < Told.Length; shown++)
        {
            host.Step(2);
            if (!notices.IsShown)
                break;
            var rect = CanvasRect.Of(card.Transform);
            foreach (var (what, other) in frames.Concat(headings))
            {
                if (rect.Left < other.Right - 0.5f && other.Left < rect.Right - 0.5f && rect.Top < other.Bottom - 0.5f && other.Top < rect.Bottom - 0.5f)
                    problems.Add($"'{Told[shown].English}' covers {what} of the dialog");
            }
            if (rect.Left < 0 || rect.Top < 0 || rect.Right > canvas.X || rect.Bottom > canvas.Y)
                problems.Add($"'{Told[shown].English}' leaves the canvas");
            if (card.Transform.WorldScale.Y < 0.8f)
                problems.Add($"'{Told[shown].English}' is shrunk to {card.Transform.WorldScale.Y:0.00}");
            Assert.Equal(Told[shown].English, notices.Showing);
            host.Tap(card);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        if (dialog is "more games" or "rate" or "like")
            Assert.True(shown > 0, "the link's notice waits over the dialog that has the link");
    }

    /// <summary>A notice with no room beside a dialog waits, its time standing still, and shows when the dialog closes.</summary>
    [Fact]
    public void A_notice_with_no_room_beside_a_dialog_shows_when_the_dialog_closes()
    {
        var host = ReadableTextTests.Open("settings", Qirtaly.Platform.Text.UrduFace.Nastaliq, "1229x691");
        var notices = Of(host);
        notices.Tell(Told[2].Urdu, Told[2].English);
        host.StepSeconds(Notices.ShowSeconds + 1);
        Assert.False(notices.IsShown);

        host.Press("Back", 2);
        Assert.Equal(Told[2].English, notices.Showing);
        host.StepSeconds(Notices.ShowSeconds - 3);
        Assert.True(notices.IsShown);
    }
}
