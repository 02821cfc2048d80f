using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>A candidate level: its plan, its difficulty and the keys that keep levels apart.</summary>
public sealed record Candidate(PlannedLevel Plan, int Difficulty, string WheelKey, string RowKey);

/// <summary>One category's levels as planned, level 1 first, and the target each was picked for.</summary>
public sealed record CategoryPlan(Category Category, IReadOnlyList<PlannedLevel> Levels, IReadOnlyList<int> Difficulties, IReadOnlyList<int> Targets);

/// <summary>
/// Chooses the levels along a difficulty curve. Every candidate wheel is the letters of one
/// dictionary word (the root), planned by <see cref="LevelPlanner"/> for each shape of its
/// category. Two targets rise in straight lines over a category: the difficulty, and the rarity of
/// a row letter (the difficulty over the letter boxes, less the one point every letter is worth).
/// Both start at the category's easiest candidate of its first shape; the rarity ends where three
/// quarters of the last shape's candidates have rows no rarer, and the difficulty at what the last
/// shape's boxes are worth at that rarity. The shapes only ever grow: the next one takes over once
/// its boxes, at the target rarity, come nearer the target difficulty than the present shape's, and
/// a tenth of its candidates are easier than the target. Each level is then, among the unused
/// candidates of its shape that are harder than the level before it and lie within half a level's
/// rise of the target, the one whose rows the category has used least; the nearest when none lies
/// that near. No letter multiset is used twice in the game.
/// </summary>
public sealed class LevelBuilder(WordData words, ulong seed)
{
    /// <summary>The shapes of each category, from the smallest board to the largest.</summary>
    public static readonly IReadOnlyDictionary<Category, LevelShape[]> Shapes = new Dictionary<Category, LevelShape[]>
    {
        [Category.Beginner] =
        [
            new(4, 0, 2, 1, 0), new(4, 1, 2, 1, 0), new(4, 0, 3, 1, 0), new(4, 1, 3, 1, 0), new(4, 2, 3, 1, 0), new(5, 1, 3, 1, 1),
        ],
        [Category.Intermediate] =
        [
            new(5, 1, 3, 2, 1), new(5, 2, 3, 2, 1), new(5, 2, 4, 2, 1), new(5, 2, 4, 3, 1),
        ],
        [Category.Advanced] =
        [
            new(6, 2, 4, 3, 1), new(6, 2, 4, 3, 2), new(6, 2, 5, 3, 2), new(6, 3, 5, 3, 2), new(6, 3, 5, 4, 2),
        ],
    };

    /// <summary>Where the rarity ends: this share of the last shape's candidates have rows no rarer than the last level's.</summary>
    private const double EndQuantile = 0.75;

    /// <summary>When a shape takes over: this share of its candidates is easier than the target.</summary>
    private const double TakeOverQuantile = 0.10;

    private readonly HashSet<string> usedWheels = new(StringComparer.Ordinal);
    private readonly Dictionary<LevelShape, List<Candidate>> pools = [];
    private SplitMix random = new(seed);

    /// <summary>Plans the levels of one category; the categories are planned in the table's order.</summary>
    public CategoryPlan Plan(Category category)
    {
        var shapes = Shapes[category];
        int count = Categories.Of(category).Levels;
        var candidates = shapes.Select(Candidates).ToList();
        var easiest = candidates[0].MinBy(c => c.Difficulty)!;
        int firstDifficulty = easiest.Difficulty, firstRarity = Rarity(easiest);
        int lastRarity = Quantile(candidates[^1].Select(Rarity), EndQuantile);
        int lastDifficulty = shapes[^1].Boxes * (Difficulty.Scale + lastRarity);
        var takeOver = candidates.Select(pool => Quantile(pool.Select(c => c.Difficulty), TakeOverQuantile)).ToList();
        var reuse = new Dictionary<string, int>(StringComparer.Ordinal);
        var rowSets = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<PlannedLevel>();
        var difficulties = new List<int>();
        var targets = new List<int>();
        int shape = 0;
        int previous = int.MinValue;
        for (int number = 1; number <= count; number++)
        {
            int target = Along(firstDifficulty, lastDifficulty, number, count);
            // The next shape takes over once its boxes, at the target rarity, come nearer the target
            // difficulty than this shape's, and enough of its candidates are easier than the target.
            int rarity = Along(firstRarity, lastRarity, number, count);
            while (shape + 1 < shapes.Length && target >= takeOver[shape + 1]
                && Math.Abs((long)shapes[shape + 1].Boxes * (Difficulty.Scale + rarity) - target) <= Math.Abs((long)shapes[shape].Boxes * (Difficulty.Scale + rarity) - target))
                shape++;
            // The least used rows among the candidates near the target; the nearest when none is near.
            int window = Math.Max(Difficulty.Scale / 5, (lastDifficulty - firstDifficulty) / Math.Max(1, count - 1) / 2);
            Candidate? best = null;
            (bool Far, int Reuse, int Distance) bestCost = (true, int.MaxValue, int.MaxValue);
            foreach (var candidate in candidates[shape])
            {
                if (candidate.Difficulty <= previous || usedWheels.Contains(candidate.WheelKey) || rowSets.Contains(candidate.RowKey))
                    continue;
                int distance = Math.Abs(candidate.Difficulty - target);
                var cost = distance <= window
                    ? (false, candidate.Plan.Rows.Sum(r => reuse.GetValueOrDefault(r)), distance)
                    : (true, 0, distance);
                if (cost.CompareTo(bestCost) < 0)
                {
                    best = candidate;
                    bestCost = cost;
                }
            }
            if (best is null)
                throw new InvalidOperationException($"{LevelAddress.Name(category)} level {number}: no unused level of {shapes[shape]} is harder than {Difficulty.Points(previous)} points");
            usedWheels.Add(best.WheelKey);
            rowSets.Add(best.RowKey);
            foreach (string row in best.Plan.Rows)
                reuse[row] = reuse.GetValueOrDefault(row) + 1;
            levels.Add(best.Plan with { Wheel = LevelPlanner.Shuffle(best.Plan.Wheel, best.Plan.Root, ref random) });
            difficulties.Add(best.Difficulty);
            targets.Add(target);
            previous = best.Difficulty;
        }
        return new CategoryPlan(category, levels, difficulties, targets);
    }

    /// <summary>The value below which a share of the values lie.</summary>
    private static int Quantile(IEnumerable<int> values, double share)
    {
        var sorted = values.Order().ToList();
        return sorted[(int)(share * (sorted.Count - 1))];
    }

    /// <summary>The value at a level of a straight line from the first level's to the last's.</summary>
    private static int Along(int first, int last, int number, int count) => first + (int)((long)(last - first) * (number - 1) / Math.Max(1, count - 1));

    /// <summary>The rarity of a candidate's row letters: its difficulty over its boxes, less the point each is worth.</summary>
    private static int Rarity(Candidate candidate) => candidate.Difficulty / candidate.Plan.Shape.Boxes - Difficulty.Scale;

    /// <summary>Every level of a shape, one per letter multiset, from its most common root: the candidates, ordered by wheel.</summary>
    private List<Candidate> Candidates(LevelShape shape)
    {
        if (pools.TryGetValue(shape, out var known))
            return known;
        var result = new List<Candidate>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var roots = LevelPlanner.Roots(words, shape.WheelLetters)
            .OrderByDescending(words.Commonness)
            .ThenBy(w => w, StringComparer.Ordinal);
        foreach (string root in roots)
        {
            string key = LevelRules.WheelKey(root.Select(c => c.ToString()));
            if (!keys.Add(key))
                continue;
            if (LevelPlanner.Plan(words, shape, root) is { } plan)
                result.Add(new Candidate(plan, Difficulty.Of(plan.Rows, words), key, string.Join(" ", plan.Rows.Order(StringComparer.Ordinal))));
        }
        result.Sort((a, b) => string.CompareOrdinal(a.WheelKey, b.WheelKey));
        pools[shape] = result;
        return result;
    }
}
