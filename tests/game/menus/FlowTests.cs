/*
 * Plays the game on the headless host with adverts on, then checks what stands on the screen when
 * a full-screen card comes or is held back; a last test switches the music from the menu. The
 * advert tests start inside a level and let more than five minutes of game time pass, so that the
 * spacing between cards cannot explain a missing one.
 */
using Qirtaly.Levels;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>What a player started carries on when an advert comes, and no advert comes over what the player opened.</summary>
public sealed class FlowTests
{
    /// <summary>
    /// Read anew at each use, so a test sees the service as it stands after its own run has been
    /// set up.
    /// </summary>
    private static AdvertisingService Ads => AdvertisingService.Instance!;

    /// <summary>Fills the shown board by swiping its words, as a player does.</summary>
    private static void Finish(HeadlessHost host, Category category, int number)
    {
        // Level numbers count from 1 and the pack from 0: number 1 reads Pack[category][0].
        foreach (var word in Pack[category][number - 1].WordList.Split('\n'))
        {
            // The pattern matches any pair, so the comparison alone decides. It stops the loop
            // once the board is full, before a leftover word is swiped at a finished level.
            if (Qirtaly.Autoplay.CountBoxes() is var (filled, total) && filled == total)
                break;
            Qirtaly.Autoplay.Swipe(host, word);
        }
    }

    [Fact]
    public void An_advert_shown_on_Next_comes_over_the_next_level_which_is_there_when_it_closes()
    {
        var host = Play(Category.Beginner, 1, Store((Qirtaly.Level.StoredKeys.Rate, 0), ("SwipeGuideSeen", 1)), AdvertisingMode.On);
        Finish(host, Category.Beginner, 1);
        host.StepUntil(() => host.IsShown("CompletePanel"), 600);
        // Five minutes on the reward panel: the next press may bring an advert.
        host.StepSeconds(301);
        host.Press("Next");
        host.Step(2);
        Assert.True(Ads.IsInterstitialShown);
        // Checked while the card is still up: the next level is already chosen under it, not after
        // it closes.
        Assert.Equal(2, Qirtaly.Level.LevelsHandler.beginnerlvl);
        host.StepSeconds(6);
        host.Press("Close", 0.5f);
        Assert.False(Ads.IsInterstitialShown);
        Assert.False(host.IsShown("CompletePanel"));
        Assert.True(host.IsShown("Hint"));
    }

    [Fact]
    public void No_advert_comes_over_the_bonus_words_the_player_opened_and_the_next_moment_one_may_it_does()
    {
        var host = Play(Category.Beginner, 3, Store((Qirtaly.Level.StoredKeys.Beginner, 5), (Qirtaly.Level.StoredKeys.Rate, 0)), AdvertisingMode.On);
        host.StepSeconds(301);
        host.Press("BonusWords", 1);
        Ads.ShowInterstitial(Qirtaly.Level.AdvertPlaces.Restart);
        host.Step();
        Assert.False(Ads.IsInterstitialShown);
        Assert.True(host.IsShown("ExtraWordsPanel"));

        // The same request from the same place now succeeds, which shows that the open panel held
        // the first one back.
        host.Press("Back", 3.5f);
        Ads.ShowInterstitial(Qirtaly.Level.AdvertPlaces.Restart);
        host.Step();
        Assert.True(Ads.IsInterstitialShown);
    }

    [Fact]
    public void The_menus_settings_switch_the_music_off_and_on_as_a_levels_do()
    {
        var store = Store((Qirtaly.Level.StoredKeys.Rate, 0));
        var host = Run(store, window: (1229, 691));
        host.Press("Sound", 1.6f);
        Assert.Equal("Music on", host.Shown("Music").Children.Last().Get<Qirtaly.Platform.UI.Text>().Value);
        host.Press("Music", 0.1f);
        // The stored value is inverted: 1 means the music is off and 0 that it is on.
        Assert.Equal(1, store.GetInt("MusicOff"));
        Assert.Equal("Music off", host.Shown("Music").Children.Last().Get<Qirtaly.Platform.UI.Text>().Value);
        host.Press("Music");
        Assert.Equal(0, store.GetInt("MusicOff"));
    }
}
