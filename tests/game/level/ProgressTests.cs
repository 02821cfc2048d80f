using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>What is saved when a level is finished and the player moves on, pressed as a player presses.</summary>
public sealed class ProgressTests
{
    private static GameManager Record => GameManager.instance!;

    private static void FillBoard(HeadlessHost host, Category category, int number)
    {
        var result = Autoplay.PlayShownLevel(host, category, number, Pack[category][number - 1].WordList);
        Assert.True(result.Full, result.ToString());
    }

    /// <summary>A press and release where the object is drawn now, both in the next frame.</summary>
    private static void Click(HeadlessHost host, SceneObject target)
    {
        var at = CanvasRect.Of(target.Transform).Centre;
        host.PointerDown(at);
        host.PointerUp(at);
    }

    /// <summary>
    /// Ten levels in a row from beginner 7 with 6 stored: each board filled by swiping, then Next pressed
    /// in the first frame it is on screen, at a random frame later, or twice in one frame. After each
    /// level exactly the levels finished are stored, the next level is the one after, and at the end the
    /// list opens exactly one level more than was finished.
    /// </summary>
    [Theory]
    [InlineData("first frame", 0)]
    [InlineData("later", 1)]
    [InlineData("later", 2)]
    [InlineData("twice in one frame", 0)]
    public void Ten_levels_in_a_row_store_the_levels_finished_and_open_one_more(string press, int seed)
    {
        var store = Store((StoredKeys.Beginner, 6), (StoredKeys.Rate, 0));
        var host = Play(Category.Beginner, 7, store);
        var random = new Random(seed);
        for (int level = 7; level < 17; level++)
        {
            Assert.Equal(level, LevelsHandler.beginnerlvl);
            FillBoard(host, Category.Beginner, level);
            var next = Record.completepanel!.GetChild(0).Children.First(c => c.Name == "Next");
            host.StepUntil(() => next.ActiveInHierarchy, 600);
            if (press == "later")
                host.Step(random.Next(1, 300));
            var record = Record;
            Click(host, next);
            if (press == "twice in one frame")
                Click(host, next);
            host.StepUntil(() => GameManager.instance != record, 10);
            host.Step();
            Assert.Equal(level, store.GetInt(StoredKeys.Beginner));
            Assert.Equal(level + 1, LevelsHandler.beginnerlvl);
            Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), LevelCheck.instance!.leveltitletxt!.Value);
        }
        Assert.Equal(16, store.GetInt(StoredKeys.Beginner));
        Assert.Equal(300, store.GetInt(StoredKeys.Diamonds));

        host.PressKey(Key.P);
        host.Step();
        host.Press("Menu");
        host.Step(2);
        host.OpenList("Beginner");
        Assert.Equal(17, Unlocked(Category.Beginner));
    }

    /// <summary>
    /// Leaving in the seconds between the last word and the coins, by each way out of the level, at
    /// every half second: the level's progress and its 30 diamonds are kept, once.
    /// </summary>
    [Theory]
    [InlineData("Next")]
    [InlineData("Levels")]
    [InlineData("Restart")]
    [InlineData("Menu")]
    public void Leaving_at_any_moment_after_the_last_word_keeps_the_progress_and_the_reward_once(string way)
    {
        for (float after = 0; after <= 4.5f; after += 0.5f)
        {
            var store = Store((StoredKeys.Beginner, 2), (StoredKeys.Diamonds, 100), (StoredKeys.Rate, 0));
            var host = Play(Category.Beginner, 3, store);
            FillBoard(host, Category.Beginner, 3);
            host.StepSeconds(after);
            var record = Record;
            switch (way)
            {
                case "Next" or "Levels":
                    // Its buttons are on the level-complete panel, which is up from 3 s on.
                    host.StepUntil(() => record.completepanel!.ActiveSelf, 200);
                    Click(host, record.completepanel!.GetChild(0).Children.First(c => c.Name == way));
                    break;
                default:
                    host.PressKey(Key.P);
                    host.Step();
                    Click(host, record.pausepanel!.GetChild(0).Children.First(c => c.Name == way));
                    break;
            }
            host.Step(3);
            Assert.True(record.IsDestroyed, $"{way} {after} s after the last word did not leave the level");
            Assert.True(3 == store.GetInt(StoredKeys.Beginner), $"{way} {after} s after the last word: progress {store.GetInt(StoredKeys.Beginner)}");
            Assert.True(130 == store.GetInt(StoredKeys.Diamonds), $"{way} {after} s after the last word: {store.GetInt(StoredKeys.Diamonds)} diamonds");
        }
    }

    [Fact]
    public void Paused_on_the_level_complete_panel_the_calls_for_the_panel_do_not_pile_up_however_long_the_pause()
    {
        var host = Play(Category.Beginner, 4);
        FillBoard(host, Category.Beginner, 4);
        host.StepUntil(() => Record.completepanel!.ActiveSelf, 300);
        host.PressKey(Key.P);
        host.Step();
        int pending = host.World.TimedCalls.Count;
        host.StepSeconds(600); // ten minutes paused
        Assert.Equal(pending, host.World.TimedCalls.Count);
        Assert.InRange(pending, 1, 200); // at most the 3 s of calls asked for before the pause
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_sixty_whatever_became_of_the_level_and_no_key_acts_under_its_card()
    {
        var store = Store((StoredKeys.Diamonds, 5), (StoredKeys.Rate, 0));
        var host = Play(Category.Beginner, 5, store, AdvertisingMode.On);
        host.Press("PlusDiamonds", 0.5f);
        host.Press("WatchVideo");
        Assert.True(AdvertisingService.Instance!.IsVideoShown);
        var record = Record;
        foreach (var key in new[] { Key.P, Key.R, Key.M, Key.S })
        {
            host.PressKey(key);
            host.Step(2);
        }
        Assert.Same(record, Record);
        Assert.Equal(1, host.World.Time.TimeScale);
        Assert.False(Record.pausepanel!.ActiveSelf);

        host.World.LoadScene(Qirtaly.Scenes.Scenes.Level); // the level behind the card starts again
        host.Step();
        Assert.NotSame(record, Record);
        host.StepSeconds(10.2f);
        Assert.False(AdvertisingService.Instance.IsVideoShown);
        Assert.Equal(65, store.GetInt(StoredKeys.Diamonds));
        host.PressKey(Key.P);
        host.Step();
        Assert.True(Record.pausepanel!.ActiveSelf); // the keys are back
    }

    [Fact]
    public void With_adverts_off_the_video_panel_says_they_are_off_instead_of_asking_to_wait()
    {
        var host = Play(Category.Beginner, 5, Store((StoredKeys.Rate, 0)), AdvertisingMode.Off);
        host.Press("PlusDiamonds", 0.5f);
        host.Press("WatchVideo", 0.5f);
        Assert.True(Record.networkerrorpanel!.ActiveSelf);
        Assert.Contains("Adverts are turned off, so there are no reward videos.", host.DrawnTexts);
        Assert.DoesNotContain("Try again in a minute.", host.DrawnTexts);
    }
}
