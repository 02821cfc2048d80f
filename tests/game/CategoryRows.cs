using Qirtaly.Levels;

namespace Qirtaly.Tests.Game;

/// <summary>The categories the table holds, as rows of a test: a category added to the table is tested with no row written by hand.</summary>
public static class CategoryRows
{
    public static TheoryData<Category> Each => new(Categories.All.Select(row => row.Key));
}
