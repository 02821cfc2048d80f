/*
 * Checks how difficulty is scored, that the shipped levels rise in difficulty within their
 * category, and that a damaged frequency list is refused. The scoring test builds a dictionary of
 * three words small enough to work out by hand; the others load the real pack and word data.
 * Faults are made in a copied folder, deleted in a finally block, and are looked for through
 * Check.Problems, and for the frequency list through WordData.Load as well.
 */
using Qirtaly.LevelGen;
using Qirtaly.Levels;

namespace Qirtaly.Tests.Levels;

/// <summary>The difficulty measure, the curve of the shipped pack, and the frequency list it is counted from.</summary>
public sealed class DifficultyTests
{
    [Fact]
    public void A_row_letter_is_worth_a_point_plus_its_words_rarity_plus_half_its_own()
    {
        // ا is the commoner letter (rarity 0), ب the rarer (1); اب is the commonest word (rarity 0), با and ابا
        // are as common as each other behind it (rarity 0.5: one word above them and half of their two).
        var words = new WordData(
        [
            new WordEntry("اب", true, 5, ["اب"]),
            new WordEntry("با", true, 1, ["با"]),
            new WordEntry("ابا", true, 1, ["ابا"]),
        ]);
        // Scores are whole thousandths of a point, so 1 + 1.5 points are 2500 and can be compared
        // exactly.
        Assert.Equal(2500, Difficulty.Of(["اب"], words)); // ا 1 + 0 + 0, ب 1 + 0 + 0.5
        Assert.Equal(3500, Difficulty.Of(["با"], words)); // ب 1 + 0.5 + 0.5, ا 1 + 0.5 + 0
        Assert.Equal(5000, Difficulty.Of(["ابا"], words)); // ا ب ا: 1.5 + 2 + 1.5
        // Rows add up: 2500 for اب and 5000 for ابا.
        Assert.Equal(7500, Difficulty.Of(["اب", "ابا"], words));
        Assert.Equal("7.50", Difficulty.Points(7500));
    }

    [Fact]
    public void In_every_category_each_level_is_harder_than_the_one_before_and_its_board_never_smaller()
    {
        var pack = LevelPack.Load(PackFixture.LevelsFolder);
        var words = WordData.Load(PackFixture.ContentFolder);
        // The generator's own curve check must find nothing; the loop below then compares
        // neighbouring levels directly, without relying on that check.
        Assert.Empty(Check.CurveProblems(pack, words));
        foreach (var row in Categories.All)
        {
            var levels = pack[row.Key];
            // Starts at the second level, since each is compared with the one before. The index
            // counts from 0, so the messages call the level i + 1 and its predecessor i.
            for (int i = 1; i < levels.Count; i++)
            {
                var (before, after) = (LevelShape.Of(levels[i - 1]), LevelShape.Of(levels[i]));
                // Difficulty must rise strictly, so a tie fails, while the three measures of size
                // below may stay equal from one level to the next.
                Assert.True(Difficulty.Of(levels[i], words) > Difficulty.Of(levels[i - 1], words), $"{row.Name} {i + 1} is no harder than {i}");
                Assert.True(after.RowCount >= before.RowCount && after.Boxes >= before.Boxes && after.WheelLetters >= before.WheelLetters,
                    $"{row.Name} {i + 1} ({after}) is smaller than {i} ({before})");
            }
            // The last level has more rows than the first, as the curve has it.
            Assert.True(LevelShape.Of(levels[^1]).RowCount > LevelShape.Of(levels[0]).RowCount, $"{row.Name}'s boards do not grow");
        }
    }

    [Fact]
    public void A_level_out_of_its_place_on_the_curve_fails_the_generators_check()
    {
        string root = PackFixture.CopyContent();
        try
        {
            var paths = new PackPaths(root);
            string file = Path.Combine(paths.Levels, "intermediate.json");
            var levels = LevelPack.LoadFile(file, "intermediate.json");
            // Level 20 put where level 10 was, and level 10 in its place: both renumbered.
            (levels[9], levels[19]) = (levels[19] with { Number = 10 }, levels[9] with { Number = 20 });
            // The swapped levels carry the numbers of their new places, so the numbering still
            // runs in order and the curve is what the swap breaks.
            File.WriteAllText(file, LevelPack.Format(levels));

            var problems = Check.Problems(paths);
            // The old level 20 now stands at 10, so the easier level 11 after it is reported. The
            // old level 10 stands at 20, below level 19, and is reported there. Level 10 itself is
            // harder than level 9 and breaks nothing.
            Assert.Contains(problems, p => p.StartsWith("intermediate.json, level 11: its difficulty", StringComparison.Ordinal) && p.Contains("is not above level 10's", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("intermediate.json, level 20: its difficulty", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs a fault with a function that damages the text and a part of the message
    /// expected. The appended rows rely on the file ending with a line break. The message about "x"
    /// stops there because the word's real commonness follows it. The last row puts a line of two
    /// fields after every line break.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenFrequencyLists => new()
    {
        { "a word of words.txt left out", text => string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("ہے\t", StringComparison.Ordinal))), "frequency.txt: \"ہے\" of words.txt is missing" },
        { "a word words.txt does not have", text => text + "ظظظ\t0\tظظظ\n", "frequency.txt: \"ظظظ\" is not in words.txt" },
        { "a commonness that is no number", text => text.Replace("ہے\t", "ہے\tx", StringComparison.Ordinal), "the commonness \"x" },
        { "a common word at the end", text => text + text.Split('\n').First(l => l.Length > 0 && !l.StartsWith('#')) + "\n", "is out of order" },
        { "a field too few", text => text.Replace("\n", "\nاب\t3\n", StringComparison.Ordinal), "does not have 3 or 4 fields" },
    };

    [Theory]
    [MemberData(nameof(BrokenFrequencyLists))]
    public void A_broken_frequency_list_is_refused_with_what_is_wrong(string fault, Func<string, string> breakIt, string message)
    {
        string root = PackFixture.CopyContent();
        try
        {
            string content = Path.Combine(root, "src", "game", "content");
            string path = Path.Combine(content, FrequencyFile.FileName);
            File.WriteAllText(path, breakIt(File.ReadAllText(path)));
            // The loader stops with an exception, whereas the check must report the same message
            // in its list instead of throwing.
            var error = Assert.Throws<LevelPackException>(() => WordData.Load(content));
            Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{fault}: \"{error.Message}\" does not say {message}");
            Assert.Contains(Check.Problems(new PackPaths(root)), p => p.Contains(message, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
