using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>
/// Bonus words pay: every ten new ones, 30 diamonds, flying from the bonus button. A word counts once in its
/// level, however often it is swiped and however often the level is played again. Played through the shipped scenes.
/// </summary>
public sealed class BonusMeterTests
{
    /// <summary>Levels of the shipped pack with a listed word of a length no row has: a bonus word whatever else is found.</summary>
    private static IEnumerable<(Category Category, int Number, string Bonus)> LevelsWithABonusWord()
    {
        foreach (var category in new[] { Category.Beginner, Category.Intermediate })
        {
            foreach (var level in Pack[category])
            {
                var rows = LevelRules.RowsByLength(level.Slots);
                if (level.Presets.Count > 0)
                    continue;
                if (level.WordList.Split('\n').FirstOrDefault(w => w.Length is >= 2 and <= 5 && rows[w.Length] == 0) is { } bonus)
                    yield return (category, level.Number, bonus);
            }
        }
    }

    private static string MeterLine(HeadlessHost host) =>
        host.World.AllObjects().First(o => o.Name == "MeterEnglish").Get<Text>().Value;

    private static void SwipeBonus(HeadlessHost host, string word, AnswerKind expected)
    {
        Assert.True(Autoplay.Swipe(host, word));
        Assert.Equal(expected, LevelFixture.ShownBoard.LastAnswer.Kind);
        host.Step(2);
    }

    [Fact]
    public void The_tenth_new_bonus_word_pays_30_diamonds_and_a_word_counts_once_in_its_level_across_replays()
    {
        var levels = LevelsWithABonusWord().Take(2).ToArray();
        var (category, number, bonus) = levels[0];
        var store = Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Diamonds, 100), (BonusMeter.MeterKey, 8));

        var host = Play(category, number, store);
        SwipeBonus(host, bonus, AnswerKind.NewBonusWord);
        Assert.Equal(9, store.GetInt(BonusMeter.MeterKey));
        Assert.Equal(100, store.GetInt(StoredKeys.Diamonds));
        Assert.Equal("Every 10 new bonus words pay 30 diamonds: 9 of 10 so far", MeterLine(host));
        // Swiped again on the same board: the word is known, the meter stays.
        SwipeBonus(host, bonus, AnswerKind.BonusWordAgain);
        Assert.Equal(9, store.GetInt(BonusMeter.MeterKey));

        // The level finished (its own reward, 30) and played again: the word is new to the fresh board, not to the meter.
        Assert.True(Autoplay.PlayShownLevel(host, category, number, Pack[category][number - 1].WordList).Full);
        Assert.True(Autoplay.WaitForReward(host));
        Assert.Equal(130, store.GetInt(StoredKeys.Diamonds));
        host = Play(category, number, store);
        SwipeBonus(host, bonus, AnswerKind.NewBonusWord);
        Assert.Equal(9, store.GetInt(BonusMeter.MeterKey));
        Assert.Equal(130, store.GetInt(StoredKeys.Diamonds));

        // A bonus word of another level is the tenth: the meter pays, empties, and the coins fly before the counter shows it.
        var (otherCategory, otherNumber, otherBonus) = levels[1];
        host = Play(otherCategory, otherNumber, store);
        SwipeBonus(host, otherBonus, AnswerKind.NewBonusWord);
        Assert.Equal(160, store.GetInt(StoredKeys.Diamonds));
        Assert.Equal(0, store.GetInt(BonusMeter.MeterKey));
        Assert.True(host.Shown("MeterCoins").ActiveInHierarchy);
        Assert.Equal("130", GameManager.instance!.totaldiamondstxt!.Value);
        host.StepSeconds(1.5f);
        Assert.False(host.IsShown("MeterCoins"));
        Assert.Equal("160", GameManager.instance!.totaldiamondstxt!.Value);
        Assert.Equal("Every 10 new bonus words pay 30 diamonds: 0 of 10 so far", MeterLine(host));
        Assert.Equal(2, store.GetInt(Statistics.BonusWordsFound));
        Assert.Equal(30 + 30, store.GetInt(Statistics.DiamondsEarned));
    }

    [Theory]
    // what the meter's key holds, and the words on it that the next new bonus word finds
    [InlineData(-5, 0)]
    [InlineData(9, 9)]
    [InlineData(250, 9)]
    public void A_meter_key_out_of_range_is_read_within_the_meter_and_never_pays_more_than_once(int stored, int onMeter)
    {
        var (category, number, bonus) = LevelsWithABonusWord().First();
        var store = Store((Qirtaly.Input.SwipeGuide.SeenKey, 1), (StoredKeys.Diamonds, 100), (BonusMeter.MeterKey, stored));
        var host = Play(category, number, store);
        SwipeBonus(host, bonus, AnswerKind.NewBonusWord);
        bool pays = onMeter == 9;
        Assert.Equal(pays ? 130 : 100, store.GetInt(StoredKeys.Diamonds));
        Assert.Equal(pays ? 0 : onMeter + 1, store.GetInt(BonusMeter.MeterKey));
    }
}
