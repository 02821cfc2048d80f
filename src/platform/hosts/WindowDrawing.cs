/*
 * Draws a sprite or a plain rectangle through raylib in two passes, the fill or tiled texture
 * first and the outline over it. DrawImage moves and turns raylib's matrix to the image's centre,
 * so the shape helpers work around (0, 0) and need no angle. Textures are uploaded the first time
 * they are drawn and kept until Dispose, so drawing and disposing both need the window's GL
 * context.
 */
using System.Numerics;
using Qirtaly.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Qirtaly.Platform.Hosts;

/// <summary>Draws images: each sprite shape in its colour, turned with its rectangle, with its outline and tiled texture.</summary>
internal sealed class WindowDrawing : IDisposable
{
    /// <summary>
    /// Owns the GPU textures. An entry found here is drawn as it is, without reading the sprite's
    /// pixels again.
    /// </summary>
    private readonly Dictionary<SpriteTexture, Texture2D> textures = [];

    public static RColor ToRaylib(UI.Color c)
    {
        // Clamped before the cast because a component above 1 would not fit a byte: 1.2 * 255 is
        // 306. A half gives 127.5, which rounds to 128.
        var k = c.Clamped();
        return new RColor((byte)MathF.Round(k.R * 255), (byte)MathF.Round(k.G * 255), (byte)MathF.Round(k.B * 255), (byte)MathF.Round(k.A * 255));
    }

    /// <summary>Draws one image whose rectangle is already in window pixels (centre and size).</summary>
    public void DrawImage(in DrawItem item, Vector2 centre, Vector2 size, float scale)
    {
        var sprite = item.Sprite;
        var fill = FillOf(item);
        // Leaves before the matrix is pushed, so the stack stays balanced, and Ellipse never
        // divides by a zero radius.
        if (size.X <= 0 || size.Y <= 0)
            return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        if (item.Rect.AngleDegrees != 0)
            Rlgl.Rotatef(-item.Rect.AngleDegrees, 0, 0, 1); // raylib turns clockwise on a y-down screen
        var local = new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y);
        // An image without a sprite is a plain rectangle. A texture fills the whole rectangle
        // whatever the shape, but the outline still follows the shape.
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        if (sprite?.Texture is { } texture)
            DrawTiled(texture, local, item.TextureScale, fill);
        else
            DrawShape(shape, sprite, local, fill);
        // The outline takes only the image's alpha, so it fades with the image without being
        // tinted by it.
        if (sprite is not null && sprite.Outline.A > 0 && sprite.OutlineWidth > 0)
            DrawOutline(shape, sprite, local, ToRaylib(sprite.Outline * new UI.Color(1, 1, 1, item.Color.A)), sprite.OutlineWidth * scale);
        Rlgl.PopMatrix();
    }

    /// <summary>The colour an image fills with: its colour, at most 1 in each component, tinted by its sprite.</summary>
    public static RColor FillOf(in DrawItem item) =>
        ToRaylib(item.Sprite is { } sprite ? item.Color.Clamped() * sprite.Tint : item.Color);

    /// <summary>
    /// Larger curves get more segments, within limits: radius 10 gives 12, radius 50 gives 40, and
    /// 120 or more gives 96.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 12, 96);

    private static void DrawShape(SpriteShape shape, Sprite? sprite, Rectangle r, RColor fill)
    {
        float w = r.Width, h = r.Height;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(r, fill);
                break;
            case SpriteShape.RoundedRectangle:
                // raylib's roundness is the corner radius over half the shorter side.
                float roundness = Math.Clamp((sprite?.Roundness ?? 0.25f) * 2f, 0f, 1f);
                // The last argument but one works from the corner radius: a 100 by 40 rectangle at
                // roundness 0.5 has corners of 10 pixels.
                Raylib.DrawRectangleRounded(r, roundness, Segments(MathF.Min(w, h) * roundness / 2), fill);
                break;
            case SpriteShape.Circle:
                Ellipse(w, h, radius => Raylib.DrawCircleSector(Vector2.Zero, radius, 0, 360, Segments(radius), fill));
                break;
            case SpriteShape.Ring:
                // A fraction of the radius: 0.15 on a radius of 100 leaves a hole of radius 85,
                // and 1 fills the disc.
                float thickness = Math.Clamp(sprite?.RingThickness ?? 0.15f, 0.01f, 1f);
                Ellipse(w, h, radius => Raylib.DrawRing(Vector2.Zero, radius * (1 - thickness), radius, 0, 360, Segments(radius), fill));
                break;
            case SpriteShape.Diamond:
                Vector2 top = new(0, -h / 2), left = new(-w / 2, 0), bottom = new(0, h / 2), right = new(w / 2, 0);
                // raylib wants triangle corners counter-clockwise as seen on the screen; in the
                // other order culling drops them.
                Raylib.DrawTriangle(top, left, bottom, fill);
                Raylib.DrawTriangle(top, bottom, right, fill);
                break;
        }
    }

    private static void DrawOutline(SpriteShape shape, Sprite sprite, Rectangle r, RColor colour, float width)
    {
        float w = r.Width, h = r.Height;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleLinesEx(r, width, colour);
                break;
            case SpriteShape.RoundedRectangle:
                float roundness = Math.Clamp(sprite.Roundness * 2f, 0f, 1f);
                // Inset by half the line width on each side; a line wider than the shape gives a
                // size of zero, not a negative one.
                var inner = new Rectangle(r.X + width / 2, r.Y + width / 2, MathF.Max(0, w - width), MathF.Max(0, h - width));
                Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments(MathF.Min(w, h) * roundness / 2), width, colour);
                break;
            case SpriteShape.Circle:
                Ellipse(w, h, radius => Raylib.DrawRing(Vector2.Zero, MathF.Max(0, radius - width), radius, 0, 360, Segments(radius), colour));
                break;
            case SpriteShape.Ring:
                float thickness = Math.Clamp(sprite.RingThickness, 0.01f, 1f);
                Ellipse(w, h, radius =>
                {
                    Raylib.DrawRing(Vector2.Zero, MathF.Max(0, radius - width), radius, 0, 360, Segments(radius), colour);
                    // The hole's line grows outward, into the band: radius 100, thickness 0.15 and
                    // width 3 give lines at 97 to 100 and 85 to 88.
                    float innerRadius = radius * (1 - thickness);
                    Raylib.DrawRing(Vector2.Zero, innerRadius, innerRadius + width, 0, 360, Segments(radius), colour);
                });
                break;
            case SpriteShape.Diamond:
                Vector2 top = new(0, -h / 2), left = new(-w / 2, 0), bottom = new(0, h / 2), right = new(w / 2, 0);
                Raylib.DrawLineEx(top, left, width, colour);
                Raylib.DrawLineEx(left, bottom, width, colour);
                Raylib.DrawLineEx(bottom, right, width, colour);
                Raylib.DrawLineEx(right, top, width, colour);
                break;
        }
    }

    // Circles and rings fill their rectangle: a non-square rectangle stretches them into an ellipse.
    private static void Ellipse(float w, float h, Action<float> draw)
    {
        // Drawn at the longer half-side, then squeezed: 100 by 60 draws radius 50 scaled by 1 and
        // 0.6. Outlines are squeezed with it, so a width of 4 becomes 2.4 along the short axis.
        float radius = MathF.Max(w, h) / 2;
        bool stretched = MathF.Abs(w - h) > 0.5f;
        if (stretched)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(w / 2 / radius, h / 2 / radius, 1);
        }
        draw(radius);
        if (stretched)
            Rlgl.PopMatrix();
    }

    private unsafe void DrawTiled(SpriteTexture texture, Rectangle r, Vector2 repeat, RColor tint)
    {
        if (!textures.TryGetValue(texture, out var loaded))
        {
            // The array is pinned only during the upload. The image merely points into it, so it
            // must not be passed to UnloadImage.
            fixed (byte* pixels = texture.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                loaded = Raylib.LoadTextureFromImage(image); // copies the pixels to the GPU
            }
            Raylib.SetTextureWrap(loaded, TextureWrap.Repeat);
            Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
            textures[texture] = loaded;
        }
        // A source larger than the texture repeats it, thanks to the wrap mode: 64 by 64 with
        // repeat (3, 2) reads 192 by 128, three tiles across and two down.
        var source = new Rectangle(0, 0, texture.Width * repeat.X, texture.Height * repeat.Y);
        Raylib.DrawTexturePro(loaded, source, r, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            Raylib.UnloadTexture(t);
        // Emptied so that a second Dispose does not unload the same textures again.
        textures.Clear();
    }
}
