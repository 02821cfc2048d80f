using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>The small builders every scene and on-screen service uses: a coloured rectangle, a text label and a button.</summary>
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

    /// <summary>A rounded button in a colour with a label (white unless given); bind its Clicked event.</summary>
    public static Button Button(World world, string name, SceneObject? parent, Vector2 position, Vector2 size, string label, Color colour,
        float fontSize = 32, Color? labelColour = null, Sprite? sprite = null)
    {
        var obj = Rect(world, name, parent, position, size, colour, sprite ?? ButtonShape);
        Label(world, "Label", obj, Vector2.Zero, size, label, fontSize, labelColour ?? Color.White);
        return obj.Add(new Button());
    }
}
