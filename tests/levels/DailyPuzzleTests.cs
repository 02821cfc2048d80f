/*
 * Checks the puzzle that DailyPuzzle.For makes for a date: that it keeps the level rules, comes
 * out the same each time, and is refused outside its range of dates. Problems gathers what is
 * wrong with one puzzle as text, and both the table of dates and the walk over the whole range
 * expect that list to be empty. Fingerprint turns a puzzle into one string so that two makings can
 * be compared. The word data and the pack are loaded once into static fields and shared; tests
 * that damage the root file work on a copied folder and delete it afterwards.
 */
using Qirtaly.LevelGen;
using Qirtaly.Levels;

namespace Qirtaly.Tests.Levels;

/// <summary>The daily puzzle made from the shipped word data: the data rules on a table of dates and on every date of its range.</summary>
public sealed class DailyPuzzleTests
{
    /// <summary>
    /// Static fields are set in the order they are written, and the two below read Pack, so it has
    /// to stay first.
    /// </summary>
    private static readonly LevelPack Pack = LevelPack.Load(PackFixture.LevelsFolder);
    private static readonly DailyData Data = DailyData.Load(PackFixture.ContentFolder, Pack);
    /// <summary>
    /// Wheel keys of the shipped levels in all categories, kept as a set so that the walk over the
    /// whole range can look up each day's wheel quickly.
    /// </summary>
    private static readonly IReadOnlySet<string> Shipped = Categories.All.SelectMany(r => Pack[r.Key]).Select(l => LevelRules.WheelKey(l.Wheel)).ToHashSet(StringComparer.Ordinal);

    /// <summary>Everything a daily level must be, as a list of problems: empty when it is sound.</summary>
    private static List<string> Problems(DailyLevel daily)
    {
        var words = Data.Words;
        var level = daily.Level;
        // The general level rules come first and end the check when one is broken, so the daily
        // checks below run only on a level that has passed them.
        var problems = LevelRules.Problems(level, daily.Number).Select(p => $"{daily.DateText}: {p}").ToList();
        if (problems.Count > 0)
            return problems;
        var listed = level.WordList.Split('\n');
        problems.AddRange(listed.Where(w => !words.Contains(w)).Select(w => $"{daily.DateText}: \"{w}\" is not in words.txt"));
        problems.AddRange(Difficulty.Rows(level).Where(w => !words.IsBoard(w)).Select(w => $"{daily.DateText}: the row word \"{w}\" is not in the board tier"));
        // Every word of 2 to 5 letters the wheel spells is listed, so that any real word counts, but for the other spelling of a listed word.
        var set = listed.ToHashSet(StringComparer.Ordinal);
        // A word whose mask has a bit missing from the wheel's mask is dropped by one cheap test.
        // Spells then decides for the rest, because it also counts repeated letters: the wheel ا ب
        // does not spell ابب, although it has both of its letters.
        ulong wheel = WordData.LetterMask(string.Concat(level.Wheel));
        foreach (int length in new[] { 2, 3, 4, 5 })
        {
            // The two lists are read with the same index: masks[i] must belong to ofLength[i].
            var ofLength = words.OfLength(length);
            var masks = words.MasksOfLength(length);
            for (int i = 0; i < ofLength.Count; i++)
            {
                string word = ofLength[i];
                if ((masks[i] & ~wheel) != 0 || set.Contains(word) || !LevelRules.Spells(level.Wheel, word))
                    continue;
                // An unlisted word is excused only when its entry names a preferred spelling and
                // that spelling is itself listed.
                if (words[word].PreferredSpelling is not { } preferred || !set.Contains(preferred))
                    problems.Add($"{daily.DateText}: the wheel spells \"{word}\", which is not listed");
            }
        }
        // The weekday picks a shipped level to imitate. Its number counts from 1, hence the index
        // number - 1 below.
        var (category, number) = DailyPuzzle.ShapedLike(daily.Date.DayOfWeek);
        var shape = LevelShape.Of(Pack[category][number - 1]);
        // The shape is worked out afresh from the level as well as read from the puzzle, so a
        // stored shape that disagrees with the board is reported too.
        if (LevelShape.Of(level) != shape || daily.Shape != shape)
            problems.Add($"{daily.DateText}: shaped {LevelShape.Of(level)}, not as {category} level {number} ({shape})");
        if (Shipped.Contains(LevelRules.WheelKey(level.Wheel)))
            problems.Add($"{daily.DateText}: a shipped level has the wheel {string.Join(" ", level.Wheel)}");
        // The model level has this shape itself, so Max has at least one level to look at. A
        // puzzle may be as hard as the hardest of them, but no harder.
        int hardest = Pack[category].Where(l => LevelShape.Of(l) == shape).Max(l => Difficulty.Of(l, words));
        if (daily.Difficulty != Difficulty.Of(level, words) || daily.Difficulty > hardest)
            problems.Add($"{daily.DateText}: {Difficulty.Points(daily.Difficulty)} points, harder than {category}'s hardest level of its shape ({Difficulty.Points(hardest)})");
        return problems;
    }

    /// <summary>
    /// Wheel and words are written in their own order, so a puzzle with the same letters or words
    /// in another order counts as different.
    /// </summary>
    private static string Fingerprint(DailyLevel daily) =>
        $"{daily.DateText} {daily.Number} {string.Join(" ", daily.Level.Wheel)} | {daily.Level.WordList.Replace('\n', ' ')} | {string.Join(",", daily.Level.Slots)}";

    /// <summary>The first and last dates, leap days (2100 has none), year ends and a year's first days.</summary>
    public static TheoryData<string, int> Dates => new()
    {
        { "2020-01-01", 1 },
        { "2020-02-29", 60 },
        { "2020-03-01", 61 },
        { "2020-12-31", 366 },
        { "2021-01-01", 367 },
        { "2023-12-31", 1461 },
        { "2024-02-29", 1521 },
        { "2096-02-29", 27819 },
        { "2099-12-31", 29220 },
        { "2100-02-28", 29279 },
        { "2100-03-01", 29280 },
        { "2100-12-31", 29585 },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_puzzle_of_a_date_keeps_the_level_rules_and_is_the_same_every_time_it_is_made(string dateText, int number)
    {
        var date = DateOnly.ParseExact(dateText, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var daily = DailyPuzzle.For(date, Data);
        // Numbers count days from 2020-01-01 as 1: 29 February 2020 is 31 + 29 = 60, and 1 January
        // 2021 is 366 + 1 = 367. In 2100, 28 February and 1 March take neighbouring numbers, 29279
        // and 29280.
        Assert.Equal(number, daily.Number);
        Assert.Equal(dateText, daily.DateText);
        Assert.Empty(Problems(daily));

        // Made again, and from word data read afresh and handed over in another order: the same puzzle.
        Assert.Equal(Fingerprint(daily), Fingerprint(DailyPuzzle.For(date, Data)));
        // The entries are sorted by length and then in descending ordinal order. A choice that
        // leaned on the order in which the words arrive would give another fingerprint below.
        var shuffled = Data.Words.Words.OrderBy(w => w.Length).ThenByDescending(w => w, StringComparer.Ordinal).Select(w => Data.Words[w]);
        var again = new DailyData(new WordData(shuffled), LevelPack.Load(PackFixture.LevelsFolder), DailyFile.Read(Path.Combine(PackFixture.ContentFolder, DailyFile.FileName)));
        Assert.Equal(Fingerprint(daily), Fingerprint(DailyPuzzle.For(date, again)));
    }

    /// <summary>
    /// The first puzzle as every machine makes it from the word data shipped now. When the word data is
    /// made again on purpose, the puzzles of past dates change too: write the new one here.
    /// </summary>
    [Fact]
    public void The_first_puzzle_is_the_one_every_machine_makes()
    {
        var daily = DailyPuzzle.For(new DateOnly(2020, 1, 1), Data);
        // The slots hold two rows of 2 letters, three of 3, two of 4 and one of 5: eight rows for
        // seventeen listed words, which leaves nine words without a row.
        Assert.Equal("2020-01-01 1 ے ر ت ھ ک | کر تک رک کے تر تھے رکھ کرے رکے تھک ترک کتے کھر رکھے کرتے تھکے رکھتے | 2,2,0,0,0,0,0,0,0,0,0,3,3,3,0,0,0,0,0,0,0,0,4,4,0,0,0,0,0,0,5,0,0,0", Fingerprint(daily));
    }

    /// <summary>
    /// The days just before and just after the range, and the earliest date that DateOnly can hold.
    /// </summary>
    [Theory]
    [InlineData("2019-12-31")]
    [InlineData("2101-01-01")]
    [InlineData("0001-01-01")]
    public void A_date_outside_2020_to_2100_is_refused_with_the_range(string dateText)
    {
        var date = DateOnly.ParseExact(dateText, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => DailyPuzzle.For(date, Data));
        Assert.Contains("from 2020-01-01 to 2100-12-31", error.Message);
        Assert.Contains(dateText, error.Message);
    }

    /// <summary>
    /// Every date of the range, about 29,600 puzzles: each keeps the rules, and no wheel comes back
    /// within a year of its last day. It takes about two seconds here.
    /// </summary>
    [Fact]
    public void Every_date_from_2020_to_2100_has_a_sound_puzzle_and_no_wheel_comes_back_within_a_year()
    {
        var problems = new List<string>();
        var lastSeen = new Dictionary<string, DailyLevel>(StringComparer.Ordinal);
        int count = 0;
        for (var date = new DateOnly(2020, 1, 1); date <= new DateOnly(2100, 12, 31); date = date.AddDays(1))
        {
            var daily = DailyPuzzle.For(date, Data);
            count++;
            // The walk starts at the first date, so the running count is also the number the
            // puzzle should carry.
            if (daily.Number != count)
                problems.Add($"{daily.DateText}: numbered {daily.Number}, not {count}");
            problems.AddRange(Problems(daily));
            string key = LevelRules.WheelKey(daily.Level.Wheel);
            // A gap of 366 is the smallest allowed: the wheel of puzzle 1 may return with puzzle
            // 367, not with 366.
            if (lastSeen.TryGetValue(key, out var before) && daily.Number - before.Number < 366)
                problems.Add($"{daily.DateText}: the wheel of {before.DateText} again");
            // Overwritten at each use, so the gap is measured from the latest day that had this
            // wheel.
            lastSeen[key] = daily;
            // Stops early so that a fault touching many dates gives a short report; the list is
            // then not empty and the test fails on it before the count is compared.
            if (problems.Count > 20)
                break;
        }
        Assert.Empty(problems);
        // 81 years of 365 days are 29565, and the 20 leap days from 2020 to 2096 make 29585.
        Assert.Equal(29585, count);
    }

    public static TheoryData<string, string, string> BrokenRootFiles => new()
    {
        { "a word that is not in the dictionary", "monday\tظظظظ\n", "the root \"ظظظظ\" of monday is not in words.txt" },
        { "a word of the wrong length", "monday\tاب\n", "the root \"اب\" of monday has 2 letters; monday's wheel has 4" },
        { "a weekday that is not one", "someday\tابتر\n", "line 4: \"someday\tابتر\" is not a weekday (monday to sunday), a tab and a word" },
        { "a line without its weekday", "ابتر\n", "line 4: \"ابتر\" is not a weekday" },
    };

    [Theory]
    [MemberData(nameof(BrokenRootFiles))]
    public void A_broken_root_file_is_refused_with_what_is_wrong(string fault, string firstLine, string message)
    {
        string root = PackFixture.CopyContent();
        try
        {
            string path = Path.Combine(root, "src", "game", "content", DailyFile.FileName);
            var lines = File.ReadAllLines(path).ToList();
            // The broken line goes directly below the leading comments, which makes it the first
            // root line of the file.
            int header = lines.TakeWhile(l => l.StartsWith('#')).Count();
            lines.Insert(header, firstLine.TrimEnd('\n'));
            File.WriteAllLines(path, lines);
            // Only the root file comes from the damaged copy; the pack is the shared one, so the
            // error can be laid to the inserted line.
            var error = Assert.Throws<LevelPackException>(() => DailyData.Load(Path.Combine(root, "src", "game", "content"), Pack));
            Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{fault}: \"{error.Message}\" does not say {message}");
            Assert.StartsWith("daily.txt", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Here the file stays well formed, line by line. The faults show only when its roots are
    /// compared with the pack and the words, which is the work of Check.Problems.
    /// </summary>
    [Fact]
    public void A_root_file_that_no_longer_fits_the_pack_fails_the_generators_check()
    {
        string root = PackFixture.CopyContent();
        try
        {
            var paths = new PackPaths(root);
            var lines = File.ReadAllLines(paths.Daily).ToList();
            // A Sunday root dropped, and a Monday wheel that a shipped beginner level has.
            int sunday = lines.FindIndex(l => l.StartsWith("sunday\t", StringComparison.Ordinal));
            string dropped = lines[sunday].Split('\t')[1];
            lines.RemoveAt(sunday);
            string key = LevelRules.WheelKey(Pack[Category.Beginner][59].Wheel);
            // Looks for a four-letter word with the same wheel key as beginner level 60. First
            // throws when there is none, so this test needs that level's wheel to be the letters
            // of such a word.
            string shipped = Data.Words.OfLength(4).First(w => LevelRules.WheelKey(w.Select(c => c.ToString())) == key);
            lines.Add("monday\t" + shipped);
            // Comments go first, then the roots by weekday and, within a day, in ordinal order.
            // The added Monday root thus stands among the Mondays instead of at the end, where its
            // place could be reported as a fault of its own.
            File.WriteAllLines(paths.Daily, lines.Where(l => l.StartsWith('#')).Concat(lines.Where(l => !l.StartsWith('#')).OrderBy(l => DailyPuzzle.Week.ToList().FindIndex(d => l.StartsWith(DailyFile.Name(d) + "\t", StringComparison.Ordinal))).ThenBy(l => l, StringComparer.Ordinal)));

            var problems = Check.Problems(paths);
            Assert.Contains(problems, p => p.Contains($"sunday lacks the root \"{dropped}\"", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains($"the root \"{shipped}\" of monday does not fit it", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
