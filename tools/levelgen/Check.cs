/*
 * Collects what is wrong with the generated content as messages, so that one run can report many
 * problems. Run prints what Problems returns and turns an empty list into success. Problems loads
 * the pack and the word list first, because every later check reads them, then compares words, and
 * only then measures difficulty and daily roots through CurveProblems and DailyProblems, which
 * also need the word data. A LevelPackException from a loading step becomes a message instead of
 * ending the run.
 */
using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>
/// The check of the committed pack: the loader's own validation of every level, then the
/// dictionary links that only the generator cares about (every listed word is in words.txt,
/// every row word is in the board tier, every two-letter word is on the reviewed keep-list), the
/// frequency list against words.txt, the difficulty rising with the level number in each category,
/// the daily puzzle's roots, then the databases.
/// </summary>
public static class Check
{
    public static List<string> Problems(PackPaths paths)
    {
        var problems = new List<string>();
        LevelPack pack;
        IReadOnlySet<string> words, board;
        WordData? data = null;
        try
        {
            pack = LevelPack.Load(paths.Levels);
            (words, board) = WordsFile.Read(paths.Words);
        }
        catch (LevelPackException e)
        {
            // Without both the pack and the word sets there is nothing to compare, so this one
            // message is the whole result.
            problems.Add(e.Message);
            return problems;
        }
        problems.AddRange(Reviewed.Contradictions());
        foreach (string word in words.Where(w => w.Length == 2 && !Reviewed.TwoLetterWords.ContainsKey(w)).Order(StringComparer.Ordinal))
            problems.Add($"{WordsFile.FileName}: the two-letter word \"{word}\" is not on the reviewed keep-list");
        foreach (var category in Categories.All.Select(row => row.Key))
        {
            string file = LevelPack.FileName(category);
            foreach (var level in pack[category])
            {
                var list = level.WordList.Split('\n');
                foreach (string word in list.Where(w => !words.Contains(w)))
                    problems.Add($"{file}, level {level.Number}: \"{word}\" is not in {WordsFile.FileName}");
                var rows = LevelRules.RowsByLength(level.Slots);
                // A word list holds the row words of each length ahead of the bonus words of that
                // length, so the first rows[length] of them are the ones on the board; only those
                // must be in the board tier.
                for (int length = 2; length <= 5; length++)
                    foreach (string row in list.Where(w => w.Length == length).Take(rows[length]).Where(w => !board.Contains(w)))
                        problems.Add($"{file}, level {level.Number}: the row word \"{row}\" is not in the board tier");
                var twoLetter = list.Where(w => w.Length == 2).ToList();
                // Bonus words are held to the keep-list too, and the index tells them apart: with
                // rows[2] at 1, the word at index 0 is reported as a row word and the one at index
                // 1 as a bonus word.
                for (int i = 0; i < twoLetter.Count; i++)
                    if (!Reviewed.TwoLetterWords.ContainsKey(twoLetter[i]))
                        problems.Add($"{file}, level {level.Number}: the {(i < rows[2] ? "row" : "bonus")} word \"{twoLetter[i]}\" is not on the reviewed two-letter keep-list");
            }
        }
        try
        {
            data = WordData.Load(paths.Content);
        }
        catch (LevelPackException e)
        {
            // data stays null here, which skips the curve and daily checks but still lets the
            // databases be checked.
            problems.Add(e.Message);
        }
        // Difficulty is measured from the row words' data, so a single row word missing from
        // words.txt, in any category, holds back both checks below.
        bool everyRowKnown = Categories.All.All(row => pack[row.Key].All(level => Difficulty.Rows(level).All(words.Contains)));
        if (data is not null && everyRowKnown)
        {
            problems.AddRange(CurveProblems(pack, data));
            problems.AddRange(DailyProblems(paths, pack, data));
        }
        // Either file is enough to count as built, so a half-built pair is still checked. With
        // neither file and no shaper, only a note is printed, and it does not count as a problem.
        bool built = File.Exists(Path.Combine(paths.Content, Databases.MeaningFile)) || File.Exists(Path.Combine(paths.Content, Databases.DictionaryFile));
        if (Shaping.Ready || built)
            problems.AddRange(Databases.Check(paths.Content, words, Shaping.Ready ? Shaping.Shape : null));
        else
            Console.WriteLine("note: the databases are not built yet; they wait for the real Arabic shaper (levelgen --databases)");
        return problems;
    }

    /// <summary>Each level of a category must be harder than the one before it.</summary>
    public static List<string> CurveProblems(LevelPack pack, WordData words)
    {
        var problems = new List<string>();
        foreach (var row in Categories.All)
        {
            // Starts below every possible difficulty, so level 1 always passes.
            int previous = int.MinValue;
            foreach (var level in pack[row.Key])
            {
                int difficulty = Difficulty.Of(level, words);
                if (difficulty <= previous)
                    problems.Add($"{row.File}, level {level.Number}: its difficulty, {Difficulty.Points(difficulty)} points, is not above level {level.Number - 1}'s {Difficulty.Points(previous)}");
                // Moves on even after a failure, so each level is compared with its direct
                // neighbour: difficulties 5, 9, 7, 8 report only the third level. An equal
                // difficulty is reported as well.
                previous = difficulty;
            }
        }
        return problems;
    }

    /// <summary>daily.txt must list, for each weekday, the roots that fit it now.</summary>
    public static List<string> DailyProblems(PackPaths paths, LevelPack pack, WordData words)
    {
        var problems = new List<string>();
        try
        {
            var file = DailyFile.Read(paths.Daily);
            // The object is discarded; it is built only so that a LevelPackException thrown while
            // building it reaches the catch below.
            _ = new DailyData(words, pack, file);
            var roots = DailyPuzzle.Roots(words, pack);
            foreach (var day in DailyPuzzle.Week)
            {
                var fit = roots[day];
                var listed = file[day];
                // The two set differences catch both directions, whatever the order of the roots:
                // with A and B listed and B and C fitting, A is reported as unfit and C as
                // lacking.
                foreach (string root in listed.Except(fit, StringComparer.Ordinal))
                    problems.Add($"{DailyFile.FileName}: the root \"{root}\" of {DailyFile.Name(day)} does not fit it (its level is too hard, a shipped level or another weekday has its wheel, or it makes none); run levelgen again");
                foreach (string root in fit.Except(listed, StringComparer.Ordinal))
                    problems.Add($"{DailyFile.FileName}: {DailyFile.Name(day)} lacks the root \"{root}\", which fits it; run levelgen again");
            }
        }
        catch (LevelPackException e)
        {
            problems.Add(e.Message);
        }
        return problems;
    }

    public static bool Run(PackPaths paths)
    {
        var problems = Problems(paths);
        foreach (string problem in problems)
            Console.Error.WriteLine(problem);
        if (problems.Count == 0)
            Console.WriteLine("the level pack, words.txt and the databases are sound");
        return problems.Count == 0;
    }
}
