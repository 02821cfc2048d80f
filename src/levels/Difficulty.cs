namespace Qirtaly.Levels;

/// <summary>
/// How hard a level is, in points: every letter of its rows is worth one point, plus the rarity of
/// its word (its place in the frequency list, from 0 for the most common word towards 1), plus half
/// the rarity of the letter itself (its place in the table of letters by frequency, 0 for ا, 1 for
/// the rarest). More rows, longer words, rarer words and rarer letters all make it harder. The rows
/// of a level are the first words of each length in its word list, as many as it has rows of that
/// length: the words a hint reveals, the most common ones the wheel spells.
/// </summary>
public static class Difficulty
{
    /// <summary>The scale of <see cref="Of(IEnumerable{string}, WordData)"/>: 1000 stands for one point.</summary>
    public const int Scale = WordData.RarityScale;

    /// <summary>The difficulty of rows, in thousandths of a point.</summary>
    public static int Of(IEnumerable<string> rows, WordData words)
    {
        int total = 0;
        foreach (string word in rows)
        {
            int rarity = words.Rarity(word);
            foreach (char letter in word)
                total += Scale + rarity + words.LetterRarity(letter) / 2;
        }
        return total;
    }

    /// <summary>The difficulty of a level of the pack, in thousandths of a point.</summary>
    public static int Of(LevelDefinition level, WordData words) => Of(Rows(level), words);

    /// <summary>The rows of a level: the first listed words of each length, as many as its rows of that length.</summary>
    public static List<string> Rows(LevelDefinition level)
    {
        var rows = LevelRules.RowsByLength(level.Slots);
        var list = level.WordList.Split('\n');
        var result = new List<string>();
        for (int length = SlotTable.MinLength; length <= SlotTable.MaxLength; length++)
            result.AddRange(list.Where(w => w.Length == length).Take(rows[length]));
        return result;
    }

    /// <summary>Thousandths of a point as points with two decimals, such as "12.34".</summary>
    public static string Points(int thousandths) => (thousandths / (double)Scale).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
