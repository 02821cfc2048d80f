/*
 * Checks the committed level pack and the way broken level and word files are refused. Tables of
 * faults pair a function that damages a file's text with the message expected; the tests apply it
 * to a copy made by PackFixture, load or check that copy, and delete it in a finally block. Edit,
 * Words and Repeat make the damage through the JSON tree, so the file stays valid JSON and only
 * the intended rule is broken. Other tests try the spelling rule directly and confirm that loading
 * and formatting a level file gives its text back.
 */
using System.Text.Json.Nodes;
using Qirtaly.LevelGen;
using Qirtaly.Levels;

namespace Qirtaly.Tests.Levels;

public class LevelPackTests
{
    [Fact]
    public void The_committed_pack_passes_the_generators_check()
    {
        // Reads the repository's own files in place, without a copy, so nothing in this test may
        // write to these paths.
        var paths = new PackPaths(PackFixture.RepositoryRoot);
        Assert.Empty(Check.Problems(paths));

        var pack = LevelPack.Load(paths.Levels);
        Assert.Equal(100, pack[Category.Beginner].Count);
        Assert.Equal(32, pack[Category.Intermediate].Count);
        Assert.Equal(42, pack[Category.Advanced].Count);
    }

    /// <summary>
    /// Levels are given by number, from 1, but slots by index, from 0: index 11 is slot 12, and
    /// RemoveAt(33) takes the last of 34. The two huge wheels meet different limits. ToJsonString
    /// writes each letter as an escape of 6 characters, 9 with quotes and comma: 100,000 letters
    /// are about 900 KB and reach the wheel rule, while 5,000,000 are about 45 MB and are refused
    /// by file size, so that message names no level.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string> BrokenFiles => new()
    {
        { "truncated file", text => text[..(text.Length / 2)], "beginner.json", "not valid JSON" },
        { "wheel letter of two code units", text => Edit(text, 7, level => level["wheel"]![0] = "کھ"), "beginner.json, level 7", "wheel letter 1 \"کھ\" is 2 UTF-16 code units" },
        { "word the wheel cannot spell", text => Edit(text, 3, level => level["wordList"] = level["wordList"]!.GetValue<string>() + "\nظظ"), "beginner.json, level 3", "\"ظظ\" cannot be spelled by the wheel" },
        { "word that takes a wheel letter twice", text => Edit(text, 3, level => level["wordList"] = level["wordList"]!.GetValue<string>() + "\n" + TwiceFromWheel(level)), "beginner.json, level 3", "cannot be spelled by the wheel" },
        { "slot array of 33 entries", text => Edit(text, 12, level => level["slots"]!.AsArray().RemoveAt(33)), "beginner.json, level 12", "the slot array has 33 entries, not 34" },
        { "slot of the wrong size", text => Edit(text, 1, level => level["slots"]![11] = 2), "beginner.json, level 1", "slot 12 has 2 letter boxes" },
        { "more rows than words of a length", text => Edit(text, 2, level => level["slots"]![30] = 5), "beginner.json, level 2", "1 rows of 5 letters but only 0 listed words" },
        { "a wheel used twice", text => Repeat(text, 4, 5), "beginner.json, level 5", "is used already by beginner.json level 4" },
        { "saved in NFD", Decomposed, "beginner.json", "the text is not in Unicode NFC (line " },
        { "a wheel of 100,000 letters", text => Edit(text, 1, level => level["wheel"] = Letters(100_000)), "beginner.json, level 1", "the wheel has 100000 letters; a wheel has at most 16" },
        { "a wheel of 5,000,000 letters", text => Edit(text, 1, level => level["wheel"] = Letters(5_000_000)), "beginner.json", "larger than the 4 MB a level file may be" },
        { "a word list of 5,000 words", text => Edit(text, 9, level => level["wordList"] = string.Join("\n", Enumerable.Range(0, 5000).Select(i => "اب"))), "beginner.json, level 9", "the word list has 5000 lines; a level has at most 1000 words" },
        { "a word of 40 letters", text => Edit(text, 9, level => level["wordList"] = level["wordList"]!.GetValue<string>() + "\n" + new string('ب', 40)), "beginner.json, level 9", "is 40 letters long; a word has at most 16" },
    };

    [Fact]
    public void A_level_file_of_3_GB_is_refused_by_its_size_before_it_is_read()
    {
        string folder = PackFixture.CopyLevels();
        try
        {
            // Truncate needs an existing file and empties it before it is stretched. The using
            // block must end before the load, because File.Open as called here does not share the
            // file with another reader.
            using (var stream = File.Open(Path.Combine(folder, "beginner.json"), FileMode.Truncate))
                stream.SetLength(3L << 30); // sparse: no disk is used
            var error = Assert.Throws<LevelPackException>(() => LevelPack.Load(folder));
            Assert.StartsWith("beginner.json: cannot be read:", error.Message);
            // 3L << 30 is 3 × 1024³ bytes, which the message gives as 3.0 GB.
            Assert.Contains("is 3.0 GB, larger than the 4 MB a level file may be", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A word of three letters that takes twice a letter the wheel has once, and one more of its letters.</summary>
    private static string TwiceFromWheel(JsonObject level)
    {
        var wheel = level["wheel"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        // Needs a wheel with a letter that occurs once and at least one other letter; First throws
        // otherwise. The wheel ا ب ت gives ااب, which fails only because ا is taken twice.
        string once = wheel.First(letter => wheel.Count(l => l == letter) == 1);
        return once + once + wheel.First(letter => letter != once);
    }

    /// <summary>
    /// The order of the letters does not matter, only how often each occurs. The empty word takes
    /// nothing from the wheel and so counts as spelled.
    /// </summary>
    [Theory]
    [InlineData("ا ب", "اب", true)]
    [InlineData("ا ب", "با", true)]
    [InlineData("ا ب", "ابب", false)] // ب once on the wheel, twice in the word
    [InlineData("ا ب", "اا", false)]
    [InlineData("ب ا ب", "ببا", true)] // twice on the wheel, twice in the word
    [InlineData("ب ا ب", "بببا", false)]
    [InlineData("ا ب ت", "", true)]
    public void A_word_takes_each_wheel_letter_at_most_as_often_as_the_wheel_has_it(string wheel, string word, bool spelled) =>
        Assert.Equal(spelled, LevelRules.Spells(wheel.Split(' '), word));

    [Fact]
    public void The_spelling_check_takes_a_wheel_of_any_size_without_overflowing_the_stack()
    {
        // The only ا comes last, so اب is found only by a check that gets through the whole wheel.
        // A stack overflow cannot be caught in .NET: it would end the whole test run instead of
        // failing this test.
        var wheel = Enumerable.Repeat("ب", 5_000_000).Append("ا").ToList();
        Assert.True(LevelRules.Spells(wheel, "اب"));
        Assert.False(LevelRules.Spells(wheel, "تب"));
    }

    [Fact]
    public void A_dictionary_saved_in_NFD_is_refused_with_its_line()
    {
        string folder = Directory.CreateTempSubdirectory("qirtaly-words-").FullName;
        try
        {
            string path = Path.Combine(folder, WordsFile.FileName);
            File.WriteAllText(path, "# header\nاب\nآپ\tboard\n".Replace("آ", "\u0627\u0653", StringComparison.Ordinal));
            var error = Assert.Throws<LevelPackException>(() => WordsFile.Read(path));
            Assert.StartsWith("words.txt, line 3:", error.Message);
            Assert.Contains("is not an Urdu word in NFC", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A JsonNode can have only one parent, so each place in the array gets a node of its own.
    /// </summary>
    private static JsonArray Letters(int count) => new([.. Enumerable.Range(0, count).Select(_ => (JsonNode?)JsonValue.Create("ا"))]);

    /// <summary>The text with every Urdu letter that has a canonical decomposition written decomposed.</summary>
    private static string Decomposed(string text) => text
        .Replace("آ", "\u0627\u0653", StringComparison.Ordinal)
        .Replace("ئ", "\u064A\u0654", StringComparison.Ordinal)
        .Replace("ۂ", "\u06C1\u0654", StringComparison.Ordinal)
        .Replace("ۓ", "\u06D2\u0654", StringComparison.Ordinal)
        .Replace("ؤ", "\u0648\u0654", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_rejected_with_the_file_the_level_and_the_problem(string fault, Func<string, string> breakIt, string where, string problem)
    {
        string folder = PackFixture.CopyLevels();
        try
        {
            string path = Path.Combine(folder, "beginner.json");
            File.WriteAllText(path, breakIt(File.ReadAllText(path)));

            var error = Assert.Throws<LevelPackException>(() => LevelPack.Load(folder));
            // Place and problem are looked for separately, so the wording between them may change
            // without failing the test.
            Assert.True(error.Message.Contains(where, StringComparison.Ordinal), $"{fault}: \"{error.Message}\" does not name {where}");
            Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"{fault}: \"{error.Message}\" does not say {problem}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Where a word is put decides its part: the rows of a length take the first listed words of
    /// that length, and later ones are bonus words. So ال goes to the front to fill a row, ای to
    /// the end, and مہ directly behind the word that fills the row.
    /// </summary>
    public static TheoryData<string, string, Func<string, string>, string> UnreviewedTwoLetterWords => new()
    {
        { "letter name as a bonus word", "levels/beginner.json", text => Edit(text, 22, level => Words(level, list => [.. list, "ای"])), "beginner.json, level 22: the bonus word \"ای\"" },
        { "bare article filling the row", "levels/beginner.json", text => Edit(text, 40, level => Words(level, list => ["ال", .. list])), "beginner.json, level 40: the row word \"ال\"" },
        { "bonus word behind the row", "levels/intermediate.json", text => Edit(text, 1, level => Words(level, list => [list[0], "مہ", .. list.Skip(1)])), "intermediate.json, level 1: the bonus word \"مہ\"" },
        { "letter name in words.txt", "words.txt", text => text + "ڈی\n", "words.txt: the two-letter word \"ڈی\"" },
    };

    [Theory]
    [MemberData(nameof(UnreviewedTwoLetterWords))]
    public void A_two_letter_word_off_the_reviewed_keep_list_fails_the_check(string fault, string file, Func<string, string> breakIt, string problem)
    {
        string root = PackFixture.CopyContent();
        try
        {
            var paths = new PackPaths(root);
            // The untouched copy must have no keep-list problem, so that one found after the edit
            // comes from the edit.
            Assert.DoesNotContain(Check.Problems(paths), p => p.Contains("keep-list", StringComparison.Ordinal));
            string path = Path.Combine(paths.Content, file);
            File.WriteAllText(path, breakIt(File.ReadAllText(path)));

            var problems = Check.Problems(paths);
            Assert.True(problems.Any(p => p.StartsWith(problem, StringComparison.Ordinal) && p.Contains("reviewed", StringComparison.Ordinal) && p.Contains("keep-list", StringComparison.Ordinal)),
                $"{fault}: no problem starts with {problem}; the check said:\n{string.Join("\n", problems)}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Formatting_the_loaded_pack_gives_the_committed_bytes()
    {
        foreach (var category in Categories.All.Select(row => row.Key))
        {
            string path = Path.Combine(PackFixture.LevelsFolder, LevelPack.FileName(category));
            var levels = LevelPack.LoadFile(path, LevelPack.FileName(category));
            // Loading and formatting must undo each other to the character, spacing and line
            // breaks included; otherwise writing a pack back would change levels nobody edited.
            Assert.Equal(File.ReadAllText(path), LevelPack.Format(levels));
        }
    }

    /// <summary>
    /// The number counts from 1. The change is made on the parsed tree in place, and the text comes
    /// back as compact JSON without the file's layout, which the loader accepts as well.
    /// </summary>
    private static string Edit(string text, int number, Action<JsonObject> change)
    {
        var levels = JsonNode.Parse(text)!.AsArray();
        change(levels[number - 1]!.AsObject());
        return levels.ToJsonString();
    }

    /// <summary>
    /// Hands the words to the change in their listed order and stores what it returns, so the
    /// caller controls where a new word stands.
    /// </summary>
    private static void Words(JsonObject level, Func<List<string>, List<string>> change) =>
        level["wordList"] = string.Join("\n", change([.. level["wordList"]!.GetValue<string>().Split('\n')]));

    /// <summary>Replaces level <paramref name="copy"/> by a copy of level <paramref name="original"/>, renumbered.</summary>
    private static string Repeat(string text, int original, int copy)
    {
        var levels = JsonNode.Parse(text)!.AsArray();
        // The clone is needed because a node that already has a parent cannot be put in a second
        // place.
        var twin = levels[original - 1]!.DeepClone().AsObject();
        // Without the new number the copy would also break the numbering, and the repeated wheel
        // would not be the only fault.
        twin["number"] = copy;
        levels[copy - 1] = twin;
        return levels.ToJsonString();
    }
}
