using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Level;

/// <summary>
/// Stored numbers at the ends of the integer's range, as a damaged or edited store holds them. The game keeps its
/// reading (no range checks, no upper limit), with two exceptions that stop a player losing for good: level 1 of
/// every category is always open, and an addition that would pass the integer's range stays at its largest value.
/// </summary>
public sealed class TamperedNumbersTests
{
    public static TheoryData<string, string, int, int> Cases => new()
    {
        // what happens, key, stored, stored afterwards
        { "a watched video adds 60 to a balance 10 short of the largest", StoredKeys.Diamonds, int.MaxValue - 10, int.MaxValue },
        { "a watched video adds 60 to the largest balance", StoredKeys.Diamonds, int.MaxValue, int.MaxValue },
        { "a watched video adds 60 to the most negative balance", StoredKeys.Diamonds, int.MinValue, int.MinValue + 60 },
        { "a launch counts one more on the largest count", StoredKeys.Played, int.MaxValue, int.MaxValue },
        { "a launch counts one more a count short of the largest", StoredKeys.Played, int.MaxValue - 1, int.MaxValue },
        { "level 1 of beginner is played with the progress at -1", StoredKeys.Beginner, -1, 1 },
        { "level 1 of beginner is played with the progress at the most negative", StoredKeys.Beginner, int.MinValue, 1 },
        { "level 1 of beginner is played with the progress at the largest", StoredKeys.Beginner, int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Numbers_at_the_limits_neither_wrap_nor_lock_a_category(string what, string key, int stored, int afterwards)
    {
        var store = Store((key, stored), (StoredKeys.Rate, 0));
        switch (key)
        {
            case StoredKeys.Diamonds:
                var level = Play(Category.Beginner, 1, store, AdvertisingMode.On);
                level.Press("PlusDiamonds", 0.5f);
                level.Press("WatchVideo");
                level.StepSeconds(AdvertisingService.VideoSeconds + 0.2f);
                break;
            case StoredKeys.Played:
                // The launch is counted as the world is made, before the menu's first frame.
                Run(store);
                break;
            default:
                // As a player: the beginner list, level 1's button, the level, its board filled.
                var host = Run(store);
                host.OpenList("Beginner");
                // The list opens at the next level to play: with all done that is the last, so scroll back up.
                Qirtaly.Autoplay.ScrollToTop(host, Category.Beginner);
                var first = LevelButtons(Category.Beginner)[0];
                Assert.True(first.Get<Button>().Interactable, $"{what}: level 1 is locked");
                host.Tap(first);
                host.StepUntil(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level, 600);
                host.Step();
                var played = Qirtaly.Autoplay.PlayShownLevel(host, Category.Beginner, 1, Pack[Category.Beginner][0].WordList);
                Assert.True(played.Full, played.ToString());
                break;
        }
        Assert.Equal(afterwards, store.GetInt(key));
    }

    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_finished_levels_30_diamonds_stay_at_the_largest_balance_instead_of_wrapping(int stored, int afterwards)
    {
        var store = Store((StoredKeys.Diamonds, stored), (StoredKeys.Rate, 0));
        var host = Play(Category.Beginner, 2, store);
        var played = Qirtaly.Autoplay.PlayShownLevel(host, Category.Beginner, 2, Pack[Category.Beginner][1].WordList);
        Assert.True(played.Full, played.ToString());
        host.StepSeconds(4.5f);
        Assert.Equal(afterwards, store.GetInt(StoredKeys.Diamonds));
    }
}
