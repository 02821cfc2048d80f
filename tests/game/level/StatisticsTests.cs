using System.Globalization;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>
/// The statistics panel tells what the player did, as they did it: a level played with a hint, its words and a
/// bonus word, then the menu's panel read as it is drawn. The days played count each later date once.
/// </summary>
public sealed class StatisticsTests
{
    /// <summary>The panel's rows as drawn: each row's English name and its number, in the digits the screen shows.</summary>
    private static Dictionary<string, string> Panel(HeadlessHost host)
    {
        var drawn = host.LastDraw.Items.Where(i => i.Kind == DrawKind.Text).ToDictionary(i => i.Owner, i => i.Text);
        return host.Shown("StatisticsPanel").GetChild(0).Children.Where(c => c.Name == "Row").ToDictionary(
            row => drawn[row.Children.First(c => c.Name == "English")],
            row => drawn[row.Children.First(c => c.Name == "Value")]);
    }

    [Fact]
    public void A_level_played_with_a_hint_and_a_bonus_word_is_told_by_the_menus_statistics()
    {
        var (category, number, bonus) = UnfinishedBoardTests.LevelWithABonusWord();
        var store = Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Diamonds, 200), (StoredKeys.Rate, 0));
        var host = Play(category, number, store);
        UnfinishedBoardTests.HintAWordAndABonusWord(host, category, number, bonus);
        var result = Autoplay.PlayShownLevel(host, category, number, Pack[category][number - 1].WordList);
        Assert.True(result.Full);
        Assert.True(Autoplay.WaitForReward(host));
        // The word the hint showed was bought, not found, though it was swiped too: every other row was a word found.
        int found = store.GetInt(Statistics.WordsFound);
        Assert.Equal(LevelRules.RowsByLength(Pack[category][number - 1].Slots).Sum() - 1, found);

        host = Run(store);
        host.StepSeconds(1);
        host.Press("Statistics", 1.6f);
        var rows = Panel(host);
        string Urdu(int n) => Qirtaly.Platform.Text.Digits.Write(n.ToString(CultureInfo.InvariantCulture), Qirtaly.Platform.Text.DigitStyle.Urdu);
        // Out of the 100 beginner levels, or the 32 intermediate ones.
        var (name, levels) = category == Category.Beginner ? ("Beginner levels", 100) : ("Intermediate levels", 32);
        Assert.Equal(Urdu(store.GetInt(Categories.Of(category).SaveKey)) + "/" + Urdu(levels), rows[name]);
        Assert.Equal(Urdu(number), Urdu(store.GetInt(Categories.Of(category).SaveKey)));
        Assert.Equal(Urdu(found), rows["Words found"]);
        Assert.Equal("۱", rows["Bonus words found"]);
        Assert.Equal("۱", rows["Hints bought"]);
        Assert.Equal("۳۰", rows["Diamonds earned"]);
        Assert.Equal("۶۰", rows["Diamonds spent"]);
        Assert.Equal("۰", rows["Daily streak"]);
        Assert.Equal("۱", rows["Days played"]);
        Assert.Equal(11, rows.Count);
        // Back closes it, and the main screen is there again.
        host.Press("Back", 1.6f);
        Assert.False(host.IsShown("StatisticsPanel"));
        Assert.True(host.IsShown("Play"));
    }

    [Theory]
    // the local dates the game is started on, and the days played they count
    [InlineData("2027-01-03", 1)]
    [InlineData("2027-01-03 2027-01-03", 1)]
    [InlineData("2027-01-03 2027-01-04 2027-01-10", 3)]
    [InlineData("2024-02-28 2024-02-29 2024-03-01", 3)]
    [InlineData("2023-12-31 2024-01-01", 2)]
    // A clock set back counts nothing until the date passes the last one counted.
    [InlineData("2027-01-05 2027-01-02 2027-01-05 2027-01-06", 2)]
    public void Each_later_date_the_game_is_played_on_counts_one_day(string dates, int days)
    {
        var store = new MemoryPreferenceStore();
        foreach (var date in dates.Split(' '))
            Statistics.Played(store, DateOnly.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture));
        Assert.Equal(days, store.GetInt(Statistics.DaysPlayed));
    }
}
