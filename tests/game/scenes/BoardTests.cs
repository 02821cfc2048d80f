using Qirtaly.Board;
using Qirtaly.Platform.Text;
using Qirtaly.Tests.Game.Menus;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

public sealed class BoardTests
{
    [Theory]
    [InlineData(3.0f, "PerfectEffect")]
    [InlineData(4.0f, "AwesomeEffect")]
    [InlineData(5.0f, "AmazingEffect")]
    [InlineData(0.01f, "PerfectEffect")]
    [InlineData(5.01f, null)]
    [InlineData(0f, null)]
    public void The_praise_effect_follows_the_word_timer(float timer, string? shown)
    {
        var host = Start(MakeLevel());
        GameTimerScript.instance!.gametimer = timer;
        int soundsBefore = Played(host, "praise");
        ShownBoard.img_effetcs_show();

        string[] effects = ["AmazingEffect", "AwesomeEffect", "PerfectEffect"];
        Assert.Equal(shown is null ? [] : new[] { shown }, effects.Where(e => host.World.Find(e) is not null));
        Assert.Equal(shown is null ? 0 : 1, Played(host, "praise") - soundsBefore);
        Assert.True(ShownBoard.IsCallPending(nameof(CharObject.offimgeffects)));

        // One second later the effects are hidden and the timer starts again.
        host.StepSeconds(1.0f);
        Assert.All(effects, e => Assert.Null(host.World.Find(e)));
        Assert.True(GameTimerScript.instance.gametimer < 0.05f);
    }

    [Theory]
    [InlineData(7.4f, "00:07", "۰۰:۰۷")]
    [InlineData(65f, "01:05", "۰۱:۰۵")]
    [InlineData(3600f, "00:00", "۰۰:۰۰")]
    [InlineData(3725.9f, "02:05", "۰۲:۰۵")]
    public void The_timer_shows_minutes_and_seconds(float seconds, string expected, string drawn)
    {
        var host = Start(MakeLevel());
        GameTimerScript.instance!.gametimer = seconds - host.FrameSeconds;
        host.Step();
        Assert.Equal(expected, GameTimerScript.instance.gametimertxt!.Value);
        Assert.Contains(drawn, host.DrawnTexts);
    }

    [Fact]
    public void The_timer_stands_still_while_time_is_frozen()
    {
        var host = Start(MakeLevel());
        host.StepSeconds(2);
        host.World.Time.TimeScale = 0;
        float before = GameTimerScript.instance!.gametimer;
        host.StepSeconds(5);
        Assert.Equal(before, GameTimerScript.instance.gametimer);
    }

    [Fact]
    public void Open_words_lose_the_found_word_and_gain_a_copy_of_their_head()
    {
        // A = اب, B = تب, C = تک, three two-letter rows.
        var host = Start(MakeLevel(wordList: "اب\nتب\nتک", slots: Slots((1, 2), (2, 2), (3, 2))));
        Qirtaly.Autoplay.Swipe(host, "تب");
        Assert.Equal(["اب", "تک", "اب"], ShownBoard.get_split_string);
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal(["تک", "اب", "تک"], ShownBoard.get_split_string);
        Assert.Equal(["تب", "اب", ""], Enumerable.Range(0, 3).Select(ShownBoard.SlotWord));

        // A is still open: finding it again fills its slot once more and takes the last free slot too.
        int fills = Played(host, "box fill");
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal(["تب", "اب", "اب"], Enumerable.Range(0, 3).Select(ShownBoard.SlotWord));
        Assert.Equal(2, Played(host, "box fill") - fills);
    }

    [Fact]
    public void A_word_held_by_two_slots_fills_both_and_each_shows_it_with_its_last_letter_in_box_0()
    {
        var host = Start(MakeLevel(wordList: "اب\nتب", slots: Slots((1, 2), (2, 2)), presets: new() { [2] = "اب" }));
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal("اب", ShownBoard.SlotWord(0));
        Assert.Equal("با", BoxLetters(1));
        Assert.Equal("با", BoxLetters(2)); // not reversed back into selection order
    }

    [Fact]
    public void A_word_found_again_through_the_copied_head_fills_its_second_row_the_right_way_round()
    {
        // Finding تب copies the head (اب) to the end of the open list, so اب can be found twice, and the
        // second find stores it in the third slot: then two slots hold it and both are filled.
        var host = Start(MakeLevel(wordList: "اب\nتب\nبات", slots: Slots((1, 2), (2, 2), (3, 2))));
        Qirtaly.Autoplay.Swipe(host, "تب");
        Qirtaly.Autoplay.Swipe(host, "اب");
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal(["تب", "اب", "اب"], Enumerable.Range(0, 3).Select(ShownBoard.SlotWord));
        Assert.Equal(["بت", "با", "با"], new[] { BoxLetters(1), BoxLetters(2), BoxLetters(3) });
    }

    [Fact]
    public void A_preset_slot_is_skipped_by_assignment()
    {
        var host = Start(MakeLevel(wordList: "اب\nتب", slots: Slots((1, 2), (2, 2)), presets: new() { [1] = "تب" }));
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal(["تب", "اب"], new[] { ShownBoard.SlotWord(0), ShownBoard.SlotWord(1) });
        Assert.Equal("با", BoxLetters(2));
        Assert.Equal("", BoxLetters(1));
    }

    [Fact]
    public void With_three_letter_slots_of_three_and_zero_boxes_only_the_first_word_is_placed()
    {
        var host = Start(MakeLevel(slots: Slots((12, 3), (13, 0), (23, 4))));
        Qirtaly.Autoplay.Swipe(host, "بات");
        Qirtaly.Autoplay.Swipe(host, "تاب");
        Assert.Equal("بات", ShownBoard.SlotWord(11));
        Assert.Equal("", ShownBoard.SlotWord(12));
        Assert.Equal(["تاب"], ShownBoard.get_3_split_string);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(13, true)]
    [InlineData(14, false)]
    public void The_first_two_three_letter_slots_leave_a_box_that_is_already_filled_alone(int slot, bool keeps)
    {
        // بات goes to the first free three-letter slot: the ones before the slot under test are preset.
        var presets = Enumerable.Range(12, slot - 12).ToDictionary(s => s, _ => "تاب");
        var host = Start(MakeLevel(slots: Slots((12, 3), (13, 3), (14, 3)), presets: presets));
        var filled = ShownBoard.SlotBoxes(slot - 1)[1];
        filled.Get<Image>().Sprite = Theme.FilledBox;
        filled.GetChild(0).Get<Text>().Value = "ٹ";

        Qirtaly.Autoplay.Swipe(host, "بات");
        Assert.Equal("بات", ShownBoard.SlotWord(slot - 1));
        Assert.Equal(keeps ? "تٹب" : "تاب", BoxLetters(slot));
        Assert.All(ShownBoard.SlotBoxes(slot - 1), b => Assert.Same(Theme.FilledBox, b.Get<Image>().Sprite));
    }

    [Fact]
    public void Storing_a_word_cuts_it_out_of_every_line_of_the_list_text_even_inside_longer_words()
    {
        var host = Start(MakeLevel());
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal("کت\nبات\nت\n\nتب", ShownBoard.word_strings!.Value);
        // The open words are a separate list: کتاب can still be found.
        Assert.True(Qirtaly.Autoplay.Swipe(host, "کتاب"));
        Assert.Equal("کتاب", ShownBoard.SlotWord(22));
    }

    [Fact]
    public void Found_words_are_listed_once_as_extra_words_while_any_slot_is_free()
    {
        var host = Start(MakeLevel());
        var extra = ShownBoard.extrawordtxt!;
        var numbers = extra.SceneObject.GetChild(0).Get<Text>();
        Qirtaly.Autoplay.Swipe(host, "تب");
        Assert.Equal("\n تب", extra.Value);
        Assert.Equal("\n1:", numbers.Value);
        Qirtaly.Autoplay.Swipe(host, "بات");
        Assert.Equal("\n تب\n بات", extra.Value);
        Assert.Equal("\n1:\n2:", numbers.Value);
        Assert.Equal(2, ShownBoard.extrawordcnt);

        // اب is in no listed word, so it is listed too.
        Qirtaly.Autoplay.Swipe(host, "اب");
        Assert.Equal(3, ShownBoard.extrawordcnt);
        Assert.Equal("\n تب\n بات\n اب", extra.Value);
    }

    /// <summary>
    /// The extra-words list takes a found word unless the same word is a whole line of it already: a word
    /// inside a row word or inside a bonus word is a word of its own. The list holds the row words found
    /// too; the bonus-words button counts, and its panel shows, only the words no row holds.
    /// </summary>
    [Theory]
    [InlineData("inside a row word", new[] { "کتاب", "اب" }, new[] { "کتاب", "اب" }, "اب")]
    [InlineData("inside a bonus word", new[] { "بات", "تاب", "اب" }, new[] { "بات", "تاب", "اب" }, "تاب اب")]
    [InlineData("a row word", new[] { "بات" }, new[] { "بات" }, "")]
    [InlineData("a bonus word twice", new[] { "بات", "تب", "تب" }, new[] { "بات", "تب" }, "تب")]
    public void A_found_word_is_listed_unless_it_is_a_whole_line_of_the_list_already(string why, string[] swipes, string[] listed, string bonus)
    {
        // One row of three letters and one of four; the head of the open words, تب, can be found twice.
        var host = Start(MakeLevel(wordList: "تب\nبات\nکتاب\nتاب\nاب", slots: Slots((12, 3), (23, 4))));
        foreach (var word in swipes)
            Assert.True(Qirtaly.Autoplay.Swipe(host, word), why);
        host.Step();

        var extra = ShownBoard.extrawordtxt!;
        Assert.Equal(string.Concat(listed.Select(w => "\n " + w)), extra.Value);
        Assert.Equal(string.Concat(listed.Select((_, i) => $"\n{i + 1}:")), extra.SceneObject.GetChild(0).Get<Text>().Value);
        Assert.Equal(listed.Length, ShownBoard.extrawordcnt);
        var shown = bonus.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        host.StepSeconds(1); // the last bonus word has flown to its button
        Assert.Equal(shown.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            host.World.Find("BonusWords")!.Children.First(c => c.Name == "Count").Get<Text>().Value);
        host.Press("BonusWords", 0.5f);
        Assert.Equal(shown.Length == 0 ? new[] { "" } : shown.Select((w, i) => ArabicShaper.Shape($"{i + 1}۔ {w}")).ToArray(),
            host.Shown("List").Get<Text>().Value.Split('\n'));
    }

    [Fact]
    public void A_word_list_with_carriage_returns_keeps_them_as_part_of_its_words()
    {
        var host = Start(MakeLevel(wordList: "اب\r\nتاب\r\n"));
        Assert.Equal(["اب\r", "تاب\r", ""], ShownBoard.get_split_string);
        Assert.Equal(["اب\r"], ShownBoard.get_3_split_string);
        Assert.Equal(["تاب\r"], ShownBoard.get_4_split_string);
        Assert.Empty(ShownBoard.get_2_split_string);
        Assert.True(host.World.Log.Contains("3"));
    }

    [Fact]
    public void A_one_line_word_list_can_be_found_without_breaking_the_board()
    {
        var host = Start(MakeLevel(wordList: "بات", slots: Slots((12, 3))));
        Qirtaly.Autoplay.Swipe(host, "بات");
        Assert.Empty(ShownBoard.get_split_string);
        Assert.Equal("تاب", BoxLetters(12));
        Qirtaly.Autoplay.Swipe(host, "بات"); // nothing open any more: nothing happens
        host.Step(5);
    }

    [Fact]
    public void A_slot_holding_a_word_with_too_few_boxes_fills_the_boxes_it_has()
    {
        var host = Start(MakeLevel(wordList: "بات\nکتاب", slots: Slots((12, 3), (23, 4))));
        var board = ShownBoard;
        board.SetSlotWord(22, "کتاب");
        board.SetSlotBoxes(22, board.SlotBoxes(22)[..2]);
        board.get_split_string.Remove("کتاب"); // only its bound slot matters here
        board.get_split_string.Add("کتاب");
        Qirtaly.Autoplay.Swipe(host, "کتاب");
        Assert.Equal("با", BoxLetters(23));
    }

    [Fact]
    public void Reversing_a_string_reverses_its_code_units()
    {
        Assert.Equal("", CharObject.reverseString(""));
        Assert.Equal("باتک", CharObject.reverseString("کتاب"));
        Assert.Equal(" \na \nb", CharObject.reverseString("b\n a\n "));
    }
}
