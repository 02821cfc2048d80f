using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>
/// Twenty minutes of play with the adverts on, as a player plays: levels picked from the list and
/// finished, pauses, the quit dialog opened and answered no, restarts, trips to the menu. A card that
/// comes is closed as soon as its button can be pressed.
/// </summary>
public sealed class GentleAdvertsTests
{
    private const float Active = 1f / 60;

    // While the player only looks (a pause, a card's countdown), frames come slower: the game keeps to real time either way.
    private const float Idle = 0.25f;

    [Fact]
    public void Over_twenty_minutes_of_play_no_card_shows_on_pause_or_quit_and_cards_are_five_minutes_apart()
    {
        var host = Run(Store((StoredKeys.Rate, 0)), ads: AdvertisingMode.On);
        var ads = AdvertisingService.Instance!;
        var script = new Script(host, ads);
        int round = 0;
        while (host.World.Time.UnscaledNow < 20 * 60)
        {
            script.QuitAndSayNo();
            script.PickNextLevel();
            script.SwipeSome(2);
            script.PauseAndResume(20);
            if (round % 3 == 0)
            {
                script.PauseAnd("Restart");
                script.SwipeSome(1);
            }
            script.Finish();
            script.Press("Next");
            script.WaitForLevel();
            script.SwipeSome(1);
            script.PauseAnd(round % 2 == 0 ? "Menu" : "Restart");
            if (host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level)
                script.PauseAnd("Menu");
            script.WaitForMenu();
            round++;
        }

        var cards = ads.CardsShown;
        TestContext.Current.TestOutputHelper?.WriteLine($"{cards.Count} full-screen cards in {host.World.Time.UnscaledNow:0} s of play ({round} rounds, {ads.AskedFrom.Count} asked for): "
            + string.Join(", ", cards.Select((c, i) => $"{c.Place} at {c.At:0} after {script.CardsAfter.ElementAtOrDefault(i)}")));
        Assert.DoesNotContain(cards, c => c.Place == AdvertPlaces.Pause || c.Place == AdvertPlaces.Quit);
        Assert.Contains(AdvertPlaces.Pause, ads.AskedFrom);
        Assert.Contains(AdvertPlaces.Quit, ads.AskedFrom);
        Assert.NotEmpty(cards);
        Assert.True(cards[0].At >= 300, $"the first card came {cards[0].At:0.0} s into the run");
        for (int i = 1; i < cards.Count; i++)
            Assert.True(cards[i].At - cards[i - 1].At >= 300, $"cards {i} and {i + 1} came {cards[i].At - cards[i - 1].At:0.0} s apart");
        // The player's own view: no card came right after pressing pause or quit, and every card was seen and closed.
        Assert.Equal(cards.Count, script.CardsAfter.Count);
        Assert.DoesNotContain("Pause", script.CardsAfter);
        Assert.DoesNotContain("Quit", script.CardsAfter);
    }

    /// <summary>What the player does, each step through the real buttons, closing any card in the way first.</summary>
    private sealed class Script(HeadlessHost host, AdvertisingService ads)
    {
        private string lastAction = "the start";

        /// <summary>For each card closed, what the player had just done when it came.</summary>
        public List<string> CardsAfter { get; } = [];

        private void CloseCard()
        {
            if (!ads.IsInterstitialShown)
                return;
            CardsAfter.Add(lastAction);
            Wait(2.1f);
            host.Tap(host.World.Find("Interstitial")!.GetChild(1).Children.First(c => c.Name == "Close"));
            Assert.False(ads.IsInterstitialShown);
        }

        private void Wait(float seconds)
        {
            float before = host.FrameSeconds;
            host.FrameSeconds = Idle;
            host.StepSeconds(seconds);
            host.FrameSeconds = before;
        }

        private void Until(Func<bool> condition, string what)
        {
            host.FrameSeconds = Idle;
            for (int frames = 0; !condition(); frames++)
            {
                Assert.True(frames < 80, "waited twenty seconds for " + what);
                CloseCard();
                host.Step();
            }
            host.FrameSeconds = Active;
        }

        public void Press(string name, float thenSeconds = 0)
        {
            CloseCard();
            lastAction = name;
            host.Press(name);
            CloseCard();
            if (thenSeconds > 0)
                Wait(thenSeconds);
        }

        public void QuitAndSayNo()
        {
            Press("Quit", 1);
            Assert.True(host.IsShown(Qirtaly.Scenes.MenuScene.QuitPanel));
            Press("No");
        }

        /// <summary>From the main screen, the beginner list and its next level.</summary>
        public void PickNextLevel()
        {
            Press("Play", 1.6f);
            Press("Beginner", 1.6f);
            var next = LevelButtons(Category.Beginner).Last(b => b.Get<Button>().Interactable);
            Autoplay.ScrollToTop(host, Category.Beginner);
            CloseCard();
            lastAction = "a level button";
            host.Tap(next);
            WaitForLevel();
        }

        public void WaitForLevel()
        {
            Until(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Level && GameManager.instance is { } g && host.World.Find("GameplayPanel") is not null, "the level");
            host.Step();
        }

        public void WaitForMenu()
        {
            Until(() => host.World.SceneIndex == Qirtaly.Scenes.Scenes.Menu, "the menu");
            Wait(1.6f);
            CloseCard();
        }

        public void SwipeSome(int words)
        {
            var level = MenuFixture.Pack[Category.Beginner][LevelsHandler.beginnerlvl - 1];
            foreach (var word in level.WordList.Split('\n').Where(w => w.Length >= 2).Take(words))
            {
                CloseCard();
                lastAction = "a swipe";
                Autoplay.Swipe(host, word);
            }
        }

        public void PauseAndResume(float readSeconds)
        {
            Press("Pause");
            Assert.False(ads.IsInterstitialShown);
            Wait(readSeconds);
            Press("Resume");
        }

        public void PauseAnd(string button)
        {
            Press("Pause", 0.5f);
            Assert.False(ads.IsInterstitialShown);
            Press(button);
            host.Step(2);
        }

        /// <summary>Fills the board and waits for the reward to land, as a player watches the coins.</summary>
        public void Finish()
        {
            var level = MenuFixture.Pack[Category.Beginner][LevelsHandler.beginnerlvl - 1];
            CloseCard();
            lastAction = "the last word of the level";
            var played = Autoplay.PlayShownLevel(host, Category.Beginner, LevelsHandler.beginnerlvl, level.WordList);
            Assert.True(played.Full, played.ToString());
            var record = GameManager.instance!;
            Until(() => record.completepanel!.ActiveSelf && record.adddiamonds && !record.coinsanim!.ActiveSelf, "the reward");
            CloseCard();
        }
    }
}
