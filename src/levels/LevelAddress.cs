namespace Qirtaly.Levels;

/// <summary>A level written as "category:number", such as "beginner:7", and the categories' names.</summary>
public static class LevelAddress
{
    public static string Name(Category category) => Categories.Of(category).Name;

    /// <summary>Reads "beginner:7" (or any category's name); the number is needed.</summary>
    public static bool TryParse(string text, out Category category, out int number)
    {
        category = Categories.All[0].Key;
        number = 1;
        var parts = text.Split(':');
        if (parts.Length != 2 || !Categories.TryNamed(parts[0], out var row))
            return false;
        category = row.Key;
        return int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number) && number >= 1;
    }

    /// <summary>The daily puzzle's prefix: "daily:2027-01-03" is that date's puzzle.</summary>
    public const string DailyPrefix = "daily:";

    /// <summary>Reads "daily:YYYY-MM-DD", a date of the calendar (whether it has a puzzle is the puzzle's to say).</summary>
    public static bool TryParseDaily(string text, out DateOnly date)
    {
        date = default;
        return text.StartsWith(DailyPrefix, StringComparison.Ordinal)
            && DateOnly.TryParseExact(text[DailyPrefix.Length..], "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out date);
    }

    /// <summary>A daily puzzle's address, as the command line and the store write it.</summary>
    public static string Daily(DateOnly date) => DailyPrefix + DailyPuzzle.Text(date);
}
