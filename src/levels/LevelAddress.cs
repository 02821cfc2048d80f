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
}
