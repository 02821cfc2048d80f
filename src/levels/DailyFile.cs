using System.Text;
using Qirtaly.Platform.Services;

namespace Qirtaly.Levels;

/// <summary>
/// The daily puzzle's roots, daily.txt: a header of lines starting with "#", then one root a line,
/// after its weekday's name and a tab, the weekdays from Monday to Sunday and each one's roots in
/// ordinal order.
/// </summary>
public static class DailyFile
{
    public const string FileName = "daily.txt";

    /// <summary>The largest file: the real one is about 100 KB.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>A weekday's name in the file: "monday".</summary>
    public static string Name(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => "monday",
        DayOfWeek.Tuesday => "tuesday",
        DayOfWeek.Wednesday => "wednesday",
        DayOfWeek.Thursday => "thursday",
        DayOfWeek.Friday => "friday",
        DayOfWeek.Saturday => "saturday",
        DayOfWeek.Sunday => "sunday",
        _ => throw new ArgumentOutOfRangeException(nameof(day), day, "not a day of the week"),
    };

    public static string Format(IReadOnlyDictionary<DayOfWeek, IReadOnlyList<string>> roots)
    {
        var text = new StringBuilder();
        text.Append("# Qirtaly daily puzzle roots, made by tools/levelgen: for each weekday, every word whose letters make a\n");
        text.Append("# level of the weekday's shape no harder than the hardest shipped level of that shape and whose wheel no\n");
        text.Append("# shipped level and no other weekday has; a line is the weekday, a tab and the word.\n");
        foreach (var day in DailyPuzzle.Week)
            foreach (string root in roots[day])
                text.Append(Name(day)).Append('\t').Append(root).Append('\n');
        return text.ToString();
    }

    public static Dictionary<DayOfWeek, IReadOnlyList<string>> Read(string path)
    {
        string text = DataText.Read(path, MaxFileBytes, "the daily puzzle's roots", FileName);
        var names = DailyPuzzle.Week.ToDictionary(Name, d => d, StringComparer.Ordinal);
        var roots = DailyPuzzle.Week.ToDictionary(d => d, _ => new List<string>());
        int lineNumber = 0;
        using var lines = new StringReader(text);
        while (lines.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.StartsWith('#'))
                continue;
            var fields = line.Split('\t');
            if (fields.Length != 2 || !names.TryGetValue(fields[0], out var day))
                throw new LevelPackException($"{FileName}, line {lineNumber}: \"{line}\" is not a weekday (monday to sunday), a tab and a word");
            roots[day].Add(fields[1]);
        }
        return roots.ToDictionary(p => p.Key, p => (IReadOnlyList<string>)p.Value);
    }
}
