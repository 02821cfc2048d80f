using Qirtaly.Levels;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Menus;
using Qirtaly.Tests.Platform.Text;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>
/// Urdu a player can read: on every screen of every scene, in both faces, each text with Urdu in it is
/// drawn at 18 canvas pixels or more (the em it is laid out at, after any shrinking to fit its box), on
/// the 540×960 canvas that every window shows whole.
/// </summary>
public sealed class ReadableTextTests
{
    private static readonly string[] Screens =
    [
        "splash", "main", "categories", "list", "settings", "reset question", "more games", "quit", "rate", "loading",
        "level", "level settings", "pause", "bonus words", "complete", "like", "plus diamonds", "no video",
        "advert", "video", "share", "copied", "locked", "banner", "tips", "link",
    ];

    public static TheoryData<string, UrduFace> All()
    {
        var data = new TheoryData<string, UrduFace>();
        foreach (var face in new[] { UrduFace.Nastaliq, UrduFace.Naskh })
        {
            foreach (var screen in Screens)
                data.Add(screen, face);
        }
        return data;
    }

    private static HeadlessHost Open(string screen, UrduFace face)
    {
        var store = new Qirtaly.Platform.Prefs.MemoryPreferenceStore();
        store.SetString(Qirtaly.Menus.FaceChoice.Key, face == UrduFace.Naskh ? "naskh" : "nastaliq");
        store.SetInt(Qirtaly.Level.StoredKeys.Beginner, 20);
        store.SetInt(Qirtaly.Level.StoredKeys.Rate, 1);
        store.SetInt(Qirtaly.Level.StoredKeys.Played, 2); // this run is the third: the rate prompt comes
        switch (screen)
        {
            case "splash":
            {
                var splash = MenuFixture.Run(store, scene: Qirtaly.Scenes.Scenes.Splash);
                splash.StepSeconds(0.5f);
                return splash;
            }
            case "banner":
                return MenuFixture.Run(store, ads: AdvertisingMode.On);
            case "link":
            {
                store.SetInt(Qirtaly.Level.StoredKeys.Rate, 0);
                var menu = MenuFixture.Run(store, links: new DesktopLinkOpener(new Log(null), "qirtaly-test-no-such-opener"));
                menu.StepSeconds(1);
                menu.Press("Rate");
                return menu;
            }
            case "tips":
                store.SetInt(Qirtaly.Level.StoredKeys.Rate, 0);
                return MenuFixture.Run(store);
            case "rate":
            {
                var menu = MenuFixture.Run(store);
                menu.StepSeconds(1);
                return menu;
            }
            case "advert" or "video":
            {
                var host = MenuFixture.Run(store, ads: AdvertisingMode.On);
                host.StepSeconds(301);
                if (screen == "advert")
                    AdvertisingService.Instance!.ShowInterstitial(AdvertPlaces.Menu);
                else
                    AdvertisingService.Instance!.ShowRewardedVideo(_ => { });
                host.StepSeconds(1);
                return host;
            }
        }
        store.SetInt(Qirtaly.Level.StoredKeys.Rate, 0);
        if (TextLayoutOpens(screen))
            return TextLayoutTests.Open(screen, face);
        bool level = screen is "like" or "plus diamonds" or "no video";
        var opened = level ? MenuFixture.Play(Category.Beginner, 3, store, AdvertisingMode.Off) : MenuFixture.Run(store);
        opened.StepSeconds(1);
        switch (screen)
        {
            case "reset question": opened.Press("Sound", 1.6f); opened.Press("ResetProgress", 1); break;
            case "more games": opened.Press("MoreGames", 1.6f); break;
            case "loading": opened.OpenList("Beginner"); opened.Tap(MenuFixture.LevelButtons(Category.Beginner)[0]); opened.StepSeconds(1); break;
            case "like": opened.Press("Like", 1.6f); break;
            case "plus diamonds": opened.Press("PlusDiamonds", 1.6f); break;
            case "no video": opened.Press("PlusDiamonds", 1.6f); opened.Press("WatchVideo", 1.6f); break;
        }
        return opened;
    }

    private static bool TextLayoutOpens(string screen) =>
        screen is "main" or "categories" or "list" or "settings" or "quit" or "level" or "level settings" or "pause" or "bonus words" or "complete"
            or "share" or "copied" or "locked";

    [Theory]
    [MemberData(nameof(All))]
    public void No_urdu_is_drawn_smaller_than_18_pixels(string screen, UrduFace face)
    {
        var host = Open(screen, face);
        var fonts = FontPairTests.Noto();
        fonts.Face = face;
        var small = new List<string>();
        int urdu = 0;
        // The banner turns through its lines, one every eight seconds; the main screen shows one tip a day,
        // and here each in turn on the card as it stands.
        var tips = Qirtaly.Scenes.Tips.All;
        int turns = screen switch { "banner" => tips.Count, "tips" => tips.Count, _ => 1 };
        for (int turn = 0; turn < turns; turn++)
        {
            if (screen == "tips")
            {
                host.Shown("TipOfTheDay").Children.First(c => c.Name == "Tip").Get<Text>().Value = ArabicShaper.Shape(tips[turn].Urdu);
                host.Step();
            }
            else if (turn > 0)
                host.StepSeconds(8);
            foreach (var item in host.LastDraw.Texts)
            {
                if (!item.Text.EnumerateRunes().Any(r => FontPair.IsArabicScript(r.Value)))
                    continue;
                urdu++;
                float em = fonts.Arrange(item.Text, item.FontSize, item.LineSpacing, item.Rect.Size, item.Align).Em;
                if (em < 18 - 0.01f)
                    small.Add($"{item.Owner.Name} '{item.Text.Replace('\n', ' ')}' at {em:0.#} px (font size {item.FontSize:0.#})");
            }
        }
        Assert.True(urdu > 0, $"no Urdu drawn on {screen}");
        Assert.True(small.Count == 0, $"{screen} in {face}:\n" + string.Join("\n", small.Distinct()));
    }
}
