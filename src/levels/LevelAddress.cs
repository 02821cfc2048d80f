namespace Qirtaly.Levels;

/// <summary>A level written as "category:number", such as "beginner:7", and the categories' names.</summary>
public static class LevelAddress
{
    public static string Name(Category category) => category switch
    {
        Category.Beginner => "beginner",
        Category.Intermediate => "intermediate",
        _ => "advanced",
    };

    /// <summary>Reads "beginner:7" (or "intermediate", "advanced"); the number is needed.</summary>
    public static bool TryParse(string text, out Category category, out int number)
    {
        category = Category.Beginner;
        number = 1;
        var parts = text.Split(':');
        if (parts.Length != 2)
            return false;
        switch (parts[0].Trim().ToLowerInvariant())
        {
            case "beginner": category = Category.Beginner; break;
            case "intermediate": category = Category.Intermediate; break;
            case "advanced": category = Category.Advanced; break;
            default: return false;
        }
        return int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number) && number >= 1;
    }
}
