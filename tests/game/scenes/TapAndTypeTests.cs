using System.Numerics;
using Qirtaly.Input;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using Qirtaly.Tests.Game.Menus;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>Other ways to make a word on a desktop: clicking the letters one after another, and typing them with an Urdu keyboard layout.</summary>
public sealed class TapAndTypeTests
{
    /// <summary>The letters of بات (ب ا ت) with the keys an Urdu phonetic layout has them on.</summary>
    private static readonly (Key Key, string Letter)[] Bat = [(Key.B, "ب"), (Key.A, "ا"), (Key.T, "ت")];

    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Tap(at);
        host.Step();
    }

    private static void AssertWordHeld(HeadlessHost host, string word, int letters)
    {
        Assert.Equal(word, ShownBoard.currentword);
        Assert.Equal(ArabicShaper.Shape(word), JustCheck.Value);
        Assert.True(host.IsShown("SpelledWord"));
        // A dot for each letter (up to six), a segment from each, as a swipe leaves them.
        var expected = new List<string> { "Plane(Clone)", "dot(Clone)" };
        for (int k = 1; k < letters; k++)
            expected.AddRange([$"Plane {k}(Clone)", $"dot {k}(Clone)"]);
        Assert.Equal(expected.Order(StringComparer.Ordinal), PathPieces(host));
        Assert.Equal(letters, Control.buttons.Count(b => b.Get<trigger>().once));
    }

    [Theory]
    [InlineData("a click on the last letter again")]
    [InlineData("Enter")]
    public void Clicking_letters_one_after_another_builds_the_word_as_a_swipe_does_and_sends_it(string send)
    {
        var host = Start(MakeLevel());
        Click(host, ButtonCentre("ب"));
        AssertWordHeld(host, "ب", 1);
        Click(host, ButtonCentre("ا"));
        AssertWordHeld(host, "با", 2);
        // A click on a used letter that is not the last one, or between the letters, keeps the word as it is.
        Click(host, ButtonCentre("ب"));
        Click(host, WheelCentre);
        AssertWordHeld(host, "با", 2);
        Click(host, ButtonCentre("ت"));
        AssertWordHeld(host, "بات", 3);
        Assert.Equal(3, Played(host, "click"));
        Assert.Equal("", ShownBoard.SlotWord(11));

        // Each dot sits where its letter was clicked, and each segment reaches the next letter.
        var dots = new[] { "dot(Clone)", "dot 1(Clone)", "dot 2(Clone)" }.Select(n => host.World.Find(n)!).ToList();
        var letters = new[] { "ب", "ا", "ت" };
        for (int i = 0; i < 3; i++)
            Assert.Equal(ButtonCentre(letters[i]), CanvasRect.Of(dots[i].Transform).Centre);
        var first = host.World.Find("Plane(Clone)")!.Transform;
        var end = first.Position + Vector3.Transform(new Vector3(first.LocalScale.X, 0, 0), first.Rotation);
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(dots[1].Transform.Position.X, dots[1].Transform.Position.Y)) < 0.5f);

        if (send == "Enter")
        {
            host.PressKey(Key.Enter);
            host.Step(2);
        }
        else
            Click(host, ButtonCentre("ت"));
        Assert.Equal("بات", ShownBoard.SlotWord(11));
        Assert.Equal("تاب", BoxLetters(12));
        Assert.Empty(PathPieces(host));
        Assert.Equal(0, Played(host, "buzzer"));
        Assert.All(Control.buttons, b => Assert.False(b.Get<trigger>().once));
    }

    [Theory]
    [InlineData("a click on the board")]
    [InlineData("a click on the hint button")]
    [InlineData("Escape")]
    public void A_clicked_word_is_cleared_by_a_click_outside_the_wheel_or_Escape(string how)
    {
        var host = Start(MakeLevel());
        Click(host, ButtonCentre("ب"));
        Click(host, ButtonCentre("ا"));
        var before = ShownBoard.word_strings!.Value;
        switch (how)
        {
            case "a click on the board":
                Click(host, CanvasRect.Of(ShownBoard.SlotBoxes(11)[1].Transform).Centre);
                break;
            case "a click on the hint button":
                Click(host, CanvasRect.Of(host.Shown("Hint").Transform).Centre);
                break;
            default:
                host.PressKey(Key.Escape);
                host.Step(2);
                break;
        }
        Assert.Equal("", ShownBoard.currentword);
        Assert.Equal("", JustCheck.Value);
        Assert.Empty(PathPieces(host));
        Assert.False(host.IsShown("SpelledWord"));
        Assert.All(Control.buttons, b => Assert.False(b.Get<trigger>().once));
        Assert.Equal(0, Played(host, "buzzer"));
        Assert.Equal(0, Played(host, "wrong word"));
        Assert.Equal(before, ShownBoard.word_strings.Value);

        // The next click starts a new word.
        Click(host, ButtonCentre("ت"));
        AssertWordHeld(host, "ت", 1);
    }

    [Fact]
    public void A_click_and_then_a_swipe_make_one_word()
    {
        var host = Start(MakeLevel());
        Click(host, ButtonCentre("ب"));
        host.PointerDown(ButtonCentre("ا"));
        host.Step();
        host.PointerMove(ButtonCentre("ت"));
        host.Step();
        host.PointerUp(ButtonCentre("ت"));
        host.Step(2);
        Assert.Equal("بات", ShownBoard.SlotWord(11));
        Assert.Empty(PathPieces(host));
    }

    [Fact]
    public void Typed_letters_take_the_wheels_letters_each_once_Backspace_takes_the_last_back_and_Enter_sends_the_word()
    {
        var host = Start(MakeLevel());
        foreach (var (key, letter) in Bat)
        {
            host.PressKey(key, letter);
            host.Step();
        }
        AssertWordHeld(host, "بات", 3);
        Assert.Equal(3, Played(host, "click"));
        // Each dot sits on its letter.
        Assert.Equal(ButtonCentre("ا"), CanvasRect.Of(host.World.Find("dot 1(Clone)")!.Transform).Centre);

        // A letter used already, a letter the wheel lacks and a character outside Urdu add nothing.
        host.Type("ب");
        host.Step();
        host.Type("ج");
        host.Step();
        host.Type("x");
        host.Step();
        AssertWordHeld(host, "بات", 3);

        host.PressKey(Key.Backspace);
        host.Step(2);
        AssertWordHeld(host, "با", 2);
        Assert.True(Control.isroped2); // the segment from ا waits for the next letter again
        host.PressKey(Key.T, "ت");
        host.Step();
        AssertWordHeld(host, "بات", 3);

        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.Equal("بات", ShownBoard.SlotWord(11));
        Assert.Equal("تاب", BoxLetters(12));
        Assert.Empty(PathPieces(host));

        // Backspace on the only letter, and Escape, clear the word; Enter with no word does nothing.
        host.Type("ک");
        host.Step();
        host.PressKey(Key.Backspace);
        host.Step(2);
        Assert.Equal("", ShownBoard.currentword);
        Assert.Empty(PathPieces(host));
        host.Type("ک");
        host.Step();
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Empty(PathPieces(host));
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.Equal(0, Played(host, "buzzer"));
    }

    [Theory]
    [InlineData(Key.P, "پ", false)] // an Urdu layout: the key types a letter
    [InlineData(Key.P, "p", true)] // a Latin layout: the key is the shortcut
    [InlineData(Key.P, "", true)]
    public void A_key_that_types_an_Urdu_letter_is_typing_and_never_a_shortcut(Key key, string typed, bool pauses)
    {
        var host = Start(MakeLevel());
        host.PressKey(key, typed);
        host.Step(2);
        Assert.Equal(pauses, host.IsShown("PausePanel"));
        Assert.Equal(pauses ? 0 : 1, host.World.Time.TimeScale);
    }

    [Fact]
    public void Typing_waits_while_a_panel_covers_the_wheel()
    {
        var host = Start(MakeLevel());
        host.Press("Pause", 0.5f);
        host.Type("ب");
        host.Step(2);
        Assert.Equal("", ShownBoard.currentword ?? "");
        Assert.Empty(PathPieces(host));
    }

    [Fact]
    public void On_the_first_level_of_a_fresh_store_a_hand_traces_the_first_row_word_until_a_swipe_starts_and_never_again()
    {
        var store = MenuFixture.Store();
        var host = MenuFixture.Play(Category.Beginner, 1, store);
        var hand = host.Shown("GuideHand");
        Assert.Contains(ArabicShaper.Shape("حروف پر انگلی پھیر کر لفظ بنائیں"), host.DrawnTexts);
        Assert.Contains("Swipe across the letters to make a word", host.DrawnTexts);

        // The first row word of beginner 1 is رہا: the hand passes by ر, then ہ, then ا, its fingertip beside
        // each (down and right of its middle), so that no part of the hand covers the letter it shows; and the
        // trail of its swipe runs over the letters it has passed.
        var seen = new List<string>();
        var covered = new List<string>();
        bool trail = false;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            var tip = CanvasRect.Of(hand.Transform).Centre;
            var under = Control.buttons.FirstOrDefault(b => Vector2.Distance(CanvasRect.Of(b.Transform).Centre + new Vector2(30, 34), tip) < 2);
            var letter = under?.GetChild(0).Get<Text>().Value;
            if (letter is not null && (seen.Count == 0 || seen[^1] != letter))
            {
                seen.Add(letter);
                var middle = CanvasRect.Of(under!.Transform).Centre;
                if (host.LastDraw.Images.Any(image => image.Owner.Parent == hand && image.Color.A > 0.05f && image.Rect.Contains(middle)))
                    covered.Add(letter);
            }
            trail |= host.LastDraw.Images.Any(image => image.Owner.Name == "GuideTrail" && image.Color.A > 0.1f && image.Rect.Size.X > 50);
        }
        Assert.Equal(["ر", "ہ", "ا", "ر", "ہ", "ا"], seen.Take(6));
        Assert.Empty(covered);
        Assert.True(trail, "the hand's swipe left no trail");
        Assert.Equal(0, store.GetInt("SwipeGuideSeen", 0));

        // A swipe starts: the guide goes, and the store remembers it.
        host.PointerDown(ButtonCentre("ر"));
        host.Step(2);
        Assert.False(host.IsShown("SwipeGuide"));
        Assert.Equal(1, store.GetInt("SwipeGuideSeen", 0));
        host.PointerUp(ButtonCentre("ر"));
        host.Step();

        var again = MenuFixture.Play(Category.Beginner, 1, store);
        again.Step(10);
        Assert.False(again.IsShown("SwipeGuide"));
    }

    [Theory]
    [InlineData(Category.Beginner, 2, 0)]
    [InlineData(Category.Intermediate, 1, 0)]
    [InlineData(Category.Beginner, 1, 3)]
    public void The_guide_is_only_for_the_first_level_of_a_store_that_has_done_nothing(Category category, int number, int beginnerDone)
    {
        var host = MenuFixture.Play(category, number, MenuFixture.Store(("beginnerlvls", beginnerDone)));
        host.Step(10);
        Assert.False(host.IsShown("SwipeGuide"));
    }
}
