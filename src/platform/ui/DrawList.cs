using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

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
