using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>The hint bought with diamonds, and the shuffle of the wheel.</summary>
public sealed class HintAndShuffleTests
{
    private static HeadlessHost StartWith(int diamonds, Qirtaly.Levels.LevelDefinition? level = null)
    {
        var host = Start(level ?? MakeLevel());
        host.World.Preferences.SetInt(StoredKeys.Diamonds, diamonds);
        host.StepSeconds(0.7f); // the shuffle button's flourish
        return host;
    }

    private static void Hint(HeadlessHost host) => host.Tap(host.World.Find("Hint")!);

    private static int Diamonds(HeadlessHost host) => host.World.Preferences.GetInt(StoredKeys.Diamonds);

    private static int Clicks(HeadlessHost host) => Played(host, "button");

    [Theory]
    [InlineData(59, 59, false)]
    [InlineData(60, 0, true)]
    public void A_hint_costs_sixty_and_with_fewer_opens_the_plus_diamonds_panel(int balance, int after, bool revealed)
    {
        var host = StartWith(balance);
        Hint(host);
        Assert.Equal(after, Diamonds(host));
        Assert.Equal(!revealed, GameManager.instance!.plusdiamondpanel!.ActiveSelf);
        Assert.Equal(revealed ? 1 : 2, Clicks(host)); // the panel's own click comes on top of the hint's
        Assert.Equal(revealed ? "با" : "", BoxLetters(1)); // box 0 holds the last letter
        Assert.Equal(revealed ? "با" : "", ShownBoard.SlotWord(0)); // the slot keeps its word reversed
    }

    [Fact]
    public void Two_hints_reveal_the_first_two_free_usable_slots_and_on_a_full_board_a_hint_is_refused_before_it_charges()
    {
        var host = StartWith(180);
        Hint(host);
        Hint(host);
        Assert.Equal("با", BoxLetters(1));
        Assert.Equal("تاب", BoxLetters(12)); // بات, its last letter in box 0, like a swipe
        Assert.Equal("", BoxLetters(13));
        Assert.DoesNotContain("اب", ShownBoard.get_split_string);
        Assert.DoesNotContain("بات", ShownBoard.get_3_split_string);
        Assert.All(ShownBoard.SlotBoxes(11), b => Assert.Same(Theme.FilledBox, b.Get<Image>().Sprite));

        Autoplay.PlayShownLevel(host, Qirtaly.Levels.Category.Beginner, 1, WordList);
        Assert.Equal(Autoplay.CountBoxes().Total, Autoplay.CountBoxes().Filled);
        var letters = Enumerable.Range(1, 34).Select(BoxLetters).ToList();
        Hint(host);
        Assert.Equal(90, Diamonds(host)); // 60 left by the two hints, and the level's 30
        Assert.Equal(letters, Enumerable.Range(1, 34).Select(BoxLetters));
        Assert.False(GameManager.instance!.plusdiamondpanel!.ActiveSelf);
    }

    /// <summary>
    /// A row preset with a word waits for the player to swipe it: a hint never takes the last open copy
    /// of that word for another row, whether the hint comes before the player's words or after one
    /// (after a find, the word at the head of the list is open twice, and the hint may take one copy).
    /// </summary>
    [Theory]
    [InlineData(false, "بت")]
    [InlineData(true, "با")]
    public void A_hint_leaves_a_preset_rows_word_to_the_player_so_the_board_can_still_be_finished(bool swipeFirst, string hinted)
    {
        var host = StartWith(120, MakeLevel(wordList: "اب\nتب\nبات\nتاب", slots: Slots((1, 2), (2, 2), (12, 3), (13, 3)), presets: new() { [2] = "اب" }));
        if (swipeFirst)
            Assert.True(Autoplay.Swipe(host, "بات"));
        Hint(host);
        Assert.Equal(60, Diamonds(host));
        Assert.Equal(hinted, BoxLetters(1));
        Assert.Contains("اب", ShownBoard.get_split_string);
        foreach (var word in new[] { "اب", "بات", "تاب" })
            Autoplay.Swipe(host, word);
        Assert.Equal(Autoplay.CountBoxes().Total, Autoplay.CountBoxes().Filled);
        Assert.True(GameManager.instance!.iscompletetigerlvls);
    }

    [Fact]
    public void The_hint_passes_a_slot_of_another_size_and_binds_without_showing_a_slot_whose_first_box_has_a_letter()
    {
        // Slot 1 has three boxes: not usable for two letters. Slots 12 and 13 take three.
        var host = StartWith(120, MakeLevel(slots: Slots((1, 3), (12, 3), (13, 3), (23, 4))));
        ShownBoard.SlotBoxes(11)[0].GetChild(0).Get<Text>().Value = "ک";
        Hint(host);
        Assert.Equal("بات", ShownBoard.SlotWord(11)); // bound, not shown, not reversed
        Assert.Equal("ک", BoxLetters(12));
        Assert.Equal("بات", BoxLetters(13)); // the next usable slot got the next word, تاب, its last letter in box 0
        Assert.DoesNotContain("بات", ShownBoard.get_split_string);
        Assert.Equal(60, Diamonds(host));
    }

    [Fact]
    public void A_hint_binds_the_first_unplaced_word_that_is_still_open()
    {
        // اب is found while the only two-letter slot has three boxes, so it is open no longer but stays unplaced.
        var host = StartWith(60, MakeLevel(wordList: "اب\nتب\nبات\nکتاب", slots: Slots((1, 2), (2, 3), (12, 3), (23, 4))));
        ShownBoard.SetSlotWord(0, "");
        ShownBoard.get_split_string.Remove("اب");
        Hint(host);
        Assert.Equal("بت", BoxLetters(1)); // تب: the first open one, its last letter in box 0
        Assert.Equal(0, Diamonds(host));
    }

    // ---- the shuffle ---------------------------------------------------------------------------

    private static HeadlessHost Wheel(params string[] letters) =>
        StartWith(0, MakeLevel(wheel: letters, wordList: string.Concat(letters) + "\n" + string.Concat(letters.Reverse())));

    /// <summary>Where each button is going, as indices of the spots recorded at the start.</summary>
    private static int[] Targets()
    {
        var shaker = Shaker.instance!;
        return [.. shaker.cups.Select(c => Array.IndexOf(shaker.spots, c.theNewPos))];
    }

    [Fact]
    public void Three_buttons_keep_their_places_a_third_of_the_time_and_button_0_never_stays_while_1_and_2_swap()
    {
        var host = Wheel("ک", "ت", "ا");
        var seen = new Dictionary<string, int>();
        const int shuffles = 6000;
        for (int i = 0; i < shuffles; i++)
        {
            Control.OnShuffle();
            host.Step();
            string key = string.Join(",", Targets());
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        Assert.InRange(seen.GetValueOrDefault("0,1,2") / (double)shuffles, 0.30, 0.37);
        Assert.Equal(0, seen.GetValueOrDefault("0,2,1"));
        foreach (var other in new[] { "1,0,2", "1,2,0", "2,0,1", "2,1,0" })
            Assert.InRange(seen.GetValueOrDefault(other) / (double)shuffles, 0.14, 0.19);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Two_buttons_swap_half_the_time_and_one_button_stays_on_its_spot(int buttons)
    {
        var host = Wheel([.. new[] { "ک", "ت" }.Take(buttons)]);
        int moved = 0;
        for (int i = 0; i < 2000; i++)
        {
            Control.OnShuffle();
            host.Step();
            if (Targets()[0] != 0)
                moved++;
        }
        Assert.InRange(moved / 2000.0, buttons == 1 ? 0 : 0.46, buttons == 1 ? 0 : 0.54);
    }

    [Fact]
    public void Buttons_glide_within_a_second_and_after_any_shuffles_rest_on_distinct_spots_of_the_start()
    {
        var host = Wheel("ک", "ت", "ا", "ب", "ر", "س");
        var spots = Shaker.instance!.spots.ToHashSet();
        var buttons = Control.buttons;
        for (int round = 0; round < 12; round++)
        {
            host.Tap(host.World.Find("Shuffle")!);
            host.StepSeconds(1.1f);
            var at = buttons.Select(b => b.Transform.Position).ToList();
            Assert.Equal(buttons.Length, at.Distinct().Count());
            Assert.All(at, p => Assert.Contains(p, spots));
        }
    }

    [Fact]
    public void A_shuffle_during_a_glide_starts_each_button_again_from_where_it_last_rested()
    {
        var host = Wheel("ک", "ت", "ا", "ب", "ر", "س");
        var cups = Shaker.instance!.cups;
        Control.OnShuffle();
        host.Step();
        host.StepSeconds(0.4f);
        var rested = cups.Select(c => c.startPos).ToList();
        var midway = cups.Select(c => c.Transform.Position).ToList();
        Control.OnShuffle();
        host.Step(); // the new targets are set, and each button that must move starts again from where it rested
        var targets = cups.Select(c => c.theNewPos).ToList();
        host.StepSeconds(0.5f);
        for (int i = 0; i < cups.Length; i++)
        {
            // Half a second into a one-second glide: halfway from the last resting place, not from midway.
            bool moves = Vector3.DistanceSquared(midway[i], targets[i]) > 0.01f;
            var expected = moves ? Vector3.Lerp(rested[i], targets[i], 0.5f) : targets[i];
            Assert.Equal(expected.X, cups[i].Transform.Position.X, 0);
            Assert.Equal(expected.Y, cups[i].Transform.Position.Y, 0);
        }
        host.StepSeconds(0.55f); // the glide's end, and the frame that puts each button exactly on its spot
        Assert.Equal(targets, cups.Select(c => c.Transform.Position));
    }

    [Fact]
    public void The_shuffle_button_waits_for_its_flourish_and_is_unusable_only_until_the_next_frame_after_a_press()
    {
        var host = Start(MakeLevel());
        var shuffle = GameManager.instance!.shufflebtn!.Get<Button>();
        var spark = host.World.Find("ShuffleSpark")!;
        var home = new Vector3(LevelScene.ShuffleSparkAt, 0);
        Assert.False(shuffle.Interactable);
        host.StepSeconds(0.2f);
        Assert.NotEqual(home, spark.Transform.Position); // on its way to the middle of the wheel
        host.StepSeconds(0.5f);
        Assert.True(shuffle.Interactable);
        Assert.Equal(home, spark.Transform.Position);
        Assert.Null(spark.GetComponent<shufflescript>());

        Control.OnShuffle();
        Assert.False(shuffle.Interactable);
        Assert.True(Control.shuffle);
        host.Step();
        Assert.True(shuffle.Interactable);
        Assert.False(Control.shuffle);
    }
}
