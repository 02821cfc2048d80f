using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using Qirtaly.Tests.Game.Menus;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>Every word sent to the board is answered where the player looks: the preview, the row, the bonus-words button.</summary>
public sealed class AnswerTests
{
    private static readonly Color Paper = Color.FromHex("#F6EEDF");
    // The wrong word's red, light enough to read on the dark background.
    private static readonly Color Coral = Color.FromHex("#FF8A6B");

    private static BoardState Board() => new(
        string.Join("|", Enumerable.Range(0, CharObject.SlotCount).Select(ShownBoard.SlotWord)),
        string.Join("|", ShownBoard.get_split_string),
        ShownBoard.word_strings!.Value,
        ShownBoard.extrawordtxt!.Value,
        string.Concat(Enumerable.Range(1, CharObject.SlotCount).Select(BoxLetters)));

    private sealed record BoardState(string Slots, string Open, string List, string Extra, string Boxes);

    [Fact]
    public void A_wrong_word_shakes_the_preview_red_and_fades_it_with_a_soft_sound_and_changes_nothing()
    {
        var host = Start(MakeLevel());
        var preview = host.Shown("Preview");
        var text = preview.Get<Text>();
        float rest = preview.Transform.Position.X;
        var before = Board();

        Assert.True(Autoplay.Swipe(host, "کت")); // spelled by the wheel, not a word of the level
        Assert.Equal(ArabicShaper.Shape("کت"), text.Value);
        Assert.Equal(1, Played(host, "wrong word"));
        Assert.Equal(0, Played(host, "buzzer"));
        Assert.Equal(0, host.World.Device.VibrationCount);
        Assert.Null(host.World.Find("FloatingError"));
        Assert.Equal(before, Board());

        // It swings from side to side, turns red, then fades out where it rests.
        var xs = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            xs.Add(preview.Transform.Position.X);
        }
        Assert.True(xs.Max() - rest > 4 && rest - xs.Min() > 4, $"the preview moved between {xs.Min() - rest} and {xs.Max() - rest}");
        Assert.Equal(Coral.R, text.Color.R, 2);
        Assert.Equal(Coral.G, text.Color.G, 2);
        host.StepSeconds(0.6f);
        Assert.Equal(rest, preview.Transform.Position.X, 3);
        Assert.Equal(0, text.Color.A, 3);
        Assert.Equal(1, Played(host, "wrong word"));
        Assert.Equal(before, Board());

        // The next word shows in the preview's own colour.
        host.PointerDown(ButtonCentre("ب"));
        host.Step(2);
        Assert.Equal(ArabicShaper.Shape("ب"), text.Value);
        Assert.Equal(Paper, text.Color);
        host.PointerUp(ButtonCentre("ب"));
        host.Step();
    }

    [Fact]
    public void A_word_already_on_the_board_flashes_its_row_and_the_row_comes_back_as_it_was()
    {
        var host = Start(MakeLevel());
        Assert.True(Autoplay.Swipe(host, "بات"));
        host.StepSeconds(1.2f);
        var row = ShownBoard.SlotBoxes(11);
        int fills = Played(host, "box fill");
        var before = Board();

        Assert.True(Autoplay.Swipe(host, "بات"));
        var alphas = new List<float>();
        var scales = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            alphas.Add(row[0].Get<Image>().Color.A);
            scales.Add(row[0].Transform.LocalScale.X);
            host.Step();
        }
        Assert.True(alphas.Min() < 0.6f, $"the row's alpha went down only to {alphas.Min()}");
        Assert.True(scales.Max() > 1.08f, $"the row swelled only to {scales.Max()}");
        // The other row is left alone.
        Assert.All(ShownBoard.SlotBoxes(12), b => Assert.Equal(Vector3.One, b.Transform.LocalScale));

        host.StepSeconds(0.5f);
        Assert.All(row, b => Assert.Equal(new Color(255, 255, 255, 255), b.Get<Image>().Color));
        Assert.All(row, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.Equal(fills, Played(host, "box fill"));
        Assert.Equal(0, Played(host, "wrong word"));
        Assert.Equal(before, Board());
    }

    /// <summary>
    /// The word that fills the first two-letter row (the board's first slot) is a row's word like any other: found,
    /// it is no bonus word, is neither counted nor listed, and flies nowhere. Played on the first shipped level whose
    /// first two-letter row is used.
    /// </summary>
    [Fact]
    public void The_word_of_the_first_two_letter_row_is_never_taken_for_a_bonus_word()
    {
        var (category, level) = Categories.All.SelectMany(row => MenuFixture.Pack[row.Key].Select(l => (row.Key, l)))
            .First(pair => pair.l.Slots[0] == 2 && pair.l.Presets.Count == 0);
        string word = level.WordList.Split('\n').First(w => w.Length == 2);
        var host = MenuFixture.Play(category, level.Number, MenuFixture.Store((Qirtaly.Input.SwipeGuide.SeenKey, 1)));
        var count = host.Shown("BonusWords").Children.First(c => c.Name == "Count").Get<Text>();

        Assert.True(Autoplay.Swipe(host, word));

        Assert.Equal(word, ShownBoard.SlotWord(0));
        Assert.Equal(word, string.Concat(BoxLetters(1).Reverse()));
        Assert.Equal(AnswerKind.Found, ShownBoard.LastAnswer.Kind);
        Assert.False(ShownBoard.IsBonusWord(word));
        Assert.Null(host.World.Find("FlyingWord"));
        host.StepSeconds(1.2f);
        Assert.Equal("0", count.Value);
        host.Press("BonusWords", 1.6f);
        Assert.True(host.IsShown("Empty"), "the bonus-words panel lists the row's word");
        Assert.Equal("", host.Shown("ExtraWordsPanel").GetComponentInChildren<ExtraWordsList>()!.List!.Value);
    }

    [Fact]
    public void A_new_bonus_word_flies_to_the_bonus_button_which_counts_it_on_landing_and_pulses_when_it_comes_again()
    {
        // The first level as it ships: rows of three, three and four letters, so رہ is a bonus word (and sits inside the row word رہا).
        var host = MenuFixture.Play(Category.Beginner, 1);
        var button = host.Shown("BonusWords");
        var count = button.Children.First(c => c.Name == "Count").Get<Text>();
        var pulse = button.Get<Pulse>();
        Assert.True(Autoplay.Swipe(host, "رہا"));
        host.StepSeconds(1.2f);
        Assert.Null(host.World.Find("FlyingWord")); // a row word fills its row and flies nowhere
        Assert.Equal("0", count.Value);

        Assert.True(Autoplay.Swipe(host, "رہ"));
        var flying = host.Shown("FlyingWord");
        Assert.Equal(ArabicShaper.Shape("رہ"), flying.Get<Text>().Value);
        Assert.Equal(0, host.Shown("Preview").Get<Text>().Color.A); // the word left the preview
        var start = CanvasRect.Of(flying.Transform).Centre;
        var target = CanvasRect.Of(button.Transform).Centre;
        host.Step(28); // two thirds of the way
        var midway = CanvasRect.Of(flying.Transform).Centre;
        Assert.True(Vector2.Distance(midway, target) < Vector2.Distance(start, target) - 40, $"the word went from {start} to {midway}, not towards {target}");
        Assert.Equal("0", count.Value);
        Assert.Equal(0, pulse.Count);

        host.StepUntil(() => host.World.Find("FlyingWord") is null, 60);
        host.Step();
        Assert.Equal("1", count.Value);
        Assert.Equal(1, pulse.Count);
        Assert.True(button.Transform.LocalScale.X > 1);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(1, ShownBoard.ListedWords().Count(w => w == "رہ"));

        // Found again: the button pulses once, nothing flies, and the word is not listed twice.
        int listed = ShownBoard.extrawordcnt;
        Assert.True(Autoplay.Swipe(host, "رہ"));
        Assert.Null(host.World.Find("FlyingWord"));
        Assert.Equal(2, pulse.Count);
        host.StepSeconds(1);
        Assert.Equal(2, pulse.Count);
        Assert.Equal(listed, ShownBoard.extrawordcnt);
        Assert.Equal("1", count.Value);
        Assert.Equal(0, Played(host, "wrong word"));
    }
}
