using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>What one frame draws, back to front, and the shake of the view.</summary>
public sealed class DrawList
{
    /// <summary>How much lighter a button's image shows while the pointer is over it, and darker while it is pressed.</summary>
    public const float HoverLift = 0.08f;
    public const float PressDim = 0.18f;

    public List<DrawItem> Items { get; } = [];

    /// <summary>The face this frame's Urdu texts are drawn in.</summary>
    public Qirtaly.Platform.Text.UrduFace Face { get; set; }

    /// <summary>Offset of the whole view this frame, in canvas pixels (the shake of a vibration).</summary>
    public Vector2 ViewOffset { get; set; }

    public IEnumerable<DrawItem> Texts => Items.Where(static i => i.Kind == DrawKind.Text);

    public IEnumerable<DrawItem> Images => Items.Where(static i => i.Kind == DrawKind.Image);

    /// <summary>The drawn text items whose text contains the given string.</summary>
    public IEnumerable<DrawItem> TextsContaining(string text) => Texts.Where(i => i.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Fills the list again with what the elements draw this frame (the list's storage is kept, so a frame allocates nothing for it).</summary>
    internal void Rebuild(World world, IReadOnlyList<Component> elements, IReadOnlyList<ScrollView?> clips)
    {
        Items.Clear();
        ViewOffset = world.Device.ViewOffset;
        Face = world.UrduFace;
        for (int i = 0; i < elements.Count; i++)
        {
            var c = elements[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
                continue;
            CanvasRect? clip = clips[i] is { } area ? CanvasRect.Of(area.Transform) : null;
            switch (c)
            {
                case Image image when image.Color.A > 0:
                    Items.Add(new DrawItem(DrawKind.Image, CanvasRect.Of(image.Transform), Feedback(image), image.Sprite,
                        image.TextureScale, "", 0, TextAlign.Centre, 0, image.SceneObject, clip));
                    break;
                case Text text when text.Color.A > 0 && !string.IsNullOrEmpty(text.Value):
                    var rect = CanvasRect.Of(text.Transform);
                    float scale = MathF.Abs(text.Transform.WorldScale.Y);
                    Items.Add(new DrawItem(DrawKind.Text, rect, text.Color, null, Vector2.One, text.Shown(world.Digits),
                        text.FontSize * scale, text.Align, text.LineSpacing, text.SceneObject, clip));
                    break;
            }
        }
        AddFocusRing(world);
    }

    /// <summary>The focus ring, over everything else, while the keyboard is in use.</summary>
    private void AddFocusRing(World world)
    {
        if (world.FocusRing is not { } ring)
            return;
        var (sprite, owner) = world.FocusRingLook();
        Items.Add(new DrawItem(DrawKind.Image, ring, Color.White, sprite, Vector2.One, "", 0, TextAlign.Centre, 0, owner));
    }

    /// <summary>The colour an image shows: a button's own image lightens under the pointer and darkens while pressed.</summary>
    private static Color Feedback(Image image)
    {
        var colour = image.Color;
        if (image.SceneObject.GetComponent<Button>() is not { Interactable: true } button)
            return colour;
        if (button.IsPressed)
            return colour with { R = colour.R * (1 - PressDim), G = colour.G * (1 - PressDim), B = colour.B * (1 - PressDim) };
        if (button.IsHovered)
            return colour with { R = colour.R + (1 - colour.R) * HoverLift, G = colour.G + (1 - colour.G) * HoverLift, B = colour.B + (1 - colour.B) * HoverLift };
        return colour;
    }
}
