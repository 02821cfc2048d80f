using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using Qirtaly.Tests.Platform.Prefs;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>
/// A level left unfinished opens as it was left: the words found, the words a hint showed and the bonus words,
/// in their rows, without a sound or a word of praise, and the diamonds a hint cost stay spent on a word that
/// stays. Finishing the level or erasing progress drops the board. Played through the shipped scenes on the real store.
/// </summary>
public sealed class UnfinishedBoardTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A level of the shipped pack with at least three rows and a listed word of a length no row has (a bonus word
    /// whatever else is found), chosen from the pack as it stands.
    /// </summary>
    internal static (Category Category, int Number, string Bonus) LevelWithABonusWord()
    {
        foreach (var category in new[] { Category.Beginner, Category.Intermediate })
        {
            foreach (var level in Pack[category])
            {
                var rows = LevelRules.RowsByLength(level.Slots);
                if (rows.Sum() < 3 || level.Presets.Count > 0)
                    continue;
                if (level.WordList.Split('\n').FirstOrDefault(w => w.Length is >= 2 and <= 5 && rows[w.Length] == 0) is { } bonus)
                    return (category, level.Number, bonus);
            }
        }
        throw new InvalidOperationException("no level of the pack has a word of a length without rows");
    }

    /// <summary>What the player sees of a board: the letters of every row, the bonus words listed and their count.</summary>
    internal static string Seen(HeadlessHost host) =>
        string.Join("|", Enumerable.Range(1, CharObject.SlotCount).Select(LevelFixture.BoxLetters)) + " bonus: " +
        string.Join(",", LevelFixture.ShownBoard.ListedWords().Where(LevelFixture.ShownBoard.IsBonusWord)) + " count: " +
        host.Shown("BonusWords").Children.First(c => c.Name == "Count").Get<Text>().Value;

    /// <summary>Buys a hint with the hint button, swipes the first word that fills a row, then the bonus word.</summary>
    internal static void HintAWordAndABonusWord(HeadlessHost host, Category category, int number, string bonus)
    {
        host.Press("Hint", 0.5f);
        var level = Pack[category][number - 1];
        var rows = LevelRules.RowsByLength(level.Slots);
        foreach (var word in level.WordList.Split('\n').Where(w => w.Length is >= 2 and <= 5 && rows[w.Length] > 0))
        {
            int filled = Autoplay.CountBoxes().Filled;
            Autoplay.Swipe(host, word);
            if (Autoplay.CountBoxes().Filled > filled)
                break;
        }
        Assert.True(Autoplay.Swipe(host, bonus));
        Assert.Equal(AnswerKind.NewBonusWord, LevelFixture.ShownBoard.LastAnswer.Kind);
        host.StepSeconds(1.5f);
    }

    [Fact]
    public void A_hint_a_word_and_a_bonus_word_stay_through_a_quit_and_go_when_the_level_is_finished()
    {
        var (category, number, bonus) = LevelWithABonusWord();
        string left;
        using (var store = folder.Open())
        {
            store.SetInt(SwipeGuideKey, 1);
            store.SetInt(StoredKeys.Diamonds, 200);
            var host = Play(category, number, store);
            HintAWordAndABonusWord(host, category, number, bonus);
            left = Seen(host);
            Assert.Equal(140, store.GetInt(StoredKeys.Diamonds));
        } // the game quits: the store is closed as a normal exit closes it

        using (var store = folder.Open())
        {
            var host = Play(category, number, store);
            Assert.Equal(left, Seen(host));
            Assert.Equal(140, store.GetInt(StoredKeys.Diamonds));
            Assert.Equal("140", GameManager.instance!.totaldiamondstxt!.Value);
            // Set out quietly: no chime, no praise, no word flying to its button, and the level is not complete.
            host.StepSeconds(1);
            Assert.Equal(0, LevelFixture.Played(host, "box fill") + LevelFixture.Played(host, "praise"));
            Assert.False(host.World.Find("FlyingWord") is { ActiveInHierarchy: true });
            Assert.DoesNotContain(true, GameManager.instance!.complete);
            Assert.Equal(left, Seen(host));

            // The rest of the board: it completes, pays its reward, and its board is dropped with the progress.
            var result = Autoplay.PlayShownLevel(host, category, number, Pack[category][number - 1].WordList);
            Assert.True(result.Full, result.ToString());
            Assert.True(Autoplay.WaitForReward(host));
            Assert.Equal(170, store.GetInt(StoredKeys.Diamonds));
            Assert.False(store.HasKey(UnfinishedBoards.Key));
            // Words swiped on the finished board are not kept either.
            Autoplay.Swipe(host, bonus);
            host.Step(2);
            Assert.False(store.HasKey(UnfinishedBoards.Key));
        }

        using (var store = folder.Open())
        {
            Play(category, number, store);
            Assert.Equal(0, Autoplay.CountBoxes().Filled);
            Assert.Equal(170, store.GetInt(StoredKeys.Diamonds));
        }
    }

    [Fact]
    public void Each_unfinished_level_keeps_its_own_board_and_erasing_progress_drops_them_all()
    {
        var (category, number, bonus) = LevelWithABonusWord();
        var other = (Category.Advanced, 1);
        using var store = folder.Open();
        store.SetInt(SwipeGuideKey, 1);
        store.SetInt(StoredKeys.Diamonds, 500);
        store.SetInt(StoredKeys.Rate, 0);
        var host = Play(category, number, store);
        HintAWordAndABonusWord(host, category, number, bonus);
        string first = Seen(host);
        host = Play(other.Item1, other.Item2, store);
        host.Press("Hint", 0.5f);
        string second = Seen(host);

        host = Play(category, number, store);
        Assert.Equal(first, Seen(host));
        host = Play(other.Item1, other.Item2, store);
        Assert.Equal(second, Seen(host));

        host.PressKey(Key.P);
        host.Step();
        host.Press("Menu");
        host.Step(2);
        host.Press("Sound", 1.6f);
        host.Press("ResetProgress", 0.2f);
        host.Press("Yes");
        host.Step(2);
        Assert.False(store.HasKey(UnfinishedBoards.Key));
        // With the boards go the bonus meter, the words it counted, and the statistics.
        foreach (var key in new[] { BonusMeter.MeterKey, BonusMeter.CountedKey, Statistics.WordsFound, Statistics.BonusWordsFound, Statistics.HintsBought, Statistics.DiamondsSpent })
            Assert.False(store.HasKey(key), key);
        Play(category, number, store);
        Assert.Equal(0, Autoplay.CountBoxes().Filled);
    }

    /// <summary>
    /// A real process buys a hint, finds a word and a bonus word, and is killed (SIGKILL) without a moment to close its
    /// store: the next start sets the board out as the same play leaves it in a run that is never stopped, with the
    /// 60 diamonds spent once.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_board_played_by_a_process_that_is_killed_opens_as_it_was_left_with_the_diamonds_spent_once()
    {
        var (category, number, bonus) = LevelWithABonusWord();
        var unstopped = Store((SwipeGuideKey, 1), (StoredKeys.Diamonds, 200));
        var same = Play(category, number, unstopped);
        HintAWordAndABonusWord(same, category, number, bonus);
        string expected = Seen(same);

        using (var store = folder.Open())
        {
            store.SetInt(SwipeGuideKey, 1);
            store.SetInt(StoredKeys.Diamonds, 200);
        }
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "BoardPlayer.dll"), folder.Path, $"{LevelAddress.Name(category)}:{number}", bonus })
            info.ArgumentList.Add(a);
        using (var player = System.Diagnostics.Process.Start(info)!)
        {
            var errors = player.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            string? line = await player.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken);
            Assert.True(line == "ready", $"the player said '{line}' ({(player.HasExited ? await errors : "")})");
            System.Diagnostics.Process.Start("kill", ["-KILL", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(player.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Equal(137, player.ExitCode);
        }

        using (var store = folder.Open())
        {
            // What the play counted is kept with it: the statistics and the bonus meter, as the unstopped run has them.
            foreach (var key in new[] { Statistics.WordsFound, Statistics.BonusWordsFound, Statistics.HintsBought, Statistics.DiamondsSpent, Statistics.DaysPlayed, BonusMeter.MeterKey })
                Assert.True(unstopped.GetInt(key, -1) == store.GetInt(key, -1), $"{key}: {store.GetInt(key, -1)}, not {unstopped.GetInt(key, -1)}");
            Assert.Equal((1, 1, 60, 1), (store.GetInt(Statistics.BonusWordsFound), store.GetInt(Statistics.HintsBought), store.GetInt(Statistics.DiamondsSpent), store.GetInt(BonusMeter.MeterKey)));
            Assert.Equal(unstopped.GetString(BonusMeter.CountedKey), store.GetString(BonusMeter.CountedKey));
            var host = Play(category, number, store);
            Assert.Equal(expected, Seen(host));
            Assert.Equal(140, store.GetInt(StoredKeys.Diamonds));
        }
    }

    public static TheoryData<string, string> Tampered => new()
    {
        // what the key holds, what the level must show: "empty" or "one word"
        { "garbage", "empty" },
        { "LEVEL\tfound:ذذذ\tbonus:\thint", "empty" },
        { "LEVEL\twhat:WORD\tfound:WORD\tfound:WORD", "one word" },
        { "nowhere:1\tfound:WORD\nLEVEL\tfound:WORD", "one word" },
        // A daily puzzle's board is another level's, and a date that is no date is nobody's.
        { "daily:2024-02-29\tfound:WORD\ndaily:2024-02-30\tfound:WORD\nLEVEL\tfound:WORD", "one word" },
    };

    /// <summary>A key that no longer fits the level (changed by hand, or the level changed since) opens the level without a fault; what fits is set out.</summary>
    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_stored_board_that_does_not_fit_its_level_sets_out_what_fits(string stored, string shown)
    {
        var (category, number, _) = LevelWithABonusWord();
        var level = Pack[category][number - 1];
        var rows = LevelRules.RowsByLength(level.Slots);
        string word = level.WordList.Split('\n').First(w => w.Length is >= 2 and <= 5 && rows[w.Length] > 0);
        var store = Store();
        store.SetString(UnfinishedBoards.Key, stored.Replace("LEVEL", $"{LevelAddress.Name(category)}:{number}").Replace("WORD", word));
        var host = Play(category, number, store);
        host.Step(2);
        Assert.Equal(shown == "empty" ? 0 : word.Length, Autoplay.CountBoxes().Filled);
        Assert.Equal(0, LevelFixture.Played(host, "box fill"));
    }

    private const string SwipeGuideKey = Qirtaly.Input.SwipeGuide.SeenKey;
}
