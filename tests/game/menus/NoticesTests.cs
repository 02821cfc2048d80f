/*
 * Checks the notice card by running the menu on a headless host and reading the Notices component
 * found in its world by name. A notice gets there in three ways here: from a preference store that
 * was moved aside when opened, from a direct Tell, and from a screenshot reported to the world.
 * Showing gives the English line on display, while Shown keeps what has been told, also after the
 * card has closed.
 */
using Microsoft.Data.Sqlite;
using Qirtaly.Menus;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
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
}
