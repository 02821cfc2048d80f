/*
 * Takes a headless game to a screen that shows a number and compares the text it draws with the
 * digits the stored setting calls for. Open builds a host on a store from the local Store and
 * leaves it on the named screen; Drawn then reads the last frame by parent and object name. A row
 * of Numbers ties a screen name to such a path, and a name without a branch of its own in Open
 * ends on the level screen. The remaining tests cover the video countdown, English lines, presses
 * on the digit buttons and the drawn size of the choice labels.
 */
using Qirtaly.Board;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>
/// One system of digits on every screen: every number a player reads outside an English sentence is drawn in
/// Urdu digits by default and in 0-9 when the settings say so; English lines keep 0-9 either way.
/// </summary>
public sealed class DigitsTests
{
    private static MemoryPreferenceStore Store(string? digits)
    {
        // The numbers expected further down come from here: 12 levels done give the progress
        // 12/100 and leave level 25 locked, and 1234 is the diamond count. The class name is
        // needed because this method hides the fixture's Store.
        var store = MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0), (Qirtaly.Level.StoredKeys.Beginner, 12), (Qirtaly.Level.StoredKeys.Diamonds, 1234));
        // Null leaves the key out of the store, which tests the default apart from a stored
        // "urdu".
        if (digits is not null)
            store.SetString(DigitsChoice.Key, digits);
        return store;
    }

    /// <summary>Opens the screen that shows a number, on a store with 12 beginner levels done and 1234 diamonds.</summary>
    private static HeadlessHost Open(string screen, MemoryPreferenceStore store)
    {
        switch (screen)
        {
            case "level tile" or "locked note":
            {
                var menu = Run(store);
                menu.StepSeconds(1);
                menu.OpenList("Beginner");
                if (screen == "locked note")
                {
                    // The buttons count from 0, so 24 is level 25, whose note names level 24 as
                    // the one to finish.
                    menu.Tap(LevelButtons(Category.Beginner)[24]);
                    menu.StepSeconds(0.6f);
                }
                return menu;
            }
            case "category progress":
            {
                var menu = Run(store);
                menu.StepSeconds(1);
                menu.Press("Play", 1.6f);
                return menu;
            }
            case "video countdown":
            {
                var menu = Run(store, ads: AdvertisingMode.On);
                menu.StepSeconds(61);
                // The video is started through the service, not a button, and its callback does
                // nothing, because only the countdown is read.
                AdvertisingService.Instance!.ShowRewardedVideo(_ => { });
                // The countdown reads 8 after this wait; a different wait needs a different digit
                // in the countdown test.
                menu.StepSeconds(2.5f);
                return menu;
            }
        }
        // Every screen not returned above starts from level 3, which is why the badge and the
        // completed card are expected to say 3.
        var host = Play(Category.Beginner, 3, store);
        host.StepSeconds(1);
        if (screen == "timer")
        {
            // Set one frame short of 65 seconds, so that the step below brings the timer to 65,
            // drawn as 01:05.
            GameTimerScript.instance!.gametimer = 65 - host.FrameSeconds;
            host.Step();
        }
        if (screen is "reward" or "completed level")
        {
            foreach (var word in Pack[Category.Beginner][2].WordList.Split('\n'))
            {
                // Stops as soon as every box is filled, since the list can hold more words than
                // the board needs.
                if (Autoplay.CountBoxes() is var (filled, total) && filled == total)
                    break;
                Autoplay.Swipe(host, word);
            }
            host.StepSeconds(5);
        }
        return host;
    }

    /// <summary>screen, the drawn text's object (parent/name), in Urdu digits, in 0-9.</summary>
    public static TheoryData<string, string, string, string> Numbers => new()
    {
        { "level tile", "Level: 12/Number", "۱۳", "13" },
        { "level badge", "GameplayPanel/LevelTitle", "۳", "3" },
        { "diamond counter", "Diamonds/Count", "۱۲۳۴", "1234" },
        { "hint price", "Hint/English", "۶۰", "60" },
        { "bonus count", "BonusWords/Count", "۰", "0" },
        { "timer", "GameplayPanel/Timer", "۰۱:۰۵", "01:05" },
        { "reward", "Card/Reward", "+۳۰", "+30" },
        { "category progress", "Beginner/Progress", "۱۲/۱۰۰", "12/100" },
        { "completed level", "Card/CompletedLevelUrdu", "مرحلہ ۳ پورا ہوا", "مرحلہ 3 پورا ہوا" },
        { "locked note", "Card/Urdu", "مرحلہ ۲۵ کھولنے کے لیے مرحلہ ۲۴ پورا کریں", "مرحلہ 25 کھولنے کے لیے مرحلہ 24 پورا کریں" },
    };

    /// <summary>
    /// Gives every match in the last frame, or an empty list when nothing is drawn at that path, so
    /// callers choose between Contains and Single.
    /// </summary>
    private static List<string> Drawn(HeadlessHost host, string path) =>
        [.. host.LastDraw.Texts.Where(t => $"{t.Owner.Parent?.Name}/{t.Owner.Name}" == path).Select(t => t.Text)];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_number_is_drawn_in_the_digits_the_settings_hold(string screen, string path, string urdu, string western)
    {
        // Each line opens a new host on a new store, so no setting carries over from the line
        // before.
        Assert.Contains(urdu, Drawn(Open(screen, Store(null)), path));
        Assert.Contains(urdu, Drawn(Open(screen, Store("urdu")), path));
        Assert.Contains(western, Drawn(Open(screen, Store("western")), path));
        // A stored value the game does not know is the default.
        Assert.Contains(urdu, Drawn(Open(screen, Store("WESTERN")), path));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("western")]
    public void The_video_countdown_follows_the_digits_and_English_lines_keep_theirs(string? digits)
    {
        bool western = digits == "western";
        var video = Open("video countdown", Store(digits));
        var countdown = Assert.Single(Drawn(video, "Card/Countdown"));
        Assert.Equal(western ? "8" : "۸", countdown);

        // English lines keep 0-9 whatever the setting.
        var complete = Open("completed level", Store(digits));
        // This card also has an Urdu line whose 3 follows the setting, so the same number can be
        // drawn in both systems in one frame.
        Assert.Contains("Completed Level:\t3", Drawn(complete, "Card/CompletedLevel"));
        var note = Open("locked note", Store(digits));
        Assert.Contains("Finish level 24 to open level 25.", Drawn(note, "Card/English"));
        Assert.Contains("Watch to the end for 60 diamonds", video.DrawnTexts);
    }

    [Theory]
    [InlineData(Qirtaly.Scenes.Scenes.Menu, "Sound")]
    [InlineData(Qirtaly.Scenes.Scenes.Level, "Settings")]
    public void A_press_on_123_switches_every_number_from_the_next_frame_and_is_kept(int scene, string settings)
    {
        var store = Store(null);
        var host = scene == Qirtaly.Scenes.Scenes.Level ? Play(Category.Beginner, 3, store) : Run(store);
        host.StepSeconds(1);
        host.Press(settings, 1.6f);
        var choice = host.Shown("DigitsChoice").Get<DigitsChoice>();
        // Nothing is stored yet, so the Urdu button must be lit by the default alone.
        Assert.Equal(choice.chosen, choice.urdu_btn!.Color);

        host.Press("WesternDigits");
        host.Step();
        Assert.Equal(DigitsChoice.WesternValue, store.GetString(DigitsChoice.Key));
        Assert.Equal(DigitStyle.Western, host.World.Digits);
        Assert.Equal(choice.chosen, choice.western_btn!.Color);
        // The buttons show their own digits whatever is chosen; nothing else on the screen is in Urdu digits.
        Assert.Contains("۱۲۳", host.DrawnTexts);
        // The range is the ten Urdu digits, ۰ to ۹. Only the button's own label, matched whole, is
        // left out.
        Assert.DoesNotContain(host.DrawnTexts.Where(t => t != "۱۲۳"), t => t.Any(c => c is >= '\u06F0' and <= '\u06F9'));
        if (scene == Qirtaly.Scenes.Scenes.Level)
            Assert.Contains("1234", Drawn(host, "Diamonds/Count"));

        host.Press("UrduDigits");
        host.Step();
        Assert.Equal(DigitsChoice.UrduValue, store.GetString(DigitsChoice.Key));
        Assert.Contains("123", host.DrawnTexts);
        // Texts with a Latin letter may keep 0-9, as English lines do. The filter also passes over
        // 1234, because it contains 123, so the diamond count has its own check below.
        Assert.DoesNotContain(host.DrawnTexts.Where(t => !t.Contains("123", StringComparison.Ordinal)), t => t.Any(char.IsAsciiDigit) && !t.Any(char.IsAsciiLetter));
        if (scene == Qirtaly.Scenes.Scenes.Level)
            Assert.Contains("۱۲۳۴", Drawn(host, "Diamonds/Count"));

        // Kept for the next run.
        var again = Run(store);
        // Read from a new host before it is stepped here, so the style can only have come from the
        // store.
        Assert.Equal(DigitStyle.Urdu, again.World.Digits);
    }

    [Fact]
    public void Both_face_names_are_drawn_at_the_panels_text_size_in_both_faces()
    {
        foreach (var face in new[] { "nastaliq", "naskh" })
        {
            foreach (bool level in new[] { false, true })
            {
                var store = Store(null);
                store.SetString(FaceChoice.Key, face);
                var host = level ? Play(Category.Beginner, 3, store) : Run(store);
                host.StepSeconds(1);
                host.Press(level ? "Settings" : "Sound", 1.6f);
                var fonts = Qirtaly.Tests.Platform.Text.FontPairTests.Noto();
                // The measuring fonts must use the face the host draws with, or the size would be
                // worked out for the wrong glyphs.
                fonts.Face = host.World.UrduFace;
                foreach (var name in new[] { "Nastaliq", "Naskh", "UrduDigits", "WesternDigits" })
                {
                    // All four buttons call their text Label, so the parent's name tells them
                    // apart; Single fails if one is missing or drawn twice.
                    var label = host.LastDraw.Texts.Single(t => t.Owner.Parent?.Name == name && t.Owner.Name == "Label");
                    // Arrange gets the label's rectangle as well as its font size, so Em is the
                    // size the text ends up with in its place, not just the size asked for.
                    float em = fonts.Arrange(label.Text, label.FontSize, label.LineSpacing, label.Rect.Size, label.Align).Em;
                    Assert.True(em == 28, $"{name} in {face} ({(level ? "level" : "menu")}) is drawn at {em} px, not 28");
                }
            }
        }
    }
}
