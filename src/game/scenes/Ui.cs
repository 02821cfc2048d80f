using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>The small builders every scene uses: a coloured rectangle and a text label.</summary>
public static class Ui
{
    /// <summary>A rectangle at a local position (world units, centre) with an image.</summary>
    public static SceneObject Rect(World world, string name, SceneObject? parent, Vector2 position, Vector2 size, Color colour, Sprite? sprite = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.Transform.Size = size;
        obj.Add(new Image { Color = colour, Sprite = sprite });
        return obj;
    }

    /// <summary>A text in a box at a local position.</summary>
    public static SceneObject Label(World world, string name, SceneObject? parent, Vector2 position, Vector2 size, string text, float fontSize, Color colour, TextAlign align = TextAlign.Centre)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.Transform.Size = size;
        obj.Add(new Text { Value = text, FontSize = fontSize, Color = colour, Align = align });
        return obj;
    }

    private static readonly Sprite ButtonShape = new("button", SpriteShape.RoundedRectangle) { Roundness = 0.5f };

    /// <summary>A rounded button in a colour with a white label; bind its Clicked event.</summary>
    public static Button Button(World world, string name, SceneObject? parent, Vector2 position, Vector2 size, string label, Color colour)
    {
        var obj = Rect(world, name, parent, position, size, colour, ButtonShape);
        Label(world, "Label", obj, Vector2.Zero, size, label, 32, Color.White);
        return obj.Add(new Button());
    }
}

/// <summary>Where each row of letter boxes goes on the board.</summary>
public static class BoardLayout
{
    public readonly record struct Row(Vector2 FirstBoxCentre, float BoxSize);

    /// <summary>
    /// Places rows of the given lengths, in order, centred on the board: one column for up to six rows,
    /// two columns beyond that (the right-hand column first, as Urdu reads). Box 0 of a row is its
    /// left-most box, so a word shows right to left.
    /// </summary>
    public static List<Row> Place(IReadOnlyList<int> lengths)
    {
        var rows = new List<Row>(lengths.Count);
        if (lengths.Count == 0)
            return rows;
        int columns = lengths.Count > 6 ? 2 : 1;
        int perColumn = (lengths.Count + columns - 1) / columns;
        float columnWidth = Theme.BoardSize.X / columns;
        int longest = lengths.Max();
        float gap = Theme.BoxGap;
        float size = MathF.Min(Theme.MaxBoxSize, MathF.Min(
            (Theme.BoardSize.Y - gap * (perColumn - 1)) / perColumn,
            (columnWidth - 16 - gap * (longest - 1)) / longest));
        for (int i = 0; i < lengths.Count; i++)
        {
            int column = i / perColumn;
            int index = i % perColumn;
            // Each column is centred on the board's height, so a shorter column does not hang from the top.
            int inColumn = Math.Min(perColumn, lengths.Count - column * perColumn);
            float top = Theme.BoardCentre.Y + (inColumn * size + (inColumn - 1) * gap) / 2 - size / 2;
            // Column 0 is on the right.
            float columnCentre = columns == 1 ? Theme.BoardCentre.X : Theme.BoardCentre.X + columnWidth / 2 - column * columnWidth;
            float width = lengths[i] * size + (lengths[i] - 1) * gap;
            float x = columnCentre - width / 2 + size / 2;
            float y = top - index * (size + gap);
            rows.Add(new Row(new Vector2(x, y), size));
        }
        return rows;
    }
}
