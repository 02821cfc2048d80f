using System.Globalization;

namespace Qirtaly.Levels;

/// <summary>
/// The puzzle of one calendar date: its number (1 for the first date, 2020-01-01), the shape it
/// takes from a shipped level, its level record and its difficulty (thousandths of a point).
/// </summary>
public sealed record DailyLevel(DateOnly Date, int Number, LevelShape Shape, LevelDefinition Level, int Difficulty)
{
    /// <summary>The date as the command line and the store write it: "2024-02-29".</summary>
    public string DateText => DailyPuzzle.Text(Date);
}

/// <summary>
/// A level for each date from 2020-01-01 to 2100-12-31, made when it is asked for, from the game's
/// word data by the rules the shipped levels are made by (<see cref="LevelPlanner"/>). The week goes
/// from easy to hard: each weekday takes the shape of one shipped level (<see cref="ShapedLike"/>).
/// Its root word is one of the weekday's roots in daily.txt, words whose letters make a level of
/// that shape that is no harder than the hardest shipped level of the shape in its category and
/// whose wheel no shipped level and no other weekday has (<see cref="Roots"/>, which the generator
/// writes the file from, as finding them takes longer than a puzzle may). The date picks the root by whole-number
/// arithmetic on its day number alone, and the wheel is shuffled by a generator seeded with it, so
/// a date gives the same puzzle on every machine; a weekday's puzzles take every one of its roots
/// before one comes back.
/// </summary>
public static class DailyPuzzle
{
    public static readonly DateOnly First = new(2020, 1, 1);
    public static readonly DateOnly Last = new(2100, 12, 31);

    private const ulong Seed = 0xDA17_9A2E_2020UL;

    /// <summary>The days of the week in the order daily.txt lists them, Monday the easiest.</summary>
    public static readonly IReadOnlyList<DayOfWeek> Week =
        [DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday];

    /// <summary>
    /// The shipped level whose shape each weekday takes: beginner and intermediate shapes from Monday
    /// to Friday, advanced ones at the weekend, Sunday's the largest board.
    /// </summary>
    public static (Category Category, int Number) ShapedLike(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => (Category.Beginner, 60),
        DayOfWeek.Tuesday => (Category.Beginner, 90),
        DayOfWeek.Wednesday => (Category.Intermediate, 10),
        DayOfWeek.Thursday => (Category.Intermediate, 18),
        DayOfWeek.Friday => (Category.Intermediate, 28),
        DayOfWeek.Saturday => (Category.Advanced, 5),
        DayOfWeek.Sunday => (Category.Advanced, 30),
        _ => throw new ArgumentOutOfRangeException(nameof(day), day, "not a day of the week"),
    };

    /// <summary>A date as "2024-02-29", the same in every culture and calendar.</summary>
    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The puzzle of a date; a date outside 2020-01-01 to 2100-12-31 is refused.</summary>
    /// <summary>Whether the date has a puzzle: from <see cref="First"/> to <see cref="Last"/>.</summary>
    public static bool Has(DateOnly date) => date >= First && date <= Last;

    public static DailyLevel For(DateOnly date, DailyData data)
    {
        if (!Has(date))
            throw new ArgumentOutOfRangeException(nameof(date), Text(date), $"the daily puzzle is made for the dates from {Text(First)} to {Text(Last)}");
        int day = date.DayNumber - First.DayNumber;
        var weekday = data.Days[date.DayOfWeek];
        var roots = weekday.Roots;
        // The same weekday comes back every 7 days, so day / 7 counts that weekday's puzzles; a stride
        // prime to the number of roots walks them all before one comes back.
        int week = day / 7;
        int index = (int)(((long)week * Stride(roots.Count) + (long)roots.Count * (int)date.DayOfWeek / 7) % roots.Count);
        string root = roots[index];
        var plan = LevelPlanner.Plan(data.Words, weekday.Shape, root)
            ?? throw new LevelPackException($"{DailyFile.FileName}: the root \"{root}\" of {DailyFile.Name(date.DayOfWeek)} makes no level of {weekday.Shape}; run levelgen again");
        var random = new SplitMix(Seed ^ (ulong)date.DayNumber);
        var shuffled = plan with { Wheel = LevelPlanner.Shuffle(plan.Wheel, plan.Root, ref random) };
        return new DailyLevel(date, day + 1, weekday.Shape, shuffled.ToLevel(day + 1), Difficulty.Of(plan.Rows, data.Words));
    }

    /// <summary>
    /// The roots of every weekday's puzzles, each list in ordinal order, one word per letter multiset
    /// (its most common word): a root's letters make a level of the weekday's shape no harder than
    /// the hardest shipped level of that shape in its category, and no shipped level has its wheel.
    /// No two weekdays share a wheel, so a wheel never comes back within a week: a wheel that fits
    /// several weekdays goes to the one with the fewest roots so far.
    /// </summary>
    public static Dictionary<DayOfWeek, IReadOnlyList<string>> Roots(WordData words, LevelPack pack)
    {
        var shipped = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Categories.All)
            foreach (var level in pack[row.Key])
                shipped.Add(LevelRules.WheelKey(level.Wheel));
        var fit = Week.ToDictionary(day => day, day => FitRoots(words, pack, day, shipped));
        // Each wheel goes to one of the weekdays it fits: a wheel that fits one weekday alone to that
        // one, then each of the others, in ordinal order, to the weekday that has the fewest so far.
        var fits = new SortedDictionary<string, List<(DayOfWeek Day, string Root)>>(StringComparer.Ordinal);
        foreach (var day in Week)
        {
            foreach (string root in fit[day])
            {
                string key = LevelRules.WheelKey(root.Select(c => c.ToString()));
                if (!fits.TryGetValue(key, out var days))
                    fits[key] = days = [];
                days.Add((day, root));
            }
        }
        var roots = Week.ToDictionary(day => day, _ => new List<string>());
        foreach (var days in fits.Values.Where(d => d.Count == 1))
            roots[days[0].Day].Add(days[0].Root);
        foreach (var days in fits.Values.Where(d => d.Count > 1))
        {
            var (day, root) = days.MinBy(d => roots[d.Day].Count);
            roots[day].Add(root);
        }
        return roots.ToDictionary(p => p.Key, p => (IReadOnlyList<string>)p.Value.Order(StringComparer.Ordinal).ToList());
    }

    /// <summary>Every word that may be the root of a weekday's puzzle, in ordinal order, one per letter multiset.</summary>
    private static List<string> FitRoots(WordData words, LevelPack pack, DayOfWeek day, HashSet<string> shipped)
    {
        var (category, number) = ShapedLike(day);
        var shape = ShapeOf(pack, category, number);
        int hardest = pack[category].Where(l => LevelShape.Of(l) == shape).Max(l => Difficulty.Of(l, words));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var fit = new List<string>();
        foreach (string root in LevelPlanner.Roots(words, shape.WheelLetters).OrderByDescending(words.Commonness).ThenBy(w => w, StringComparer.Ordinal))
        {
            string key = LevelRules.WheelKey(root.Select(c => c.ToString()));
            if (!keys.Add(key) || shipped.Contains(key))
                continue;
            if (LevelPlanner.Plan(words, shape, root) is { } plan && Difficulty.Of(plan.Rows, words) <= hardest)
                fit.Add(root);
        }
        fit.Sort(StringComparer.Ordinal);
        return fit;
    }

    /// <summary>The shape of a shipped level, which a weekday's puzzle takes.</summary>
    internal static LevelShape ShapeOf(LevelPack pack, Category category, int number) =>
        number <= pack[category].Count
            ? LevelShape.Of(pack[category][number - 1])
            : throw new LevelPackException($"the daily puzzle takes its shape from {LevelAddress.Name(category)} level {number}, which the pack does not have");

    /// <summary>A step near the golden section of the count that is prime to it, so that the walk visits every root.</summary>
    private static int Stride(int count)
    {
        int stride = Math.Max(1, (int)((long)count * 618 / 1000));
        while (Gcd(stride, count) != 1)
            stride++;
        return stride;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0)
            (a, b) = (b, a % b);
        return a;
    }
}

/// <summary>One weekday of the daily puzzle: the shipped level whose shape it takes, that shape, and its roots in ordinal order.</summary>
public sealed record DailyWeekday(DayOfWeek Day, Category Category, int Number, LevelShape Shape, IReadOnlyList<string> Roots);

/// <summary>Everything the daily puzzles are made from: the word data, and each weekday's shape and roots.</summary>
public sealed class DailyData
{
    public DailyData(WordData words, LevelPack pack, IReadOnlyDictionary<DayOfWeek, IReadOnlyList<string>> roots)
    {
        Words = words;
        var days = new Dictionary<DayOfWeek, DailyWeekday>();
        foreach (var day in DailyPuzzle.Week)
        {
            var (category, number) = DailyPuzzle.ShapedLike(day);
            var shape = DailyPuzzle.ShapeOf(pack, category, number);
            string name = DailyFile.Name(day);
            if (!roots.TryGetValue(day, out var list) || list.Count == 0)
                throw new LevelPackException($"{DailyFile.FileName}: {name} has no roots");
            for (int i = 0; i < list.Count; i++)
            {
                string root = list[i];
                if (!words.Contains(root))
                    throw new LevelPackException($"{DailyFile.FileName}: the root \"{root}\" of {name} is not in {WordsFile.FileName}");
                if (root.Length != shape.WheelLetters)
                    throw new LevelPackException($"{DailyFile.FileName}: the root \"{root}\" of {name} has {root.Length} letters; {name}'s wheel has {shape.WheelLetters}");
                if (i > 0 && string.CompareOrdinal(list[i - 1], root) >= 0)
                    throw new LevelPackException($"{DailyFile.FileName}: the roots of {name} are not in ordinal order, or \"{root}\" is listed twice");
            }
            days[day] = new DailyWeekday(day, category, number, shape, list);
        }
        Days = days;
    }

    public WordData Words { get; }

    public IReadOnlyDictionary<DayOfWeek, DailyWeekday> Days { get; }

    /// <summary>Reads what the game ships in its asset folder: words.txt, frequency.txt and daily.txt; the pack gives the shapes.</summary>
    public static DailyData Load(string assetFolder, LevelPack pack) =>
        new(WordData.Load(assetFolder), pack, DailyFile.Read(Path.Combine(assetFolder, DailyFile.FileName)));
}
