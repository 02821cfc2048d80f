namespace Qirtaly.Levels;

/// <summary>One category of levels: everything that differs from one category to the next.</summary>
public sealed record CategoryRow
{
    public required Category Key { get; init; }

    /// <summary>Its name on the command line ("beginner:7") and in the name of its level file.</summary>
    public required string Name { get; init; }

    /// <summary>Its title in Urdu and in English, as the menu and the level show it.</summary>
    public required string Urdu { get; init; }

    /// <summary>"Its levels" in Urdu, the heading of its level list: the adjective agrees with مراحل.</summary>
    public required string UrduLevels { get; init; }

    public required string English { get; init; }

    /// <summary>The colour of its card and of its open levels, and the ink of the text on that colour (both hex).</summary>
    public required string Colour { get; init; }

    public required string Ink { get; init; }

    /// <summary>How many levels it has.</summary>
    public required int Levels { get; init; }

    /// <summary>The preference key of its progress: the highest level completed, 0 when none is.</summary>
    public required string SaveKey { get; init; }

    /// <summary>The log line written when Next is pressed on its last level.</summary>
    public required string LastLevelLine { get; init; }

    /// <summary>Its place in the table, which is the order of the menu's cards.</summary>
    public int Index => (int)Key;

    /// <summary>The file of its levels in the pack's folder.</summary>
    public string File => Name + ".json";
}

/// <summary>
/// The table of the game's categories, in the order the menu shows them. A new category is a key in
/// <see cref="Category"/>, a row here, a level file and the generator's list of its levels; everything
/// that loops over categories or looks one up goes through this table.
/// </summary>
public static class Categories
{
    public static readonly IReadOnlyList<CategoryRow> All = Checked(
    [
        new CategoryRow
        {
            Key = Category.Beginner, Name = "beginner", Urdu = "ابتدائی", UrduLevels = "ابتدائی مراحل", English = "Beginner",
            Colour = "#2B7653", Ink = "#FFFFFF", Levels = 100, SaveKey = "beginnerlvls", LastLevelLine = "Beginner Levels Completed!",
        },
        new CategoryRow
        {
            Key = Category.Intermediate, Name = "intermediate", Urdu = "درمیانی", UrduLevels = "درمیانے مراحل", English = "Intermediate",
            Colour = "#F2B134", Ink = "#12343B", Levels = 32, SaveKey = "interlvls", LastLevelLine = "Inter Levels Completed!",
        },
        new CategoryRow
        {
            Key = Category.Advanced, Name = "advanced", Urdu = "مشکل", UrduLevels = "مشکل مراحل", English = "Advanced",
            Colour = "#B93E26", Ink = "#FFFFFF", Levels = 42, SaveKey = "advancelvls", LastLevelLine = "Advance Levels Completed!",
        },
    ]);

    /// <summary>The row of a category.</summary>
    public static CategoryRow Of(Category category) =>
        (int)category >= 0 && (int)category < All.Count ? All[(int)category] : throw new ArgumentOutOfRangeException(nameof(category), $"there is no category {category}");

    /// <summary>The category of a name such as "beginner", in any case.</summary>
    public static bool TryNamed(string name, out CategoryRow row)
    {
        foreach (var r in All)
        {
            if (string.Equals(r.Name, name.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                row = r;
                return true;
            }
        }
        row = All[0];
        return false;
    }

    /// <summary>The table has one row per key, in the keys' order, so a row's index is its key.</summary>
    private static IReadOnlyList<CategoryRow> Checked(CategoryRow[] rows)
    {
        var keys = Enum.GetValues<Category>();
        if (rows.Length != keys.Length)
            throw new InvalidOperationException($"the category table has {rows.Length} rows for {keys.Length} categories");
        for (int i = 0; i < rows.Length; i++)
        {
            if ((int)rows[i].Key != i)
                throw new InvalidOperationException($"row {i} of the category table is {rows[i].Key}, which is not the {i}th category");
        }
        return rows;
    }
}
