using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>The shape of a run of levels: the wheel size and the rows of each length.</summary>
public sealed record Tier(string Name, int WheelSize, IReadOnlyDictionary<int, int> Rows, int Count)
{
    public int RowCount => Rows.Values.Sum();
}

/// <summary>A chosen level before it is written: its root word, wheel, rows and word list.</summary>
public sealed record PlannedLevel(string Root, IReadOnlyList<string> Wheel, IReadOnlyList<string> Rows, IReadOnlyList<string> Words, double Commonness)
{
    public IEnumerable<string> BonusWords => Words.Where(w => !Rows.Contains(w));
}

/// <summary>
/// Chooses the levels: every candidate wheel is the letters of one dictionary word (the root);
/// its rows are the most common board-tier words it spells; the best wheels are taken, with a
/// penalty on row words already used in the category so that boards do not repeat each other,
/// and each run is ordered from the most common rows to the least.
/// </summary>
public sealed class LevelBuilder(Lexicon lexicon, ulong seed)
{
    public static readonly Tier[] BeginnerTiers =
    [
        new("beginner 1-50", 4, new Dictionary<int, int> { [3] = 2, [4] = 1 }, 50),
        new("beginner 51-100", 4, new Dictionary<int, int> { [2] = 1, [3] = 2, [4] = 1 }, 50),
    ];
    public static readonly Tier[] IntermediateTiers =
    [
        new("intermediate", 5, new Dictionary<int, int> { [2] = 1, [3] = 3, [4] = 2, [5] = 1 }, 32),
    ];
    public static readonly Tier[] AdvancedTiers =
    [
        new("advanced", 6, new Dictionary<int, int> { [2] = 2, [3] = 4, [4] = 3, [5] = 1 }, 42),
    ];

    private readonly HashSet<string> usedWheels = new(StringComparer.Ordinal);
    private readonly List<string>[] wordsByLength = Enumerable.Range(0, 7)
        .Select(l => lexicon.Words.Where(w => w.Length == l).Order(StringComparer.Ordinal).ToList())
        .ToArray();
    private SplitMix random = new(seed);

    /// <summary>Plans the levels of one category, run after run.</summary>
    public List<PlannedLevel> Plan(IEnumerable<Tier> tiers)
    {
        var reuse = new Dictionary<string, int>(StringComparer.Ordinal);
        var rowSets = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<PlannedLevel>();
        foreach (var tier in tiers)
        {
            var candidates = Candidates(tier);
            var chosen = new List<PlannedLevel>();
            while (chosen.Count < tier.Count)
            {
                PlannedLevel? best = null;
                double bestValue = double.MinValue;
                foreach (var candidate in candidates)
                {
                    if (usedWheels.Contains(LevelRules.WheelKey(candidate.Wheel)))
                        continue;
                    if (rowSets.Contains(RowSetKey(candidate)))
                        continue;
                    double value = candidate.Commonness - candidate.Rows.Sum(r => reuse.GetValueOrDefault(r)) * 1.5 / tier.RowCount;
                    if (value > bestValue)
                    {
                        best = candidate;
                        bestValue = value;
                    }
                }
                if (best is null)
                    throw new InvalidOperationException($"{tier.Name}: only {chosen.Count} of {tier.Count} levels can be made");
                usedWheels.Add(LevelRules.WheelKey(best.Wheel));
                rowSets.Add(RowSetKey(best));
                foreach (string row in best.Rows)
                    reuse[row] = reuse.GetValueOrDefault(row) + 1;
                chosen.Add(best);
            }
            // Difficulty rises within the run: the most common rows first.
            levels.AddRange(chosen
                .Select((level, order) => (level, order))
                .OrderByDescending(p => p.level.Commonness)
                .ThenBy(p => p.order)
                .Select(p => p.level));
        }
        return levels;
    }

    private static string RowSetKey(PlannedLevel level) => string.Join(" ", level.Rows.Order(StringComparer.Ordinal));

    private List<PlannedLevel> Candidates(Tier tier)
    {
        var result = new List<PlannedLevel>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var roots = wordsByLength[tier.WheelSize]
            .Where(w => tier.WheelSize > 5 || lexicon.BoardTier.Contains(w))
            .OrderByDescending(w => lexicon.Score[w])
            .ThenBy(w => w, StringComparer.Ordinal);
        foreach (string root in roots)
        {
            var letters = root.Select(c => c.ToString()).ToList();
            if (!keys.Add(LevelRules.WheelKey(letters)))
                continue;
            if (TryPlan(tier, root, letters) is { } level)
                result.Add(level);
        }
        return result;
    }

    private PlannedLevel? TryPlan(Tier tier, string root, List<string> letters)
    {
        // Every dictionary word of 2 to 5 letters the wheel spells, one spelling of each word.
        var spelled = new List<string>();
        for (int length = 2; length <= Math.Min(5, tier.WheelSize); length++)
            spelled.AddRange(wordsByLength[length].Where(w => LevelRules.Spells(letters, w)));
        var listed = spelled
            .GroupBy(w => lexicon.VariantKey[w])
            .Select(g => g.Count() == 1 ? g.First() : Lexicon.PreferredSpelling(g.ToList(), lexicon.Score))
            .ToHashSet(StringComparer.Ordinal);

        var rows = new List<string>();
        var words = new List<string>();
        foreach (int length in Enumerable.Range(2, 4))
        {
            var ofLength = listed.Where(w => w.Length == length)
                .OrderByDescending(w => lexicon.Score[w])
                .ThenBy(w => w, StringComparer.Ordinal)
                .ToList();
            int need = tier.Rows.GetValueOrDefault(length);
            var picked = new List<string>();
            var stems = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (string word in ofLength)
            {
                if (picked.Count == need)
                    break;
                if (!lexicon.BoardTier.Contains(word))
                    continue;
                // At most two inflections of one stem among the rows of a length.
                if (lexicon.Lemmas[word].Any(l => stems.GetValueOrDefault(l) >= 2))
                    continue;
                foreach (string lemma in lexicon.Lemmas[word])
                    stems[lemma] = stems.GetValueOrDefault(lemma) + 1;
                picked.Add(word);
            }
            if (picked.Count < need)
                return null;
            rows.AddRange(picked);
            words.AddRange(picked);
            words.AddRange(ofLength.Where(w => !picked.Contains(w) && lexicon.BoardTier.Contains(w)));
            words.AddRange(ofLength.Where(w => !lexicon.BoardTier.Contains(w)));
        }
        if (root.Length > 5)
            words.Add(root);

        double commonness = rows.Average(w => (double)lexicon.Score[w]);
        return new PlannedLevel(root, Shuffle(letters, root), rows, words, commonness);
    }

    /// <summary>The wheel order: a seeded shuffle that does not spell the root in order.</summary>
    private List<string> Shuffle(List<string> letters, string root)
    {
        var wheel = letters.ToList();
        for (int attempt = 0; attempt < 8; attempt++)
        {
            for (int i = wheel.Count - 1; i > 0; i--)
            {
                int j = (int)(random.Next() % (ulong)(i + 1));
                (wheel[i], wheel[j]) = (wheel[j], wheel[i]);
            }
            if (string.Concat(wheel) != root)
                break;
        }
        return wheel;
    }

    /// <summary>Turns a planned level into the pack's level record.</summary>
    public static LevelDefinition ToLevel(PlannedLevel planned, int number, Tier tier) => new(
        number,
        planned.Wheel,
        string.Join("\n", planned.Words),
        LevelRules.SlotsForRows(tier.Rows),
        new Dictionary<int, string>());
}

/// <summary>SplitMix64: a small seeded generator whose sequence never changes between runtimes.</summary>
public struct SplitMix(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
