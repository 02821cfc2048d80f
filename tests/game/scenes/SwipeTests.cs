/*
 * Checks the ordinary course of play on the fixture level: one listed word swiped into its row,
 * then the whole board filled by the autoplay. Both go through the same pointer input as a
 * player's swipe.
 */
using Qirtaly.Levels;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

public sealed class SwipeTests
{
    [Fact]
    public void A_listed_word_swiped_over_the_wheel_fills_its_slot_with_the_last_letter_in_box_0()
    {
        var host = Start(MakeLevel());
        Assert.True(Autoplay.Swipe(host, "بات"));

        Assert.Equal("بات", ShownBoard.SlotWord(11));
        // Boxes count from the left while Urdu reads from the right, so بات is stored as ت, ا, ب.
        Assert.Equal("تاب", BoxLetters(12)); // box 0 holds the last letter
        Assert.All(ShownBoard.SlotBoxes(11), b => Assert.Same(Theme.FilledBox, b.Get<Image>().Sprite));
        Assert.All(ShownBoard.SlotBoxes(11), b => Assert.Equal(new Color(255, 255, 255, 255), b.Get<Image>().Color));
        // The other row must stay untinted, which shows that only the matching row was filled.
        Assert.All(ShownBoard.SlotBoxes(0), b => Assert.NotEqual(new Color(255, 255, 255, 255), b.Get<Image>().Color));
        Assert.Contains(host.Sounds, s => s.Action == "play" && s.Clip == "box fill");
        Assert.Contains(host.Sounds, s => s.Action == "play" && s.Clip == "praise");
        Assert.NotNull(host.World.Find("PerfectEffect"));
    }

    [Fact]
    public void The_whole_fixture_level_can_be_played_to_a_full_board()
    {
        var host = Start(MakeLevel());
        var result = Autoplay.PlayShownLevel(host, Category.Beginner, 1, WordList);
        Assert.True(result.Full, result.ToString());
    }
}
