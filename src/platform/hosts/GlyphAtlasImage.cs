using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
        if (codePoints.Length == 0 || !PackWithRaylib(fontData, size, codePoints, out var glyphs, out var recs, out var image))
            return null;
        // The glyphs' own bitmaps are in the atlas now; drawing needs only their rectangles and metrics.
        for (int i = 0; i < codePoints.Length; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        var rasterised = new Rasterised(glyphs, recs, image, codePoints.Length, size);
        rasterised.KeepCoverageOnly();
        return rasterised;
    }

    /// <summary>Rasterises the glyphs and packs them into raylib's grey-and-alpha atlas; false when raylib cannot read the font data.</summary>
    private static unsafe bool PackWithRaylib(byte[] fontData, int size, int[] codePoints, out GlyphInfo* glyphs, out Rectangle* recs, out Image image)
    {
        fixed (byte* data = fontData)
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(data, fontData.Length, size, points, codePoints.Length, FontType.Default);
        recs = null;
        image = default;
        if (glyphs is null)
            return false;
        Rectangle* packed = null;
        image = Raylib.GenImageFontAtlas(glyphs, &packed, codePoints.Length, size, GlyphPadding, 0);
        recs = packed;
        return true;
    }

    /// <summary>
    /// raylib's own atlas of the code points, as its grey and alpha bytes side by side, with its size:
    /// what <see cref="Rasterise"/> keeps the alpha of. Null when raylib cannot read the font data.
    /// </summary>
    internal static unsafe (byte[] GreyAlpha, int Width, int Height)? RaylibAtlas(byte[] fontData, int size, int[] codePoints)
    {
        if (!PackWithRaylib(fontData, size, codePoints, out var glyphs, out var recs, out var image))
            return null;
        var bytes = new ReadOnlySpan<byte>(image.Data, 2 * image.Width * image.Height).ToArray();
        var result = (bytes, image.Width, image.Height);
        Raylib.UnloadImage(image);
        Raylib.MemFree(recs);
        Raylib.UnloadFontData(glyphs, codePoints.Length);
        return result;
    }

    // A one-channel texture reads as (c, c, c, 1) in raylib; an atlas of coverage wants (1, 1, 1, c).
    // raylib sets no such swizzle itself, so it is set through the GL entry point raylib loaded.
    private static unsafe void CoverageAsAlpha(uint texture, delegate* unmanaged<int, int, int*, void> setParameters)
    {
        const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture);
        setParameters(Texture2D, SwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    private static nint textureParameters;

    /// <summary>glTexParameteriv as raylib loaded it when the window opened, or null.</summary>
    private static unsafe delegate* unmanaged<int, int, int*, void> TextureParameters()
    {
        if (textureParameters == 0
            && NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glTexParameteriv", out var slot))
            textureParameters = *(nint*)slot;
        return (delegate* unmanaged<int, int, int*, void>)textureParameters;
    }

    /// <summary>A packed atlas image with its glyphs, not yet a texture.</summary>
    public sealed unsafe class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image image, int glyphCount, int size)
    {
        public Image Image { get; private set; } = image;

        /// <summary>
        /// Keeps only the coverage of each pixel. raylib's atlas pairs it with a grey that is white
        /// everywhere, so one byte a pixel holds the same, and the texture reads it back as white with
        /// that coverage for its alpha.
        /// </summary>
        public void KeepCoverageOnly()
        {
            var image = Image;
            if (image.Format != PixelFormat.UncompressedGrayAlpha)
                return;
            int pixels = image.Width * image.Height;
            var to = (byte*)Raylib.MemAlloc((uint)pixels);
            CoverageOf((byte*)image.Data, to, pixels);
            Raylib.MemFree(image.Data);
            image.Data = to;
            image.Format = PixelFormat.UncompressedGrayscale;
            Image = image;
        }

        /// <summary>The atlas's pixels as they stand, one byte each once only the coverage is kept.</summary>
        internal byte[] Pixels()
        {
            int bytesPerPixel = Image.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;
            return new ReadOnlySpan<byte>(Image.Data, bytesPerPixel * Image.Width * Image.Height).ToArray();
        }

        /// <summary>The second byte of each grey-and-alpha pair, sixteen pairs at a time where the processor can.</summary>
        private static void CoverageOf(byte* greyAlpha, byte* coverage, int pixels)
        {
            int i = 0;
            if (Vector128.IsHardwareAccelerated && BitConverter.IsLittleEndian)
            {
                // Read as 16-bit words, a pair's alpha is its high byte.
                var words = (ushort*)greyAlpha;
                for (; i + 16 <= pixels; i += 16)
                {
                    var first = Vector128.Load(words + i) >>> 8;
                    var second = Vector128.Load(words + i + 8) >>> 8;
                    Vector128.Narrow(first, second).Store(coverage + i);
                }
            }
            for (; i < pixels; i++)
                coverage[i] = greyAlpha[2 * i + 1];
        }

        /// <summary>
        /// Makes the texture (on the window's thread) and hands the glyphs to a raylib font, the same
        /// font raylib's own loading from memory gives; unloading the font frees them all.
        /// </summary>
        public Font ToFont()
        {
            var setParameters = TextureParameters();
            if (setParameters is null)
                GiveGreyBack();
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(Image),
                Recs = recs,
                Glyphs = glyphs,
            };
            if (Image.Format == PixelFormat.UncompressedGrayscale)
                CoverageAsAlpha(font.Texture.Id, setParameters);
            Raylib.UnloadImage(Image);
            return font;
        }

        /// <summary>The white grey beside each coverage again, for a texture that cannot swizzle.</summary>
        private void GiveGreyBack()
        {
            var image = Image;
            if (image.Format != PixelFormat.UncompressedGrayscale)
                return;
            int pixels = image.Width * image.Height;
            var from = (byte*)image.Data;
            var to = (byte*)Raylib.MemAlloc((uint)(2 * pixels));
            for (int i = 0; i < pixels; i++)
            {
                to[2 * i] = 255;
                to[2 * i + 1] = from[i];
            }
            Raylib.MemFree(image.Data);
            image.Data = to;
            image.Format = PixelFormat.UncompressedGrayAlpha;
            Image = image;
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
