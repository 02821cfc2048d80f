/*
 * Writes a pack's difficulties as text under a header line starting with #, in the order of the
 * category table and then of the levels, and stops at the first level it cannot measure.
 */
using System.Globalization;
using System.Text;
using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>The difficulty of every level of a pack, one level a line, tab-separated: what tools/levelgen/plot-difficulty draws.</summary>
public static class DifficultyTable
{
    public static string Write(LevelPack pack, WordData words)
    {
        var text = new StringBuilder("# category\tlevel\tpoints\trows\twheel\n");
        foreach (var row in Categories.All)
        {
            foreach (var level in pack[row.Key])
            {
                // Looks for a row word without data before Difficulty.Of is called, so the
                // exception can name the level and the word; no partial table is returned.
                var missing = Difficulty.Rows(level).FirstOrDefault(w => !words.Contains(w));
                if (missing is not null)
                    throw new LevelPackException($"{row.File}, level {level.Number}: the row word \"{missing}\" is not in {WordsFile.FileName}, so its difficulty is unknown");
                var shape = LevelShape.Of(level);
                // The invariant culture keeps the numbers the same on every machine, whatever its
                // locale.
                text.Append(CultureInfo.InvariantCulture, $"{row.Name}\t{level.Number}\t{Difficulty.Points(Difficulty.Of(level, words))}\t{shape.RowCount}\t{shape.WheelLetters}\n");
            }
        }
        return text.ToString();
    }
}
