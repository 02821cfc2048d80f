using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

public enum DrawKind
{
    Image,
    Text,
}

/// <summary>One thing to draw, in canvas pixels (x right, y down from the top-left).</summary>
public readonly record struct DrawItem(
    DrawKind Kind,
    CanvasRect Rect,
    Color Color,
    Sprite? Sprite,
    Vector2 TextureScale,
    string Text,
    float FontSize,
    TextAlign Align,
    float LineSpacing,
    SceneObject Owner);

/// <summary>What one frame draws, back to front, and the shake of the view.</summary>
public sealed class DrawList
{
    public List<DrawItem> Items { get; } = [];

    /// <summary>Offset of the whole view this frame, in canvas pixels (the shake of a vibration).</summary>
    public Vector2 ViewOffset { get; set; }

    public IEnumerable<DrawItem> Texts => Items.Where(static i => i.Kind == DrawKind.Text);

    public IEnumerable<DrawItem> Images => Items.Where(static i => i.Kind == DrawKind.Image);

    /// <summary>The drawn text items whose text contains the given string.</summary>
    public IEnumerable<DrawItem> TextsContaining(string text) => Texts.Where(i => i.Text.Contains(text, StringComparison.Ordinal));

    internal static DrawList Build(World world, IReadOnlyList<Component> elements)
    {
        var list = new DrawList { ViewOffset = world.Device.ViewOffset };
        for (int i = 0; i < elements.Count; i++)
        {
            var c = elements[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
                continue;
            switch (c)
            {
                case Image image when image.Color.A > 0:
                    list.Items.Add(new DrawItem(DrawKind.Image, CanvasRect.Of(image.Transform), image.Color, image.Sprite,
                        image.TextureScale, "", 0, TextAlign.Centre, 0, image.SceneObject));
                    break;
                case Text text when text.Color.A > 0 && !string.IsNullOrEmpty(text.Value):
                    var rect = CanvasRect.Of(text.Transform);
                    float scale = MathF.Abs(text.Transform.WorldScale.Y);
                    list.Items.Add(new DrawItem(DrawKind.Text, rect, text.Color, null, Vector2.One, text.Value,
                        text.FontSize * scale, text.Align, text.LineSpacing, text.SceneObject));
                    break;
            }
        }
        return list;
    }
}

/// <summary>Hands pointer events to the front-most element under the pointer, and the release to the element that got the press.</summary>
internal sealed class UiEvents(World world)
{
    private IPointerTarget? pressed;

    internal void Dispatch(InputFrame frame)
    {
        var input = world.Input;
        foreach (var e in frame.PointerEvents)
        {
            input.PointerPosition = e.Position;
            switch (e.Action)
            {
                case PointerAction.Down:
                    input.IsPointerDown = true;
                    pressed = HitTest(e.Position);
                    pressed?.PointerDown();
                    break;
                case PointerAction.Up:
                    input.IsPointerDown = false;
                    var target = pressed;
                    pressed = null;
                    if (target is not null)
                    {
                        bool over = target is Component { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }
                            && HitTest(e.Position) == target;
                        target.PointerUp(over);
                    }
                    break;
            }
        }
        if (frame.PointerPosition is Vector2 p)
            input.PointerPosition = p;
    }

    private IPointerTarget? HitTest(Vector2 point)
    {
        foreach (var t in world.PointerTargetsFrontToBack())
        {
            if (t.Contains(point))
                return t;
        }
        return null;
    }

    internal void Reset() => pressed = null;
}
