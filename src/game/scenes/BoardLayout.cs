using System.Numerics;

namespace Qirtaly.Scenes;

/// <summary>Where each row of letter boxes goes on the board.</summary>
public static class BoardLayout
{
    public readonly record struct Row(Vector2 FirstBoxCentre, float BoxSize);

    /// <summary>
    /// Places rows of the given lengths, in order, centred on the board: one column for up to six rows,
    /// two columns beyond that (the right-hand column first, as Urdu reads). Box 0 of a row is its
    /// left-most box, so a word shows right to left.
    /// </summary>
    public static List<Row> Place(IReadOnlyList<int> lengths) => Place(lengths, Theme.BoardCentre, Theme.BoardSize, Theme.MaxBoxSize, lengths.Count > 6 ? 2 : 1);

    /// <summary>
    /// As <see cref="Place(IReadOnlyList{int})"/>, on a board of another size and place, with boxes up to another
    /// size, in as many columns (one or two) as make the boxes largest: the landscape layout's.
    /// </summary>
    public static List<Row> Place(IReadOnlyList<int> lengths, Vector2 centre, Vector2 boardSize, float maxBox)
    {
        if (lengths.Count == 0)
            return [];
        int columns = BoxSize(lengths, boardSize, maxBox, 2) > BoxSize(lengths, boardSize, maxBox, 1) ? 2 : 1;
        return Place(lengths, centre, boardSize, maxBox, columns);
    }

    /// <summary>The size of the boxes when the rows stand in so many columns.</summary>
    private static float BoxSize(IReadOnlyList<int> lengths, Vector2 boardSize, float maxBox, int columns)
    {
        int perColumn = (lengths.Count + columns - 1) / columns;
        float columnWidth = boardSize.X / columns;
        int longest = lengths.Max();
        float gap = Theme.BoxGap;
        return MathF.Min(maxBox, MathF.Min(
            (boardSize.Y - gap * (perColumn - 1)) / perColumn,
            (columnWidth - 16 - gap * (longest - 1)) / longest));
    }

    private static List<Row> Place(IReadOnlyList<int> lengths, Vector2 centre, Vector2 boardSize, float maxBox, int columns)
    {
        var rows = new List<Row>(lengths.Count);
        if (lengths.Count == 0)
            return rows;
        int perColumn = (lengths.Count + columns - 1) / columns;
        float columnWidth = boardSize.X / columns;
        float gap = Theme.BoxGap;
        float size = BoxSize(lengths, boardSize, maxBox, columns);
        for (int i = 0; i < lengths.Count; i++)
        {
            int column = i / perColumn;
            int index = i % perColumn;
            // Each column is centred on the board's height, so a shorter column does not hang from the top.
            int inColumn = Math.Min(perColumn, lengths.Count - column * perColumn);
            float top = centre.Y + (inColumn * size + (inColumn - 1) * gap) / 2 - size / 2;
            // Column 0 is on the right.
            float columnCentre = columns == 1 ? centre.X : centre.X + columnWidth / 2 - column * columnWidth;
            float width = lengths[i] * size + (lengths[i] - 1) * gap;
            float x = columnCentre - width / 2 + size / 2;
            float y = top - index * (size + gap);
            rows.Add(new Row(new Vector2(x, y), size));
        }
        return rows;
    }
}
