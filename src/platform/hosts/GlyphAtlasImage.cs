using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Builds the image of a glyph atlas the way raylib's font loading does, without making a texture of
/// it: so the cost of rasterising glyphs can be measured without a window, and so several atlases can
/// be rasterised at once on other threads, with only the texture made on the window's thread.
/// </summary>
internal static class GlyphAtlasImage
{
    /// <summary>The space raylib leaves around each glyph of a TrueType font in its atlas.</summary>
    public const int GlyphPadding = 4;

    /// <summary>Rasterises the code points at a pixel size (raylib's line-height size) and packs them; returns the atlas size.</summary>
    public static unsafe (int Width, int Height) Build(byte[] fontData, int size, int[] codePoints)
    {
        var rasterised = Rasterise(fontData, size, codePoints);
        if (rasterised is null)
            return (0, 0);
        var result = (rasterised.Image.Width, rasterised.Image.Height);
        rasterised.Free();
        return result;
    }

    /// <summary>
    /// Rasterises and packs the glyphs, touching no window state, so any thread may call it. Null when
    /// raylib cannot read the font data.
    /// </summary>
    public static unsafe Rasterised? Rasterise(byte[] fontData, int size, int[] codePoints)
    {
        if (codePoints.Length == 0)
            return null;
        fixed (byte* data = fontData)
        fixed (int* points = codePoints)
        {
            var glyphs = Raylib.LoadFontData(data, fontData.Length, size, points, codePoints.Length, FontType.Default);
            if (glyphs is null)
                return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);
            return new Rasterised(glyphs, recs, image, codePoints.Length, size);
        }
    }

    /// <summary>A packed atlas image with its glyphs, not yet a texture.</summary>
    public sealed unsafe class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image image, int glyphCount, int size)
    {
        public Image Image { get; } = image;

        /// <summary>
        /// Makes the texture (on the window's thread) and hands the glyphs to a raylib font, the same
        /// font raylib's own loading from memory gives; unloading the font frees them all.
        /// </summary>
        public Font ToFont()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(Image),
                Recs = recs,
                Glyphs = glyphs,
            };
            Raylib.UnloadImage(Image);
            return font;
        }

        /// <summary>Frees everything without making a texture.</summary>
        public void Free()
        {
            Raylib.UnloadImage(Image);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, glyphCount);
        }
    }
}
