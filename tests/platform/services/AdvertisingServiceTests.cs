/*
 * Runs the house advertising service in a headless host and checks when a card, a video or the
 * banner may show. Start installs the service and hands back host and service; a test then asks
 * for an advert, passes time with StepSeconds, and reads the service's flags and its records of
 * requests and showings. The banner test builds its own host, as it needs a second scene. Each
 * answer depends on the requests and seconds before it, so the steps within a test cannot be
 * reordered.
 */
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Platform.Engine;

namespace Qirtaly.Tests.Platform.Services;

/// <summary>The house advertising service: its cards, its cap, the readiness of its videos, and its modes.</summary>
public sealed class AdvertisingServiceTests
{
    /// <summary>
    /// Two banner lines are the least that lets a test see the strip turn from one to the next.
    /// </summary>
    private static readonly AdvertisingOptions Adverts = new()
    {
        Banners = [new HouseAdvert("tip one", "Tip one"), new HouseAdvert("tip two", "Tip two")],
        Promotions = [new HouseAdvert("promotion", "Promotion")],
    };

    /// <summary>
    /// The with-expression copies the shared options, so a mode chosen by one test does not reach
    /// another. One step has already run when the caller gets the service.
    /// </summary>
    private static (HeadlessHost Host, AdvertisingService Ads) Start(AdvertisingMode mode = AdvertisingMode.On)
    {
        var host = Worlds.Start(_ => { });
        var ads = AdvertisingService.Install(host.World, Adverts with { Mode = mode });
        host.Step();
        return (host, ads);
    }

    /// <summary>
    /// Looks for the button among the children of the card's second child. The card must be up
    /// already: Find's result is used without a null check, and First throws when no button has
    /// that name.
    /// </summary>
    private static SceneObject CardButton(HeadlessHost host, string card, string button) =>
        host.World.Find(card)!.GetChild(1).Children.First(c => c.Name == button);

    [Fact]
    public void A_full_canvas_advert_shows_at_most_once_per_five_minutes_and_its_close_button_waits_two_seconds()
    {
        var (host, ads) = Start();
        ads.ShowInterstitial(AdvertPlaces.LevelPick);
        // With the next second this makes 300: refused at 299 s, shown at 300 s, so the gap also
        // counts from the start of the run.
        host.StepSeconds(299);
        ads.ShowInterstitial(AdvertPlaces.Restart);
        Assert.False(ads.IsInterstitialShown); // the first one comes five minutes into the run at the earliest

        host.StepSeconds(1);
        ads.ShowLevelCompleteAdvert();
        Assert.True(ads.IsInterstitialShown);
        var close = CardButton(host, "Interstitial", "Close");
        // The tap at 1.5 s is ignored; after 0.6 s more the card is 2.1 s old, and the same tap
        // closes it.
        host.StepSeconds(1.5f);
        host.Tap(close);
        Assert.True(ads.IsInterstitialShown);
        host.StepSeconds(0.6f);
        host.Tap(close);
        Assert.False(ads.IsInterstitialShown);

        // The level-fail advert keeps the same gap as the rest.
        host.StepSeconds(295);
        // About 1.5 + 0.6 + 295 = 297 s after the first card opened, so both requests are refused;
        // six more seconds bring it to about 303 s.
        ads.ShowInterstitial(AdvertPlaces.Next);
        ads.ShowLevelFailAdvert();
        Assert.False(ads.IsInterstitialShown);
        host.StepSeconds(6);
        ads.ShowLevelFailAdvert();
        Assert.True(ads.IsInterstitialShown);
        Assert.Equal(2, ads.InterstitialsShown);
        // Calls notes refused requests too: six were made here, and CardsShown holds the two that
        // led to a card.
        Assert.Equal(["interstitial", "interstitial", "level complete", "interstitial", "level fail", "level fail"], ads.Calls);
        Assert.Equal([AdvertPlace.LevelComplete, AdvertPlace.LevelFail], ads.CardsShown.Select(c => c.Place));
        Assert.True(ads.CardsShown[1].At - ads.CardsShown[0].At >= 300, $"cards at {ads.CardsShown[0].At} and {ads.CardsShown[1].At}");
    }

    // The game's places, and whether a card may show there.
    public static TheoryData<AdvertPlace, bool> Places => new()
    {
        { AdvertPlaces.Pause, false },
        { AdvertPlaces.Quit, false },
        { AdvertPlaces.LevelPick, true },
        { AdvertPlaces.Restart, true },
        { AdvertPlaces.Menu, true },
        { AdvertPlaces.Next, true },
        { AdvertPlaces.Levels, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_pause_or_a_quit_never_gets_a_card_however_long_since_the_last(AdvertPlace place, bool card)
    {
        // In Instant mode a card is counted but closed at once, so the shown flag is expected in
        // On mode alone, while the count is 1 in both.
        foreach (var mode in new[] { AdvertisingMode.On, AdvertisingMode.Instant })
        {
            var (host, ads) = Start(mode);
            // Far beyond the 300 s gap, so a refusal can come only from the place itself.
            host.StepSeconds(1000);
            ads.ShowInterstitial(place);
            Assert.Equal(card && mode == AdvertisingMode.On, ads.IsInterstitialShown);
            Assert.Equal(card ? 1 : 0, ads.InterstitialsShown);
            Assert.Equal([place], ads.AskedFrom);
            Assert.Equal(["interstitial"], ads.Calls);
        }
    }

    [Fact]
    public void No_full_canvas_advert_comes_while_a_swipe_is_held_and_the_clock_runs_while_the_game_is_paused()
    {
        var (host, ads) = Start();
        host.World.Time.TimeScale = 0;
        // Past the 300 s gap though game time stands still at scale 0. The refusal that follows is
        // therefore due to the held pointer, and the same request succeeds once it is released.
        host.StepSeconds(301);
        host.PointerDown(100, 100);
        host.Step();
        ads.ShowInterstitial(AdvertPlaces.Menu);
        Assert.False(ads.IsInterstitialShown);
        host.PointerUp(100, 100);
        host.Step();
        ads.ShowInterstitial(AdvertPlaces.Menu);
        Assert.True(ads.IsInterstitialShown);
    }

    [Fact]
    public void A_rewarded_video_is_watched_skipped_or_not_ready()
    {
        var (host, ads) = Start();
        var results = new List<RewardedVideoResult>();
        Assert.True(ads.IsVideoReady);
        ads.ShowRewardedVideo(results.Add);
        Assert.True(ads.IsVideoShown);
        // A video lasts about ten seconds: no answer at 9.5 s, Watched at 10.1 s. The callback
        // gets its answer when the video ends, not when it opens.
        host.StepSeconds(9.5f);
        Assert.Empty(results);
        host.StepSeconds(0.6f);
        Assert.Equal([RewardedVideoResult.Watched], results);
        Assert.False(ads.IsVideoShown);

        // Not ready for a minute after each one shown: the answer comes at once.
        ads.ShowRewardedVideo(results.Add);
        Assert.Equal(RewardedVideoResult.NotReady, results[^1]);
        Assert.False(ads.IsVideoShown);
        // The minute runs from the end of the video: 59 s later it is still not ready, although
        // some 69 s have passed since it opened. At about 60.1 s the next one may show.
        host.StepSeconds(59);
        Assert.False(ads.IsVideoReady);
        host.StepSeconds(1.1f);
        ads.ShowRewardedVideo(results.Add);
        host.StepSeconds(3);
        host.Tap(CardButton(host, "RewardedVideo", "Skip"));
        Assert.Equal([RewardedVideoResult.Watched, RewardedVideoResult.NotReady, RewardedVideoResult.Skipped], results);
        // The skipped video counts as shown; the request answered NotReady does not.
        Assert.Equal(2, ads.VideosShown);
    }

    [Theory]
    [InlineData(AdvertisingMode.Off, RewardedVideoResult.NotReady, 0)]
    [InlineData(AdvertisingMode.Instant, RewardedVideoResult.Watched, 2)]
    public void Off_shows_nothing_and_instant_closes_everything_at_once(AdvertisingMode mode, RewardedVideoResult video, int interstitials)
    {
        var (host, ads) = Start(mode);
        ads.ShowBanner();
        ads.ShowInterstitial(AdvertPlaces.Restart);
        ads.ShowInterstitial(AdvertPlaces.Menu); // no cap in instant mode
        // Two requests in a row show that Instant mode has no minute's wait between videos, and
        // that Off still answers each caller.
        var results = new List<RewardedVideoResult>();
        ads.ShowRewardedVideo(results.Add);
        ads.ShowRewardedVideo(results.Add);
        host.Step();
        Assert.False(ads.IsBannerShown || ads.IsInterstitialShown || ads.IsVideoShown);
        Assert.Equal([video, video], results);
        Assert.Equal(interstitials, ads.InterstitialsShown);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_that_turns_through_its_lines_and_outlives_scene_loads()
    {
        var host = Worlds.Start(_ => { }, (1, w => w.CreateObject("other scene")));
        var ads = AdvertisingService.Install(host.World, Adverts);
        ads.ShowBanner();
        host.Step();
        var strip = host.LastDraw.Images.First(i => i.Owner.Name == "Banner").Rect;
        // With a height of 44, the strip runs from 916 down to 960.
        Assert.Equal(960, strip.Bottom, 0.01f);
        Assert.Equal(44, strip.Size.Y, 0.01f);
        Assert.Contains("tip one", host.DrawnTexts);
        host.StepSeconds(8);
        Assert.Contains("tip two", host.DrawnTexts);

        host.World.LoadSceneNow(1);
        host.Step();
        Assert.Same(ads, AdvertisingService.Instance);
        Assert.True(ads.IsBannerShown);
        // Hiding shows up in LastDraw only after another step has drawn a frame.
        ads.HideBanner();
        host.Step();
        Assert.DoesNotContain(host.LastDraw.Images, i => i.Owner.Name == "Banner");
    }

    [Fact]
    public void A_second_service_in_the_same_world_removes_itself()
    {
        var (host, first) = Start();
        AdvertisingService.Install(host.World, Adverts);
        host.Step();
        Assert.Same(first, AdvertisingService.Instance);
        // Destroyed objects are filtered out, so the check holds even if the removed service is
        // still listed.
        Assert.Single(host.World.AllObjects(), o => o.Name == "AdvertisingService" && !o.IsDestroyed);
    }
}
