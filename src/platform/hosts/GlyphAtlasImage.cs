using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Builds the image of a glyph atlas the way the text renderer does, without making a texture of it,
/// so the cost of rasterising glyphs can be measured without a window.
/// </summary>
internal static class GlyphAtlasImage
{
    /// <summary>Rasterises the code points at a pixel size (raylib's line-height size) and packs them; returns the atlas size.</summary>
    public static unsafe (int Width, int Height) Build(byte[] fontData, int size, int[] codePoints)
    {
        fixed (byte* data = fontData)
        fixed (int* points = codePoints)
        {
            var glyphs = Raylib.LoadFontData(data, fontData.Length, size, points, codePoints.Length, FontType.Default);
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, 4, 0);
            var result = (image.Width, image.Height);
            Raylib.UnloadImage(image);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codePoints.Length);
            return result;
        }
    }
}
