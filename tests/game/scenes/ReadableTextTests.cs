/*
 * Opens every named screen in both Urdu faces and each group of windows, and measures the text
 * that was drawn in the last frame. Open prepares a preference store and brings a host to the
 * wanted screen, leaving many of them to TextLayoutTests. The main theory arranges each drawn text
 * again with its own font pair to learn the em it ends up with, then scales that em to each
 * landscape window of the group. Texts that are too small are gathered and reported together, so
 * one failure lists them all. A second theory holds the wheel's letters to a higher limit.
 */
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
/// Text a player can read: on every screen of every scene, in both faces and both layouts, each text with Urdu in it is
/// laid out at 18 canvas pixels or more (the em it is laid out at, after any shrinking to fit its box); and as
/// the eye meets it, in the landscape windows (1229×691, the first window on a 1366×768 laptop, 1920×1080 and
/// 1280×800), no Urdu under 20 window pixels and no English under 14.
/// </summary>
public sealed class ReadableTextTests
{
    /// <summary>
    /// Each name must be handled by Open or listed in TextLayoutOpens. A name known to neither
    /// falls through to the plain main menu, and its case would measure that instead without any
    /// complaint.
    /// </summary>
    internal static readonly string[] Screens =
    [
        "splash", "main", "categories", "list", "settings", "reset question", "more games", "quit", "rate", "loading",
        "level", "level settings", "pause", "bonus words", "complete", "like", "plus diamonds", "no video",
        "advert", "video", "share", "copied", "locked", "banner", "tips", "link", "link over more games", "mail",
        "main with streak", "statistics", "daily", "daily complete",
    ];

    /// <summary>
    /// 32 screens in two faces make 64 cases for each window key. A key stands for a group of
    /// window sizes, not for one.
    /// </summary>
    public static TheoryData<string, UrduFace, string> All()
    {
        var data = new TheoryData<string, UrduFace, string>();
        foreach (var window in TextLayoutTests.Windows.Keys)
        {
            foreach (var face in new[] { UrduFace.Nastaliq, UrduFace.Naskh })
            {
                foreach (var screen in Screens)
                    data.Add(screen, face, window);
            }
        }
        return data;
    }

    /// <summary>
    /// Everything in the store is set before the host is started from it. The host comes back with
    /// the screen up, and the caller reads its LastDraw.
    /// </summary>
    internal static HeadlessHost Open(string screen, UrduFace face, string window)
    {
        var size = TextLayoutTests.Window(window);
        var store = new Qirtaly.Platform.Prefs.MemoryPreferenceStore();
        store.SetString(Qirtaly.Menus.FaceChoice.Key, face == UrduFace.Naskh ? "naskh" : "nastaliq");
        store.SetInt(Qirtaly.Level.StoredKeys.Beginner, 20);
        // Together with Played at 2 this brings up the prompt that the "rate" case measures. The
        // link, tips and later cases put it back to 0 before their host starts, so that the prompt
        // does not cover their screen.
        store.SetInt(Qirtaly.Level.StoredKeys.Rate, 1);
        store.SetInt(Qirtaly.Level.StoredKeys.Played, 2); // this run is the third: the rate prompt comes
        switch (screen)
        {
            case "splash":
            {
                var splash = MenuFixture.Run(store, scene: Qirtaly.Scenes.Scenes.Splash, window: size);
                splash.StepSeconds(0.5f);
                return splash;
            }
            case "banner":
                return MenuFixture.Run(store, ads: AdvertisingMode.On, window: size);
            case "link" or "link over more games" or "mail":
            {
                // Nothing on the machine opens links or sends mail: the notice says so.
                store.SetInt(Qirtaly.Level.StoredKeys.Rate, 0);
                var menu = MenuFixture.Run(store, links: new DesktopLinkOpener(new Log(null), "qirtaly-test-no-such-opener"), window: size);
                menu.StepSeconds(1);
                if (screen == "link")
                    menu.Press("Rate");
                else if (screen == "mail")
                {
                    menu.Press("Share", 1);
                    menu.Tap(menu.World.AllObjects().First(o => o.Name == "Email"));
                }
                else
                {
                    menu.Press("MoreGames", 1.6f);
                    menu.Press("Visit");
                }
                // The caller measures the last frame drawn, so a frame follows the press for the
                // notice to be in it.
                menu.Step();
                return menu;
            }
            case "tips":
                store.SetInt(Qirtaly.Level.StoredKeys.Rate, 0);
                return MenuFixture.Run(store, window: size);
            case "rate":
            {
                var menu = MenuFixture.Run(store, window: size);
                menu.StepSeconds(1);
                return menu;
            }
            case "advert" or "video":
            {
                // The advert is requested through a static instance, so the host has to be running
                // first. The reward callback does nothing, as only the look of the card matters
                // here.
                var host = MenuFixture.Run(store, ads: AdvertisingMode.On, window: size);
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
        // Only the screen, face and window are passed on; the store filled above plays no part in
        // these screens.
        if (TextLayoutOpens(screen))
            return TextLayoutTests.Open(screen, face, window);
        // These three panels are opened from inside a level, the others from the menu. Adverts are
        // off, which is how pressing WatchVideo leads to the "no video" notice.
        bool level = screen is "like" or "plus diamonds" or "no video";
        var opened = level ? MenuFixture.Play(Category.Beginner, 3, store, AdvertisingMode.Off, size) : MenuFixture.Run(store, window: size);
        opened.StepSeconds(1);
        switch (screen)
        {
            case "reset question": opened.Press("Sound", 1.6f); opened.Press("ResetProgress", 1); break;
            case "more games": opened.Press("MoreGames", 1.6f); break;
            // Caught one second after the tap: a longer wait could run on into the level itself.
            case "loading": opened.OpenList("Beginner"); opened.Tap(MenuFixture.LevelButtons(Category.Beginner)[0]); opened.StepSeconds(1); break;
            case "like": opened.Press("Like", 1.6f); break;
            case "plus diamonds": opened.Press("PlusDiamonds", 1.6f); break;
            case "no video": opened.Press("PlusDiamonds", 1.6f); opened.Press("WatchVideo", 1.6f); break;
        }
        return opened;
    }

    /// <summary>
    /// Names listed here never reach the second switch in Open, so a screen moved from one to the
    /// other must be changed in both places.
    /// </summary>
    private static bool TextLayoutOpens(string screen) =>
        screen is "main" or "categories" or "list" or "settings" or "quit" or "level" or "level settings" or "pause" or "bonus words" or "complete"
            or "share" or "copied" or "locked" or "main with streak" or "statistics" or "daily" or "daily complete";

    [Theory]
    [MemberData(nameof(All))]
    public void No_urdu_is_drawn_smaller_than_18_pixels_nor_under_20_and_no_english_under_14_on_a_laptop(string screen, UrduFace face, string window)
    {
        var host = Open(screen, face, window);
        // How large a canvas pixel is in each landscape window of this shape.
        var landscape = TextLayoutTests.Windows[window].Where(w => w.Width > w.Height)
            .Select(w => (Size: $"{w.Width}x{w.Height}", Scale: host.World.Canvas.ScaleIn(w.Width, w.Height))).ToList();
        var fonts = FontPairTests.Noto();
        // This font pair is separate from the host's, which takes its face from the store. Both
        // must have the same face, or text drawn in one would be measured in the other.
        fonts.Face = face;
        var small = new List<string>();
        // Counts the Urdu texts met, so that a screen which drew none cannot pass with an empty
        // list of faults.
        int urdu = 0;
        // The banner turns through its lines, one every eight seconds; the main screen shows one tip a day,
        // and here each in turn on the card as it stands.
        var tips = Qirtaly.Scenes.Tips.All;
        int turns = screen switch { "banner" => tips.Count, "tips" => tips.Count, _ => 1 };
        for (int turn = 0; turn < turns; turn++)
        {
            if (screen == "tips")
            {
                // The text is set directly on the component, so it is shaped here first; the step
                // after it draws the new tip before it is measured.
                host.Shown("TipOfTheDay").Children.First(c => c.Name == "Tip").Get<Text>().Value = ArabicShaper.Shape(tips[turn].Urdu);
                host.Step();
            }
            else if (turn > 0)
                host.StepSeconds(8);
            foreach (var item in host.LastDraw.Texts)
            {
                // The em after shrinking to the box, not the font size asked for: a text set at 30
                // but squeezed to 17 counts as 17.
                float em = fonts.Arrange(item.Text, item.FontSize, item.LineSpacing, item.Rect.Size, item.Align).Em;
                string name = $"{item.Owner.Name} '{item.Text.Replace('\n', ' ')}'";
                // A single rune of Arabic script makes the whole text count as Urdu, so a mixed
                // line must meet the stricter limits. What is left is skipped if it has no letter
                // or digit, and is otherwise judged only in landscape windows, with no canvas
                // minimum.
                if (!item.Text.EnumerateRunes().Any(r => FontPair.IsArabicScript(r.Value)))
                {
                    // English (and numbers alone), as the eye meets it in a landscape window.
                    if (!item.Text.Any(char.IsLetterOrDigit))
                        continue;
                    foreach (var (size, scale) in landscape)
                    {
                        if (em * scale < 14 - 0.01f)
                            small.Add($"{name} at {em * scale:0.#} px in a {size} window (font size {item.FontSize:0.#})");
                    }
                    continue;
                }
                urdu++;
                // The slack of 0.01 lets rounding through: 17.995 passes, 17.98 does not.
                if (em < 18 - 0.01f)
                    small.Add($"{name} at {em:0.#} canvas px (font size {item.FontSize:0.#})");
                // Passing the canvas limit is not enough here. An em of 18 at a scale of 1 is 18
                // window pixels and fails, while at 1.2 it is 21.6 and passes. A group without a
                // landscape window skips this check.
                foreach (var (size, scale) in landscape)
                {
                    if (em * scale < 20 - 0.01f)
                        small.Add($"{name} at {em * scale:0.#} px in a {size} window (font size {item.FontSize:0.#})");
                }
            }
        }
        Assert.True(urdu > 0, $"no Urdu drawn on {screen}");
        // The banner and the tips are measured over several turns, so the same text can be caught
        // repeatedly; Distinct reports it once.
        Assert.True(small.Count == 0, $"{screen} in {face} at {window}:\n" + string.Join("\n", small.Distinct()));
    }

    [Theory]
    [InlineData(UrduFace.Nastaliq)]
    [InlineData(UrduFace.Naskh)]
    public void The_wheels_letters_are_at_least_40_pixels_in_the_first_window_of_a_laptop(UrduFace face)
    {
        var store = new Qirtaly.Platform.Prefs.MemoryPreferenceStore();
        store.SetString(Qirtaly.Menus.FaceChoice.Key, face == UrduFace.Naskh ? "naskh" : "nastaliq");
        var host = MenuFixture.Play(Category.Advanced, 3, store, window: (1229, 691));
        host.StepSeconds(1);
        var fonts = FontPairTests.Noto();
        fonts.Face = face;
        // A wheel letter is known by its parent's tag. If none matched, the loop below would check
        // nothing, hence the NotEmpty.
        var letters = host.LastDraw.Texts.Where(t => t.Owner.Parent?.Tag == "buttons").ToList();
        Assert.NotEmpty(letters);
        foreach (var letter in letters)
        {
            // WindowScale turns canvas pixels into pixels of this window: at a scale of 1.25, an
            // em of 32 gives exactly 40. There is no rounding slack in this limit.
            float em = fonts.Arrange(letter.Text, letter.FontSize, letter.LineSpacing, letter.Rect.Size, letter.Align).Em * host.WindowScale;
            Assert.True(em >= 40, $"'{letter.Text}' at {em:0.#} px");
        }
    }
}
