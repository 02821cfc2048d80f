using System.Globalization;
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using Qirtaly.Tests.Platform.Hosts;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>
/// The daily puzzle as a player meets it: opened from the main menu, played to the end, paid once a date,
/// kept when left, and the streak of days in a row over dates that run on, skip, or go back.
/// </summary>
public sealed class DailyPlayTests
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(DateTime.Now);

    private static DateOnly Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The menu's daily puzzle, for a date: the button's own path, with the date it is pressed on.</summary>
    private static HeadlessHost OpenDaily(IPreferenceStore store, DateOnly date, HeadlessHost? host = null)
    {
        host ??= Run(store);
        host.StepSeconds(1);
        var board = CharObject.instance;
        LevelsHandler.instance!.DailyInput(date);
        WaitForBoard(host, board);
        return host;
    }

    /// <summary>Runs frames until a level scene's board other than <paramref name="previous"/> is set out.</summary>
    private static void WaitForBoard(HeadlessHost host, CharObject? previous)
    {
        host.StepUntil(() => CharObject.instance is { } board && board != previous && GameManager.instance is not null, 900);
        host.StepSeconds(1);
    }

    /// <summary>What the board shows: the wheel's letters (in any order) and every row's letters.</summary>
    private static string Board() =>
        string.Join(" ", ClickControl.instance!.buttons.Where(b => b.ActiveInHierarchy).Select(b => b.GetComponentInChildren<Text>()!.Value).Order(StringComparer.Ordinal)) + " | " + string.Join("|", Enumerable.Range(1, CharObject.SlotCount).Select(LevelFixture.BoxLetters));

    private static Autoplay.LevelResult PlayToTheEnd(HeadlessHost host, DateOnly date)
    {
        var daily = DailyChallenge.For(host.World, date);
        return Autoplay.PlayShownLevel(host, Category.Beginner, 1, daily.Level.WordList);
    }

    public static TheoryData<string> Dates => new() { "2020-01-01", "2020-02-29", "2023-12-31", "2024-01-01", "2024-02-29", "2025-03-01", "2099-12-31", "2100-12-31" };

    [Theory]
    [MemberData(nameof(Dates))]
    public void A_dates_puzzle_is_finished_through_the_menu_pays_60_once_and_is_the_same_on_another_run(string dateText)
    {
        var date = Day(dateText);
        var store = Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Diamonds, 100), (StoredKeys.Rate, 0));
        var host = OpenDaily(store, date);
        string before = Board();
        var result = PlayToTheEnd(host, date);
        Assert.True(result.Full, result.ToString());
        Assert.True(Autoplay.WaitForReward(host));
        host.Step();
        string full = Board();
        Assert.Equal(160, store.GetInt(StoredKeys.Diamonds));
        Assert.Equal("160", GameManager.instance!.totaldiamondstxt!.Value);
        Assert.Equal("Daily puzzle complete: " + date.ToString("d MMMM yyyy", CultureInfo.InvariantCulture), GameManager.instance.cmplvltxt!.Value);
        Assert.True(host.Shown("Reward").ActiveInHierarchy);
        Assert.False(store.HasKey(UnfinishedBoards.Key));

        // Played again the same day: a fresh board, and nothing paid.
        host = OpenDaily(store, date);
        Assert.Equal(before, Board());
        Assert.True(PlayToTheEnd(host, date).Full);
        host.StepSeconds(5);
        Assert.True(GameManager.instance!.completepanel!.ActiveSelf);
        Assert.False(host.IsShown("Reward"));
        Assert.Equal(160, store.GetInt(StoredKeys.Diamonds));

        // Another run, another store: the same letters, the same rows.
        var other = OpenDaily(Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Rate, 0)), date);
        Assert.Equal(before, Board());
        Assert.True(PlayToTheEnd(other, date).Full);
        Assert.Equal(full, Board());
    }

    [Fact]
    public void Todays_puzzle_left_half_done_opens_as_it_was_and_finishing_it_starts_the_streak_on_the_menu()
    {
        var store = Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Rate, 0));
        var host = Run(store);
        host.StepSeconds(1);
        Assert.Equal("", host.Shown("DailyStreak").Children.First(c => c.Name == "English").Get<Text>().Value);
        host.Press("DailyPuzzle");
        WaitForBoard(host, null);
        var daily = DailyChallenge.For(host.World, Today);
        string rowWord = daily.Level.WordList.Split('\n').First(w => LevelFixture.ShownBoard.HasFreeRow(w.Length));
        Assert.True(Autoplay.Swipe(host, rowWord));
        host.StepSeconds(1);
        string left = Board();
        Assert.NotEqual(0, Autoplay.CountBoxes().Filled);

        // Back to the menu through the pause menu, and the button again.
        host.Press("Pause", 1.6f);
        host.Press("Menu");
        host.StepUntil(() => host.IsShown("DailyPuzzle"), 900);
        host.StepSeconds(1.6f);
        var before = CharObject.instance;
        host.Press("DailyPuzzle");
        WaitForBoard(host, before);
        Assert.Equal(left, Board());

        Assert.True(PlayToTheEnd(host, Today).Full);
        Assert.True(Autoplay.WaitForReward(host));
        Assert.Equal(60, store.GetInt(StoredKeys.Diamonds));
        Assert.Equal(1, store.GetInt(DailyChallenge.StreakKey));
        Assert.Equal(1, store.GetInt(DailyChallenge.BestKey));
        // The complete panel's way on is the menu, whose main screen tells the streak.
        host.Tap(GameManager.instance!.completepanel!.GetChild(0).Children.First(c => c.Name == "Levels"));
        host.StepUntil(() => host.IsShown("DailyStreak"), 900);
        host.StepSeconds(1.6f);
        Assert.Equal("Daily puzzle: 1 day in a row, best 1", host.Shown("DailyStreak").Children.First(c => c.Name == "English").Get<Text>().Value);
    }

    [Fact]
    public void Todays_puzzles_on_days_in_a_row_make_the_streak_the_main_screen_tells_and_a_missed_day_ends_it()
    {
        var store = Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Rate, 0));
        string Line(HeadlessHost host) => host.Shown("DailyStreak").Children.First(c => c.Name == "English").Get<Text>().Value;
        foreach (var (day, line) in new[] { ("2028-02-28", "Daily puzzle: 1 day in a row, best 1"), ("2028-02-29", "Daily puzzle: 2 days in a row, best 2"), ("2028-03-02", "Daily puzzle: 1 day in a row, best 2") })
        {
            var now = Day(day).ToDateTime(new TimeOnly(23, 30));
            var host = OpenDaily(store, Day(day), Run(store, now: now));
            Assert.True(PlayToTheEnd(host, Day(day)).Full);
            Assert.True(Autoplay.WaitForReward(host));
            host.Tap(GameManager.instance!.completepanel!.GetChild(0).Children.First(c => c.Name == "Levels"));
            host.StepUntil(() => host.IsShown("DailyStreak"), 900);
            host.StepSeconds(1.6f);
            Assert.Equal(line, Line(host));
        }
        // Two days later, with none played between: the streak is gone from the line, the best stays.
        var later = Run(store, now: new DateTime(2028, 3, 4, 9, 0, 0));
        later.StepSeconds(1);
        Assert.Equal("Daily puzzle: 0 days in a row, best 2", Line(later));
        Assert.Equal(3 * 60, store.GetInt(StoredKeys.Diamonds));
    }

    [Theory]
    [InlineData("1970-01-01")]
    [InlineData("2019-12-31")]
    [InlineData("2101-01-01")]
    public void A_clock_outside_the_puzzles_years_leaves_the_daily_button_unusable_and_the_menu_whole(string today)
    {
        var host = Run(Store((StoredKeys.Rate, 0)), now: Day(today).ToDateTime(new TimeOnly(12, 0)), window: (1229, 691));
        host.StepSeconds(1);
        Assert.False(host.Shown("DailyPuzzle").Get<Button>().Interactable);
        host.Press("DailyPuzzle", 4);
        Assert.Null(CharObject.instance);
        Assert.True(host.IsShown("Play"));
        Assert.True(host.IsShown("TipOfTheDay"));
    }

    /// <summary>
    /// Puzzles finished, each as "puzzle date@clock date" (the clock's local date when it was finished), then the
    /// day the menu is looked at, the streak it shows and the best, and the diamonds paid in all.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Sequences => new()
    {
        { "2027-01-01@2027-01-01 2027-01-02@2027-01-02 2027-01-03@2027-01-03", "2027-01-03", 3, 3, 180 },
        // The day after the last is still the streak's, the day after that is not.
        { "2027-01-01@2027-01-01 2027-01-02@2027-01-02", "2027-01-03", 2, 2, 120 },
        { "2027-01-01@2027-01-01 2027-01-02@2027-01-02", "2027-01-04", 0, 2, 120 },
        // A day missed: the streak starts again at one, the best stays.
        { "2027-01-01@2027-01-01 2027-01-02@2027-01-02 2027-01-04@2027-01-04", "2027-01-04", 1, 2, 180 },
        // Over a year's end and a leap day; a year without a leap day goes from the 28th to the 1st.
        { "2023-12-30@2023-12-30 2023-12-31@2023-12-31 2024-01-01@2024-01-01", "2024-01-01", 3, 3, 180 },
        { "2024-02-28@2024-02-28 2024-02-29@2024-02-29 2024-03-01@2024-03-01", "2024-03-01", 3, 3, 180 },
        { "2023-02-28@2023-02-28 2023-03-01@2023-03-01", "2023-03-01", 2, 2, 120 },
        // The same puzzle twice in a day pays once and counts once.
        { "2027-01-01@2027-01-01 2027-01-01@2027-01-01", "2027-01-01", 1, 1, 60 },
        // An earlier date's puzzle pays, but is not today's: the streak is today's puzzles alone.
        { "2027-01-01@2027-01-01 2026-12-31@2027-01-02", "2027-01-02", 1, 1, 120 },
        // The clock set back: today's puzzle of the earlier date pays, the streak is left as it was, and shows
        // still; with the clock right again the streak goes on.
        { "2027-01-05@2027-01-05 2027-01-03@2027-01-03", "2027-01-03", 1, 1, 120 },
        { "2027-01-05@2027-01-05 2027-01-03@2027-01-03 2027-01-06@2027-01-06", "2027-01-06", 2, 2, 180 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_streak_counts_todays_puzzles_on_days_in_a_row(string finished, string lookedAt, int streak, int best, int paid)
    {
        var store = new MemoryPreferenceStore();
        foreach (var step in finished.Split(' '))
        {
            var parts = step.Split('@');
            store.Apply([.. DailyChallenge.Finishing(store, Day(parts[0]), Day(parts[1]), out _)]);
        }
        Assert.Equal((streak, best), DailyChallenge.Streak(store, Day(lookedAt)));
        Assert.Equal(paid, store.GetInt(StoredKeys.Diamonds));
    }

    [Fact]
    public void The_command_line_plays_a_dates_puzzle_and_prints_the_same_rows_on_every_run()
    {
        string[] Run(string date)
        {
            string data = Path.Combine(Path.GetTempPath(), "qirtaly-daily-" + Guid.NewGuid().ToString("N"));
            var outcome = WindowProbeRunner.RunGame(["--headless", "--autoplay", "--level", "daily:" + date, "--data-dir", data]);
            if (Directory.Exists(data))
                Directory.Delete(data, true);
            Assert.True(outcome.ExitCode == 0, outcome.Errors + outcome.Output);
            return [.. outcome.Output.Split('\n').Where(line => line.StartsWith("daily ", StringComparison.Ordinal))];
        }
        var first = Run("2024-02-29");
        Assert.Equal(first, Run("2024-02-29"));
        Assert.Matches(@"^daily 2024-02-29: wheel (\S+ ){3,}\S+; rows \S+( \S+)+$", first[0]);
        Assert.Matches(@"^daily 2024-02-29: \d+ words swiped, (\d+)/\1 boxes filled$", first[1]);
        Assert.NotEqual(first[0], Run("2024-03-01")[0]);
    }
}
