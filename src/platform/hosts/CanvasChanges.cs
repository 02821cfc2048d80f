using System.Numerics;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Hosts;

/// <summary>A rectangle of whole canvas-texture pixels, from the top-left.</summary>
internal readonly record struct PixelRect(int Left, int Top, int Width, int Height)
{
    public int Right => Left + Width;

    public int Bottom => Top + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty)
            return o;
        if (o.IsEmpty)
            return this;
        int left = Math.Min(Left, o.Left), top = Math.Min(Top, o.Top);
        return new PixelRect(left, top, Math.Max(Right, o.Right) - left, Math.Max(Bottom, o.Bottom) - top);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int left = Math.Max(Left, o.Left), top = Math.Max(Top, o.Top);
        return new PixelRect(left, top, Math.Max(0, Math.Min(Right, o.Right) - left), Math.Max(0, Math.Min(Bottom, o.Bottom) - top));
    }
}

/// <summary>
/// Which part of the canvas a frame must draw again. The canvas keeps what the last frame drew, so a
/// frame whose draw list is the same as the last one's draws nothing; when the lists hold the same
/// items in the same order and only some of them changed (moved, turned, recoloured, retexted), only
/// the rectangle around those items, before and after, is drawn again, every item that reaches into it
/// drawn in order inside it; anything else draws the whole canvas. Drawing inside a rectangle gives
/// the pixels a whole drawing gives there, so what the player sees is the same either way.
/// </summary>
internal sealed class CanvasChanges(FontPair fonts)
{
    // Past this share of the canvas a whole drawing costs no more than a part.
    private const float WholeShare = 0.6f;

    /// <summary>
    /// Null when nothing on the canvas changed, the whole canvas when <paramref name="last"/> is null or
    /// the lists differ in shape, else the rectangle to draw again.
    /// </summary>
    public PixelRect? Between(DrawList? last, DrawList now, float scale, PixelRect canvas)
    {
        if (last is null || last.Items.Count != now.Items.Count || last.ViewOffset != now.ViewOffset || last.Face != now.Face)
            return canvas;
        var changed = default(PixelRect);
        var before = last.Items;
        var after = now.Items;
        for (int i = 0; i < after.Count; i++)
        {
            var a = before[i];
            var b = after[i];
            if (a.Equals(b))
                continue;
            // A change of kind or of clipping area is a change of the list's shape.
            if (a.Kind != b.Kind || a.Clip != b.Clip)
                return canvas;
            changed = changed.Union(Bounds(a, now.ViewOffset, scale)).Union(Bounds(b, now.ViewOffset, scale));
        }
        if (changed.IsEmpty)
            return null;
        changed = changed.Intersect(canvas);
        if (changed.IsEmpty)
            return null;
        return (float)changed.Width * changed.Height >= WholeShare * canvas.Width * canvas.Height ? canvas : changed;
    }

    /// <summary>
    /// Whether the item paints every pixel of the area opaquely, so that what was there before cannot
    /// show through: a plain rectangle, not turned, of an opaque colour, reaching a pixel past the area.
    /// </summary>
    public static bool Covers(in DrawItem item, Vector2 offset, float scale, PixelRect area)
    {
        if (item.Kind != DrawKind.Image || item.Clip is not null || MathF.Abs(item.Rect.AngleDegrees) > 0
            || item.Sprite is { } sprite && (sprite.Shape != SpriteShape.Rectangle || sprite.Texture is not null || sprite.Outline.A > 0 && sprite.OutlineWidth > 0))
            return false;
        if (WindowDrawing.FillOf(item).A != 255)
            return false;
        var min = (item.Rect.Centre - item.Rect.Size / 2 + offset) * scale;
        var max = (item.Rect.Centre + item.Rect.Size / 2 + offset) * scale;
        return min.X <= area.Left - 1 && min.Y <= area.Top - 1 && max.X >= area.Right + 1 && max.Y >= area.Bottom + 1;
    }

    private readonly Dictionary<SpriteTexture, float> reaches = [];

    /// <summary>
    /// How far from the centre of a texture its texels that show (alpha above 0) reach, as a share of
    /// its width, one texel more all round for the smoothing between texels. Found once per texture.
    /// </summary>
    private float Reach(SpriteTexture texture)
    {
        if (reaches.TryGetValue(texture, out float reach))
            return reach;
        float w = texture.Width, h = texture.Height, most = 0;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                if (texture.Rgba[(y * texture.Width + x) * 4 + 3] == 0)
                    continue;
                float u = MathF.Abs((x + 0.5f) / w - 0.5f) + 1 / w, v = MathF.Abs((y + 0.5f) / h - 0.5f) + 1 / h;
                most = MathF.Max(most, u * u + v * v);
            }
        }
        reach = MathF.Sqrt(most);
        reaches[texture] = reach;
        return reach;
    }

    /// <summary>
    /// The pixels an item can touch, with room to spare: an image's rectangle turned and with its
    /// outline, a text's ink as it is placed in its box, and its box.
    /// </summary>
    public PixelRect Bounds(in DrawItem item, Vector2 offset, float scale)
    {
        var rect = item.Rect;
        Vector2 half = new(MathF.Abs(rect.Size.X) / 2, MathF.Abs(rect.Size.Y) / 2);
        float margin;
        if (item.Kind == DrawKind.Text)
        {
            var ink = fonts.Arrange(item.Text, item.FontSize, item.LineSpacing, rect.Size, item.Align).Ink;
            if (!ink.IsEmpty)
                half = Vector2.Max(half, new Vector2(MathF.Max(MathF.Abs(ink.Left), MathF.Abs(ink.Right)), MathF.Max(MathF.Abs(ink.Top), MathF.Abs(ink.Bottom))));
            // A pixel or two for the rounding of each glyph to whole pixels and its smoothed edges.
            margin = 2;
        }
        else
            margin = item.Sprite is { } sprite ? sprite.OutlineWidth : 0;
        if (MathF.Abs(rect.AngleDegrees) > 0.001f)
        {
            float a = rect.AngleDegrees * MathF.PI / 180f;
            float cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
            var turned = new Vector2(half.X * cos + half.Y * sin, half.X * sin + half.Y * cos);
            // A square image of a texture seen through a round window (a light, a glow) covers the same
            // disc at any angle: its texels that show reach no further from the centre than this.
            if (item.Kind == DrawKind.Image && item.Sprite?.Texture is { } texture && item.TextureScale == Vector2.One
                && MathF.Abs(rect.Size.X - rect.Size.Y) < 0.5f)
            {
                float reach = Reach(texture) * MathF.Abs(rect.Size.X);
                turned = Vector2.Min(turned, new Vector2(reach));
            }
            half = turned;
        }
        half += new Vector2(margin);
        var min = (rect.Centre - half + offset) * scale;
        var max = (rect.Centre + half + offset) * scale;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return new PixelRect(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
        // Two pixels more on each side, for smoothed edges and rounding.
        int left = (int)MathF.Floor(min.X) - 2, top = (int)MathF.Floor(min.Y) - 2;
        return new PixelRect(left, top, (int)MathF.Ceiling(max.X) + 2 - left, (int)MathF.Ceiling(max.Y) + 2 - top);
    }
}
