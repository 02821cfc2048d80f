/*
 * Checks the rules of BoardSimulation on tiny boards. Board turns a newline-separated word list
 * and row counts into a level definition. Two tests swipe words in sequence, each step relying on
 * the state left by the one before, while the theory asks the static Completable about a level
 * without swiping.
 */
using Qirtaly.Content;
using Qirtaly.Scenes;

namespace Qirtaly.Tests.Game.Content;

public class BoardSimulationTests
{
    /// <summary>
    /// Each length becomes a dictionary key, so passing the same length twice throws.
    /// </summary>
    private static LevelDefinition Board(string wordList, params (int Length, int Rows)[] rows) => new(
        1,
        ["ا", "ب", "ت"],
        wordList,
        LevelRules.SlotsForRows(rows.ToDictionary(r => r.Length, r => r.Rows)),
        new Dictionary<int, string>());

    [Fact]
    public void A_found_word_leaves_the_open_words_and_the_head_is_copied_to_the_end()
    {
        var board = new BoardSimulation(Board("اب\nبت\nتا", (2, 3)));

        board.Swipe("بت");
        Assert.Equal(["اب", "تا", "اب"], board.OpenWords);

        board.Swipe("اب");
        // The first اب goes, leaving تا, اب; the new head تا is then appended.
        Assert.Equal(["تا", "اب", "تا"], board.OpenWords);

        // The head copy keeps اب open: a second find stores it in the next free slot as well.
        Assert.Equal(2, board.Swipe("اب"));
        Assert.Equal("اب", board.SlotWord(2));
    }

    [Fact]
    public void Storing_a_word_cuts_it_out_of_the_list_text_but_the_longer_word_stays_open()
    {
        var board = new BoardSimulation(Board("اب\nابت\nتب", (2, 1), (3, 1)));

        board.Swipe("اب");
        // The cut also hits inside ابت, leaving only its ت.
        Assert.Equal("\nت\nتب", board.WordListText);
        Assert.Contains("ابت", board.OpenWords);
        Assert.Equal(1, board.Swipe("ابت"));
        // تب was never swiped: filled slots decide completion, not an exhausted list.
        Assert.True(board.Complete);
    }

    /// <summary>
    /// With "\r\n", splitting at "\n" leaves اب and بت three characters long, so just تا fits the
    /// two rows of two.
    /// </summary>
    public static TheoryData<string, string, (int, int)[], bool> Levels => new()
    {
        { "enough words of every length", "اب\nبت\nابت", [(2, 2), (3, 1)], true },
        { "more rows of a length than words", "اب\nابت", [(2, 2), (3, 1)], false },
        { "a row length with no word at all", "اب\nبت", [(2, 1), (3, 1)], false },
        { "a single-line list", "ابت", [(3, 1)], false },
        { "carriage returns lengthen every word", "اب\r\nبت\r\nتا", [(2, 2)], false },
        { "a word longer than five letters fills nothing", "اب\nبت\nتاببتا", [(2, 2)], true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_completable_only_when_its_own_words_can_fill_every_row(string what, string wordList, (int, int)[] rows, bool completable)
    {
        Assert.True(completable == BoardSimulation.Completable(Board(wordList, rows)), what);
    }
}
