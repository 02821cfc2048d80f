/*
 * Drives the letter wheel with unusual pointer input and checks the held word, the rejection
 * message and the pieces of the path drawn behind a swipe. Each test calls Start first, because
 * the LevelFixture helpers such as ButtonCentre and ShownBoard take no host and look at the
 * running level. Input is followed by host steps, since its effects are checked only after frames
 * have run. Path pieces are recognised by object name: the first letter's pair has no number, and
 * later ones carry theirs before "(Clone)".
 */
using System.Numerics;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

public sealed class SwipeEdgeTests
{
    /// <summary>A release that touched no letter (a tap between the letters), or one letter: swiped off it, or clicked twice so that the second click sends it.</summary>
    private static void ReleaseShort(Qirtaly.Platform.Hosts.HeadlessHost host, string how)
    {
        switch (how)
        {
            case "no letter":
                host.Tap(WheelCentre);
                break;
            case "one letter swiped":
                host.PointerDown(ButtonCentre("ک"));
                host.Step();
                host.PointerMove(WheelCentre);
                host.Step();
                host.PointerUp(WheelCentre);
                host.Step();
                break;
            // Takes "one letter clicked and sent", but also any string that matches no case above,
            // so a mistyped InlineData value would silently run as the click case.
            default:
                host.Tap(ButtonCentre("ک"));
                host.Tap(ButtonCentre("ک"));
                break;
        }
    }

    [Theory]
    [InlineData("no letter")]
    [InlineData("one letter swiped")]
    [InlineData("one letter clicked and sent")]
    public void A_release_after_no_letter_or_one_letter_shows_the_message_buzzes_and_vibrates_and_every_later_one_does_it_again(string how)
    {
        var host = Start(MakeLevel());
        string listBefore = ShownBoard.word_strings!.Value;
        string? letter = how == "no letter" ? null : "ک";

        ReleaseShort(host, how);
        host.Step();
        // A rejected letter is still held after the release, so the word is "ک" with length 1; a
        // tap that touched no letter leaves an empty word and length 0.
        Assert.Equal(letter ?? "", ShownBoard.currentword);
        Assert.Equal(letter is null ? 0 : 1, ShownBoard.wordlength);
        Assert.Equal(1, Played(host, "buzzer"));
        Assert.Equal(1, host.World.Device.VibrationCount);
        AssertMessageShown(host);

        ReleaseShort(host, how);
        host.Step();
        // The counts are totals since the start, so 2 here means that the second release added one
        // even though the message from the first had not yet faded.
        Assert.Equal(2, Played(host, "buzzer"));
        Assert.Equal(2, host.World.Device.VibrationCount);
        Assert.Equal(listBefore, ShownBoard.word_strings.Value);
        Assert.All(ShownBoard.SlotBoxes(0), b => Assert.Same(Theme.BlankBox, b.Get<Image>().Sprite));

        // The message fades out and its object is hidden about half a second later.
        host.StepSeconds(0.8f);
        Assert.Null(host.World.Find("FloatingError"));

        // The next rejected release shows it once more.
        ReleaseShort(host, how);
        host.Step();
        Assert.Equal(3, Played(host, "buzzer"));
        Assert.Equal(3, host.World.Device.VibrationCount);
        AssertMessageShown(host);
        host.StepSeconds(0.8f);
        Assert.Null(host.World.Find("FloatingError"));
    }

    /// <summary>
    /// Must run soon after the release: the object can still be found while the message fades, so
    /// the alpha limit of 0.5 is what separates a visible message from a vanishing one. The Urdu
    /// line is compared in shaped form because that is how it is drawn.
    /// </summary>
    private static void AssertMessageShown(Qirtaly.Platform.Hosts.HeadlessHost host)
    {
        Assert.NotNull(host.World.Find("FloatingError"));
        Assert.Contains(host.LastDraw.Texts, t => t.Text == "Please match exact letters to complete the word!" && t.Color.A > 0.5f);
        Assert.Contains(host.LastDraw.Texts, t => t.Text == ArabicShaper.Shape("کم از کم دو حروف پر انگلی پھیریں") && t.Color.A > 0.5f);
    }

    [Fact]
    public void Sliding_back_onto_a_used_letter_adds_nothing_and_the_next_swipe_may_use_it_again()
    {
        var host = Start(MakeLevel());
        host.PointerDown(ButtonCentre("ب"));
        host.Step();
        host.PointerMove(ButtonCentre("ا"));
        host.Step();
        host.PointerMove(ButtonCentre("ب"));
        host.Step(2);
        Assert.Equal("با", ShownBoard.currentword);
        // Two clicks for three contacts: the return to ب is ignored, so it neither extends the
        // word nor plays the sound.
        Assert.Equal(2, Played(host, "click"));
        host.PointerUp(ButtonCentre("ب"));
        host.Step(2);

        Assert.True(Qirtaly.Autoplay.Swipe(host, "بات"));
        Assert.Equal("بات", ShownBoard.SlotWord(11));
    }

    [Fact]
    public void The_preview_keeps_the_last_word_after_release_and_the_next_contact_replaces_it()
    {
        var host = Start(MakeLevel());
        Qirtaly.Autoplay.Swipe(host, "تب");
        Assert.Equal(ArabicShaper.Shape("تب"), JustCheck.Value);

        host.PointerDown(WheelCentre);
        host.Step(2);
        // A press that touches no letter does not clear the preview; the old word goes only when
        // the finger reaches ک below.
        Assert.Equal(ArabicShaper.Shape("تب"), JustCheck.Value);
        host.PointerMove(ButtonCentre("ک"));
        host.Step(2);
        Assert.Equal(ArabicShaper.Shape("ک"), JustCheck.Value);
    }

    [Fact]
    public void One_letter_shows_dot_0_and_segment_1_and_six_letters_show_all_twelve_pieces_and_a_seventh_adds_none()
    {
        string[] wheel = ["ا", "ب", "پ", "ت", "ٹ", "ث", "ج", "چ"];
        var host = Start(MakeLevel(wordList: "اب\nپت", wheel: wheel));
        host.PointerDown(ButtonCentre("ا"));
        host.Step(2);
        // PathPieces is in ordinal order, which puts the capital P of Plane before dot.
        Assert.Equal(["Plane(Clone)", "dot(Clone)"], PathPieces(host));

        // The range covers five letters, ب to ث; with the ا already pressed that makes six, and a
        // segment and a dot for each give 12 pieces.
        foreach (var letter in wheel[1..6])
        {
            host.PointerMove(ButtonCentre(letter));
            host.Step();
        }
        host.Step();
        Assert.Equal(12, PathPieces(host).Count);
        Assert.True(Control.isroped6);

        host.PointerMove(ButtonCentre("چ"));
        host.Step(2);
        host.PointerMove(ButtonCentre("ج"));
        host.Step(2);
        // Letters past the sixth still join the word and the selection, in the order touched (چ
        // before ج), so there are 8 letters but still 12 pieces.
        Assert.Equal("ابپتٹثچج", ShownBoard.currentword);
        Assert.Equal(8, ShownBoard.selectedletter.Count);
        Assert.Equal(12, PathPieces(host).Count);
        Assert.True(Control.isroped6);

        host.PointerUp(ButtonCentre("ج"));
        host.Step();
        Assert.Empty(PathPieces(host));
    }

    [Fact]
    public void A_button_of_two_code_units_raises_the_length_by_two_and_skips_that_path_step()
    {
        string[] wheel = ["ک", "اب", "ت"];
        var host = Start(MakeLevel(wordList: "کاب\nتک", wheel: wheel));
        host.PointerDown(ButtonCentre("ک"));
        host.Step(2);
        host.PointerMove(ButtonCentre("اب"));
        host.Step(2);
        Assert.Equal("کاب", ShownBoard.currentword);
        // The word has three code units and wordlength reads 2, the same number as in the newest
        // dot's name. The button "اب" takes the word from one unit to three at once, so number 1
        // is passed over.
        Assert.Equal(2, ShownBoard.wordlength);
        var pieces = PathPieces(host);
        Assert.Contains("dot 2(Clone)", pieces);
        Assert.DoesNotContain("dot 1(Clone)", pieces);
        Assert.True(Control.isroped3);
    }

    [Fact]
    public void A_second_finger_down_restarts_the_word_and_its_extra_first_pieces_stay_where_the_templates_put_them()
    {
        var host = Start(MakeLevel());
        host.PointerDown(ButtonCentre("ب"));
        host.Step(2);
        host.PointerDown(ButtonCentre("ا"));
        host.Step();
        Assert.Equal("", ShownBoard.currentword ?? "");
        // Searches all objects rather than using Find, because both presses made a dot with the
        // same name and the test needs the two of them.
        var dots = host.World.AllObjects().Where(o => o.Name == "dot(Clone)").ToList();
        Assert.Equal(2, dots.Count);
        // The later dot is still at the origin, while the first one was moved to its letter.
        Assert.Equal(new Vector2(0, 0), new Vector2(dots[1].Transform.Position.X, dots[1].Transform.Position.Y));
        Assert.NotEqual(new Vector2(0, 0), new Vector2(dots[0].Transform.Position.X, dots[0].Transform.Position.Y));

        // Removal takes one piece per name, so one of each pair stays behind.
        host.PointerUp(ButtonCentre("ا"));
        host.Step();
        Assert.Equal(["Plane(Clone)", "dot(Clone)"], PathPieces(host));
    }

    [Fact]
    public void The_newest_segment_stretches_from_its_dot_to_the_finger_every_frame()
    {
        var host = Start(MakeLevel());
        var start = ButtonCentre("ک");
        host.PointerDown(start);
        host.Step();
        var segment = host.World.Find("Plane(Clone)")!;
        host.Step(); // the piece made by the press runs from the next frame on
        Assert.Equal(0, segment.Transform.LocalScale.X, 3); // finger on the anchor: no length
        host.PointerMove(start + new Vector2(0, 40)); // straight down on screen
        host.Step();
        // The X scale is the distance from dot to finger, 40 here, while Y stays at a thickness of
        // 2. The angle is -90 because screen Y grows downwards and world Y upwards. The texture
        // scale follows the length.
        Assert.Equal(40, segment.Transform.LocalScale.X, 2);
        Assert.Equal(2, segment.Transform.LocalScale.Y);
        Assert.Equal(-90, segment.Transform.AngleDegrees, 1);
        Assert.Equal(new Vector2(40, 1), segment.Get<Image>().TextureScale);
        var rect = CanvasRect.Of(segment.Transform);
        // The middle of the segment lies halfway along the 40 units, so 20 below the start; this
        // shows that it begins at the dot and is not centred on it.
        Assert.Equal(start.Y + 20, rect.Centre.Y, 1);
    }
}
