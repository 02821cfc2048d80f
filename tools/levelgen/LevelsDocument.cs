/*
 * Turns the planned levels and the lexicon into two strings, a Markdown report and a plain-text
 * listing of sample levels; neither is saved here, so the caller decides where they go. The report
 * is fixed prose with computed parts: a weekday table put in place of a marker, then sentences and
 * tables appended in reading order. Levels are grouped into stretches of one shape before their
 * figures are summed, and each stretch becomes one table row. No state outlives a call, and both
 * strings depend only on the arguments and the other classes' static rules. Wherever a collection
 * has no order of its own, it is sorted before printing, so that equal input gives equal text.
 */
using System.Text;
using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>Writes docs/levels.md (how the pack is made and its figures) and the sample listing.</summary>
public static class LevelsDocument
{
    /// <summary>
    /// In each plan, Levels and Difficulties run in parallel: index i in both is the level numbered
    /// i + 1. Each plan needs at least two levels, since the averages below divide by the count
    /// less one. The root lists are only counted here, never printed.
    /// </summary>
    public static string Write(Lexicon lexicon, WordData words, IReadOnlyList<CategoryPlan> plans, IReadOnlyDictionary<DayOfWeek, IReadOnlyList<string>> dailyRoots)
    {
        var text = new StringBuilder();
        // The prose is a plain literal, not an interpolated one, so the numbers and rules it
        // quotes are typed in and do not follow the code; whoever changes a rule must edit the
        // text too. Line ends become \n first, because the literal takes those of the source file
        // and the marker is matched together with its \n: with \r\n left in, the marker would stay
        // in the report and the table would be missing.
        text.Append("""
            # The level pack

            `tools/levelgen` makes every file of the pack; its output is committed and the game never
            needs the lexicons. `dotnet run --project tools/levelgen` regenerates everything byte for
            byte (fixed seed); `dotnet run --project tools/levelgen -- --check` checks the committed
            pack without the lexicons, and the test suite runs the same check.

            ## Sources

            - The Apertium Urdu dictionary (Debian package `apertium-urd`): lemmas, their paradigms and
              parts of speech. Every lemma's stem is joined to every ending of its paradigm; endings
              marked for analysis only are old spellings the dictionary never writes and are skipped.
            - The word list inside Tesseract's Urdu model (`tesseract-ocr`, `tesseract-ocr-urd`),
              unpacked with `combine_tessdata -u` and listed with `dawg2wordlist`.

            ## The dictionary (`src/game/content/words.txt`)

            A word is in it when both sources have it after normalisation: NFC; ك ي ى to ک ی; the
            Arabic heh to ہ, or to ھ after an aspirable consonant when only that reading is a word;
            anything with diacritics, digits, Latin, zero-width or bidi marks, ۃ ة أ إ ە ٴ or another
            non-Urdu letter is dropped, and so are impossible spellings (initial ھ ں ئ ے, medial ں ے,
            final ئ). Words Apertium knows only as proper nouns are left out, except a reviewed list of
            real words; a reviewed list in `tools/levelgen/Reviewed.cs` removes names tagged as
            common nouns and forms that are not standard Urdu (the feminine that Apertium's paradigm of
            a masculine noun in -ا makes where the noun has none: کوی, کونی), each with its reason.
            A spelling that Tesseract also writes with a superscript alef or a tanween (اعلیٰ, اولیٰ,
            فوراً) is the standard one, which the wheel's letters cannot write, so its bare form (اعلی,
            اولی, فورا) is left out too, but for a reviewed few whose marked spelling is another word
            or a slip of the source (معنی, والہ, جانے).

            Every two-letter word was read by hand (`tools/levelgen/ReviewedShortWords.cs`): only the
            keep-list enters the dictionary (postpositions, pronouns, particles and the future
            auxiliaries Urdu writes apart, verb stems, common nouns), and each dropped string has its
            reason: letter names spelled out (ڈی), the bare Arabic article (ال), English words in Urdu
            letters (یو), Punjabi and dialect forms, pieces of longer words and abbreviations. Longer
            words of the same kinds that a search of the dictionary found are dropped too, and so
            are names and vulgar words. A two-letter word of the sources on neither list stops the
            generator, and `--check` fails on any two-letter word of the pack or words.txt that is
            not on the keep-list, naming the level and whether it fills a row or is a bonus word.

            The board tier (marked `board` in words.txt) holds the words that may fill a row: the
            reviewed two-letter words only, no spelling that fuses two words (اسکا, ہوگیا, کررہا),
            only the preferred of two spellings (لیے not لئے), no auxiliaries written alone and no
            words that read as names. Fused spellings are found two ways: a pronoun with a case ending
            or a verb with an auxiliary, matched as text; and every form that Apertium's paradigms
            themselves spell joined, the future with گا گی گے (ہوگا, ہونگا, کرونگا for ہو گا, ہوں گا,
            کروں گا), the agent noun with والا (آنیوالی) and the participle with کر or کے (آکر), known
            by their tags, since the future's endings also end whole words (جاگے, بھاگا) and cannot be
            matched as text. Every dictionary word a wheel spells is still a bonus word.

            Neither source counts words, so commonness is estimated from the size of a word's family
            in Tesseract's list (capped), with a bonus for the closed classes.

            ## The levels

            Each wheel is the letters of one dictionary word (the root), shuffled with a fixed seed;
            no letter multiset is used twice in the game. The word list holds every dictionary word
            of 2 to 5 letters the wheel spells, by length, the row words first (the most common
            board-tier words, at most two inflections of one stem per length), then the other
            board-tier words, then the rest; and the root when it is longer than 5 letters. Of two
            spellings of one word only one is listed. The rows of a length take that length's first
            slots; no level has presets. The planning of one level from its root and its shape lives
            in `src/levels` (`LevelPlanner`), where the game's daily puzzle uses it too, from
            `words.txt` and the frequency list `frequency.txt` (every word with its commonness, its
            lemmas and, for the other spelling of a word, the preferred one).

            ## The daily puzzle

            `DailyPuzzle.For(date, data)` in `src/levels` makes the level of any date from 2020-01-01
            to 2100-12-31 when the game asks for it (in about 12 µs here, `bench/DailyPuzzleBench.cs`),
            with `LevelPlanner` from the shipped word data. Each weekday takes the shape of one
            shipped level, and its root is one of the weekday's roots in `daily.txt`, which levelgen
            writes, as finding them takes longer than a puzzle may: the words whose letters make a
            level of that shape no harder than the hardest shipped level of the shape in its
            category, one word per letter multiset, whose wheel no shipped level has. A wheel that
            fits several weekdays goes to the one with the fewest roots so far, so no two weekdays
            share one. The n-th puzzle of a weekday takes its root number (n × stride + start) modulo
            the number of roots, the stride prime to that number, so a weekday's puzzles go through
            all its roots before one comes back; the wheel is shuffled by SplitMix64 seeded with the
            day's number. Only whole numbers, ordinal order and the date's day number go in, so every
            machine makes the same puzzle of a date. `--check` fails when `daily.txt` no longer fits
            the pack and the word data; making either again changes the puzzles of past dates too.

            DAILY-TABLE
            ## The difficulty curve

            The difficulty of a level (`Difficulty` in `src/levels`) is counted in points over its
            rows, the first words of each length in its list (the words a hint reveals, the most
            common the wheel spells): every letter of a row is worth 1 point, plus the rarity of its
            word, plus half the rarity of the letter. A word's rarity is its place in the frequency
            list, from 0 for the most common word towards 1 (the words more common than it and half
            of those as common, over all the words); a letter's rarity is its place in the table of
            the dictionary's letters by frequency, 0 for ا and 1 for the rarest. So more rows, longer
            words, words further down the frequency list and rarer letters all make a level harder:
            a letter is worth 1 to 2.5 points.

            Within each category the difficulty rises with the level number, every level harder
            than the one before it (`--check` fails otherwise). Two targets rise in straight lines
            over a category: the difficulty, and the rarity of a row letter (a level's points over
            its letter boxes, less the 1 point each box is worth). Both start at the category's
            easiest candidate of its first shape; the rarity ends where three quarters of the last
            shape's candidates have rows no rarer, and the difficulty at what the last shape's boxes
            are worth at that rarity. The shapes (the wheel's letters and the rows of each length)
            only grow, in the order of the table below: the next one takes over once its boxes, at
            the target rarity, come nearer the target difficulty than the present shape's, and a
            tenth of its candidates are easier than the target. Each level is then, among the unused
            candidates of its shape that are harder than the level before it and lie within half a
            level's rise of the target (at least 0.2 points), the one whose rows the category has
            used least, so that boards do not repeat each other; the nearest when none lies that
            near. So the boards grow, and within a run of one shape the rows grow rarer. The counts
            of levels and the board's 34 slots do not change, so stored progress stays valid.
            `tools/levelgen/plot-difficulty COMMIT` draws the difficulty of every level, of the pack
            at COMMIT and of the pack in the work tree, into `docs/difficulty.png` (with gnuplot).

            ![The difficulty of every level before and after the curve](difficulty.png)

            Before the curve (the pack of commit 5a5c3a8, drawn in grey), beginner 1–50 lay between
            10.6 and 13.8 points and 51–100 between 13.1 and 16.4, with a step at level 51 and no
            rise on either side of it; intermediate wandered between 25.6 and 31.4 and advanced
            between 35.0 and 42.4, level after level going up and down by as much as 6 points.

            """.Replace("\r\n", "\n").Replace("DAILY-TABLE\n", DailyTable(plans, dailyRoots)));
        // The literal above ends in a single newline, not a blank line, so this sentence continues
        // its last Markdown paragraph.
        text.Append("After it, ");
        // The average rise needs only the two ends, as the steps between them add up to last less
        // first. It is a whole-number division, so a fraction of the smallest unit is cut off. The
        // largest rise compares each level with the one before it, starting from index 1. With
        // difficulties 10, 13 and 20 in raw units the average is (20 - 10) / 2 = 5 and the largest
        // rise is 7.
        text.Append(string.Join("; ", plans.Select(p => $"{LevelAddress.Name(p.Category)} rises from {Difficulty.Points(p.Difficulties[0])} to {Difficulty.Points(p.Difficulties[^1])} points, by {Difficulty.Points((p.Difficulties[^1] - p.Difficulties[0]) / (p.Levels.Count - 1))} a level on average and at most {Difficulty.Points(Enumerable.Range(1, p.Levels.Count - 1).Max(i => p.Difficulties[i] - p.Difficulties[i - 1]))}")));
        text.Append(". The runs of one shape:\n\n");
        // Eleven columns, which must match the separator row and the cells below; those are
        // appended in two pieces, four cells first and then seven.
        text.Append("| Category | Levels | Wheel letters | Rows per level (2, 3, 4, 5 letters) | Difficulty (points) | Row words' rarity (mean) | Row letters' rarity (mean) | Rows in all | Listed words | Bonus words | Bonus words per level (min–max) |\n");
        text.Append("|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var plan in plans)
        {
            // One table row per run rather than per shape: a shape that came back later in the
            // category would get a second row.
            foreach (var run in Runs(plan))
            {
                // All levels of a run have equal shapes, so the first one speaks for the whole
                // run.
                var shape = run[0].Level.Shape;
                // Range takes a start and a count, so this asks for the lengths 2, 3, 4 and 5, in
                // the order of the column heading.
                string shapeText = string.Join(", ", Enumerable.Range(2, 4).Select(shape.RowsOf));
                // Kept as a list of counts because the sum, the least and the greatest are all
                // taken from it. A run has at least one level, so Min and Max have something to
                // work on.
                var bonus = run.Select(l => l.Level.BonusWords.Count()).ToList();
                text.Append($"| {LevelAddress.Name(plan.Category)} {run[0].Number}–{run[^1].Number} | {run.Count} | {shape.WheelLetters} | {shapeText} | ");
                // Pools the rows of the whole run, so the means below are per row and per letter,
                // not means of level means. A word that fills a row in three levels counts three
                // times.
                var rows = run.SelectMany(l => l.Level.Rows).ToList();
                // The mean is rounded to a whole raw unit before formatting; Math.Round takes an
                // exact half to the even neighbour, so 2.5 becomes 2.
                string wordRarity = Difficulty.Points((int)Math.Round(rows.Average(words.Rarity)));
                // Flattens the words into their characters, so a long word weighs more: of a
                // two-letter and a four-letter row, the second gives four of the six values
                // averaged.
                string letterRarity = Difficulty.Points((int)Math.Round(rows.SelectMany(w => w).Average(c => words.LetterRarity(c))));
                // The difficulty cell shows the first and last level of the run, which are its
                // least and greatest only as long as difficulty rises with the level number.
                text.Append($"{Difficulty.Points(run[0].Difficulty)}–{Difficulty.Points(run[^1].Difficulty)} | {wordRarity} | {letterRarity} | {run.Sum(l => l.Level.Rows.Count)} | {run.Sum(l => l.Level.Words.Count)} | {bonus.Sum()} | {bonus.Min()}–{bonus.Max()} |\n");
            }
        }
        // The blank line closes the table; without it Markdown would take the next sentence for
        // another row.
        text.Append('\n');
        text.Append($"Dictionary: {lexicon.Words.Count} words, {lexicon.BoardTier.Count} in the board tier; by length: ");
        // Sorted by length, since a set promises no order. Lengths that no word has are left out
        // rather than shown as zero.
        text.Append(string.Join(", ", lexicon.Words.GroupBy(w => w.Length).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}")));
        text.Append(".\n");
        text.Append("\nLetters used on the wheels (all levels):\n\n");
        // Counts letters as they lie on the wheels, so one that appears twice on a wheel adds two.
        // Letters with equal counts are put in ordinal order, which keeps the line the same on
        // every machine whatever its culture.
        var letters = plans.SelectMany(c => c.Levels).SelectMany(l => l.Wheel).GroupBy(l => l).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal);
        text.Append(string.Join(" ", letters.Select(g => $"{g.Key} {g.Count()}")));
        text.Append("\n\nSample levels are listed in `tools/levelgen/samples.txt`.\n");
        return text.ToString();
    }

    /// <summary>Each weekday's shape, the level it takes it from, its bound and its number of roots.</summary>
    private static string DailyTable(IReadOnlyList<CategoryPlan> plans, IReadOnlyDictionary<DayOfWeek, IReadOnlyList<string>> roots)
    {
        // Four of the six columns come from the plans and two from the daily rules. The table ends
        // with an empty line, which the heading after the marker needs.
        var text = new StringBuilder("| Weekday | Shaped like | Wheel letters | Rows (2, 3, 4, 5 letters) | At most (points) | Roots |\n|---|---|---|---|---|---|\n");
        foreach (var day in DailyPuzzle.Week)
        {
            // The number counts levels from 1, hence the index number - 1 below. The category must
            // be among the plans, or First throws.
            var (category, number) = DailyPuzzle.ShapedLike(day);
            var plan = plans.First(p => p.Category == category);
            var shape = plan.Levels[number - 1].Shape;
            // The bound is the hardest level of that shape anywhere in the category, not the named
            // level's own difficulty. If the named level has 120 raw units and the others of its
            // shape reach 140, the table says 140. The named level matches its own shape, so Max
            // never sees an empty sequence.
            int hardest = Enumerable.Range(0, plan.Levels.Count).Where(i => plan.Levels[i].Shape == shape).Max(i => plan.Difficulties[i]);
            // The dictionary must have an entry for each day of DailyPuzzle.Week, even one with an
            // empty list, as the lookup has no fallback.
            text.Append($"| {day} | {LevelAddress.Name(category)} {number} | {shape.WheelLetters} | {string.Join(", ", Enumerable.Range(2, 4).Select(shape.RowsOf))} | {Difficulty.Points(hardest)} | {roots[day].Count} |\n");
        }
        return text.Append('\n').ToString();
    }

    /// <summary>The runs of levels of one shape, each level with its number and difficulty.</summary>
    private static List<List<(int Number, PlannedLevel Level, int Difficulty)>> Runs(CategoryPlan plan)
    {
        var runs = new List<List<(int, PlannedLevel, int)>>();
        for (int i = 0; i < plan.Levels.Count; i++)
        {
            // A new run opens at the first level and wherever the shape differs from the level
            // just before. Index 0 is tested first, which both avoids reading index -1 and makes
            // sure the last run exists when the level is added. Shapes A, A, B, A give the runs
            // 1–2, 3 and 4, and no run is ever empty.
            if (i == 0 || plan.Levels[i].Shape != plan.Levels[i - 1].Shape)
                runs.Add([]);
            // Stores the number counted from 1, so that callers can print it as it is.
            runs[^1].Add((i + 1, plan.Levels[i], plan.Difficulties[i]));
        }
        return runs;
    }

    /// <summary>Ten levels of each category, spread over it: wheel, rows and bonus words.</summary>
    public static string Samples(IReadOnlyList<CategoryPlan> plans)
    {
        var text = new StringBuilder();
        foreach (var plan in plans)
        {
            var levels = plan.Levels;
            text.Append($"== {plan.Category} ==\n");
            for (int k = 0; k < 10; k++)
            {
                // Multiplies before dividing, so the ten picks spread evenly and k = 9 lands
                // exactly on the last level. With 100 levels the step is 11, giving levels 1, 12,
                // 23 and so on to 100; with 50 the indexes are 0, 5, 10, 16 up to 49. Under ten
                // levels some repeat, and a category without levels fails at the first lookup.
                int index = k * (levels.Count - 1) / 9;
                var level = levels[index];
                text.Append($"{index + 1}. wheel: {string.Join(" ", level.Wheel)} | rows: {string.Join(" ", level.Rows)} | bonus: {string.Join(" ", level.BonusWords)} | {Difficulty.Points(plan.Difficulties[index])} points\n");
            }
        }
        return text.ToString();
    }
}
