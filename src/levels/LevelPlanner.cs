namespace Qirtaly.Levels;

/// <summary>A planned level before it is written: its root word, wheel, rows and word list.</summary>
public sealed record PlannedLevel(string Root, LevelShape Shape, IReadOnlyList<string> Wheel, IReadOnlyList<string> Rows, IReadOnlyList<string> Words)
{
    public IEnumerable<string> BonusWords => Words.Where(w => !Rows.Contains(w));

    /// <summary>The pack's level record of this plan.</summary>
    public LevelDefinition ToLevel(int number) => new(number, Wheel, string.Join("\n", Words), Shape.Slots(), new Dictionary<int, string>());
}

/// <summary>
/// Makes a level of a shape from one root word: the wheel is the root's letters, the word list every
/// dictionary word of 2 to 5 letters the wheel spells (one spelling of each word), by length, the
/// rows of each length first: the most common board-tier words, at most two inflections of one stem
/// per length; then the other board-tier words, then the rest; and the root when it is longer than 5
/// letters. The generator and the daily puzzle both make their levels here.
/// </summary>
public static class LevelPlanner
{
    /// <summary>The words a root may be for a wheel of this many letters: board-tier words up to 5 letters, any word beyond.</summary>
    public static IEnumerable<string> Roots(WordData words, int wheelLetters) =>
        words.OfLength(wheelLetters).Where(w => wheelLetters > SlotTable.MaxLength || words.IsBoard(w));

    /// <summary>The level of a shape made from a root, with its wheel in the root's order; null when the root's letters do not spell enough words for the rows.</summary>
    public static PlannedLevel? Plan(WordData words, LevelShape shape, string root)
    {
        if (root.Length != shape.WheelLetters)
            return null;
        var letters = root.Select(c => c.ToString()).ToList();
        ulong wheelMask = WordData.LetterMask(root);
        var spelled = new List<string>();
        for (int length = SlotTable.MinLength; length <= Math.Min(SlotTable.MaxLength, shape.WheelLetters); length++)
        {
            var ofLength = words.OfLength(length);
            var masks = words.MasksOfLength(length);
            for (int i = 0; i < ofLength.Count; i++)
                if ((masks[i] & ~wheelMask) == 0 && LevelRules.Spells(letters, ofLength[i]))
                    spelled.Add(ofLength[i]);
        }
        // Of two spellings of one word the wheel spells, only the preferred one is listed.
        var spelledSet = new HashSet<string>(spelled, StringComparer.Ordinal);
        var listed = spelled.Where(w => words[w].PreferredSpelling is not { } preferred || !spelledSet.Contains(preferred)).ToList();

        var rows = new List<string>();
        var list = new List<string>();
        for (int length = SlotTable.MinLength; length <= SlotTable.MaxLength; length++)
        {
            var ofLength = listed.Where(w => w.Length == length)
                .OrderByDescending(words.Commonness)
                .ThenBy(w => w, StringComparer.Ordinal)
                .ToList();
            int need = shape.RowsOf(length);
            var picked = new List<string>();
            var stems = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (string word in ofLength)
            {
                if (picked.Count == need)
                    break;
                if (!words.IsBoard(word))
                    continue;
                var lemmas = words[word].Lemmas;
                // At most two inflections of one stem among the rows of a length.
                if (lemmas.Any(l => stems.GetValueOrDefault(l) >= 2))
                    continue;
                foreach (string lemma in lemmas)
                    stems[lemma] = stems.GetValueOrDefault(lemma) + 1;
                picked.Add(word);
            }
            if (picked.Count < need)
                return null;
            rows.AddRange(picked);
            list.AddRange(picked);
            list.AddRange(ofLength.Where(w => !picked.Contains(w) && words.IsBoard(w)));
            list.AddRange(ofLength.Where(w => !words.IsBoard(w)));
        }
        if (root.Length > SlotTable.MaxLength)
            list.Add(root);
        return new PlannedLevel(root, shape, letters, rows, list);
    }

    /// <summary>The wheel order: a seeded shuffle of the letters that does not spell the root in order.</summary>
    public static List<string> Shuffle(IReadOnlyList<string> letters, string root, ref SplitMix random)
    {
        var wheel = letters.ToList();
        for (int attempt = 0; attempt < 8; attempt++)
        {
            for (int i = wheel.Count - 1; i > 0; i--)
            {
                int j = random.Below(i + 1);
                (wheel[i], wheel[j]) = (wheel[j], wheel[i]);
            }
            if (string.Concat(wheel) != root)
                break;
        }
        return wheel;
    }
}
