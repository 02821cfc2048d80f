using System.Runtime.InteropServices;
using Qirtaly.Platform.Text;
using Raylib_cs;
using SkiaSharp;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Builds the image of a glyph atlas: the glyphs of one font at one pixel size, by glyph id, drawn by
/// Skia from the font's own bytes and packed in rows, without making a texture of it; so several
/// atlases can be rasterised at once on other threads, with only the texture made on the window's.
/// Each pixel is one byte of coverage; the texture reads it as white with that coverage for its alpha.
/// </summary>
internal static class GlyphAtlasImage
{
    /// <summary>Empty pixels around each glyph, so smoothing between texels never picks up a neighbour.</summary>
    public const int GlyphPadding = 1;

    /// <summary>A glyph whose box is larger than this many ems is damage, not a letter: it is not drawn.</summary>
    public const int LargestGlyphEms = 8;

    /// <summary>Where a glyph lies in the atlas, and where its cell's top-left corner is from the glyph's origin (pixels, y down).</summary>
    public readonly record struct GlyphCell(int X, int Y, int Width, int Height, int Left, int Top);

    private static readonly Dictionary<FontFile, SKTypeface> typefaces = [];

    /// <summary>Skia's typeface of a font file, made once, from the same bytes HarfBuzz reads.</summary>
    private static SKTypeface TypefaceOf(FontFile font)
    {
        lock (typefaces)
        {
            if (!typefaces.TryGetValue(font, out var typeface))
            {
                typeface = SKTypeface.FromData(SKData.Create(font.Address, font.Data.Length)) ?? SKTypeface.CreateDefault();
                typefaces[font] = typeface;
            }
            return typeface;
        }
    }

    /// <summary>Rasterises the glyphs at a pixel em and packs them; returns the atlas's size.</summary>
    public static (int Width, int Height) Build(FontFile font, int size, uint[] glyphs)
    {
        var rasterised = Rasterise(font, size, glyphs);
        var result = (rasterised.Image.Width, rasterised.Image.Height);
        rasterised.Free();
        return result;
    }

    /// <summary>Rasterises and packs the glyphs, touching no window state, so any thread may call it.</summary>
    public static unsafe Rasterised Rasterise(FontFile font, int size, uint[] glyphs)
    {
        using var skFont = new SKFont(TypefaceOf(font), size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
        var paths = new SKPath?[glyphs.Length];
        var boxes = new SKRectI[glyphs.Length];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var path = glyphs[i] <= ushort.MaxValue ? skFont.GetGlyphPath((ushort)glyphs[i]) : null;
            if (path is null || path.IsEmpty)
            {
                path?.Dispose();
                continue;
            }
            // A pixel more all round for the smoothing of the edges.
            var box = SKRectI.Ceiling(path.Bounds);
            box.Inflate(1, 1);
            if (box.Width > LargestGlyphEms * size || box.Height > LargestGlyphEms * size)
            {
                path.Dispose();
                continue;
            }
            paths[i] = path;
            boxes[i] = box;
            int w = box.Width + 2 * GlyphPadding, h = box.Height + 2 * GlyphPadding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }

        // Rows, tallest glyphs first, in an atlas about as wide as it is tall.
        int width = Math.Max(widest, Math.Max(16, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.1f)));
        var order = Enumerable.Range(0, glyphs.Length).Where(i => paths[i] is not null).OrderByDescending(i => boxes[i].Height).ToArray();
        var cells = new Dictionary<uint, GlyphCell>(glyphs.Length);
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = boxes[i].Width + 2 * GlyphPadding, h = boxes[i].Height + 2 * GlyphPadding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            cells[glyphs[i]] = new GlyphCell(x, y, w, h, boxes[i].Left - GlyphPadding, boxes[i].Top - GlyphPadding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(1, y + rowHeight);

        // raylib's allocator gives zeroed memory, which raylib frees with the image.
        byte* pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        using (var bitmap = new SKBitmap())
        {
            bitmap.InstallPixels(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul), (nint)pixels, width);
            using var canvas = new SKCanvas(bitmap);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            foreach (int i in order)
            {
                var cell = cells[glyphs[i]];
                canvas.Save();
                canvas.Translate(cell.X - cell.Left, cell.Y - cell.Top);
                canvas.DrawPath(paths[i]!, paint);
                canvas.Restore();
            }
            canvas.Flush();
        }
        foreach (var path in paths)
            path?.Dispose();
        // Skia keeps what it read of each glyph for drawing it again; the atlas is all that is drawn again.
        SKGraphics.PurgeFontCache();
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return new Rasterised(image, cells, glyphs, size);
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

    /// <summary>A packed atlas image with its glyphs' cells, not yet a texture.</summary>
    public sealed unsafe class Rasterised(Image image, Dictionary<uint, GlyphCell> cells, uint[] glyphs, int size)
    {
        /// <summary>Every glyph asked for, those that draw nothing too.</summary>
        public uint[] Glyphs { get; } = glyphs;

        public Image Image { get; private set; } = image;

        public Dictionary<uint, GlyphCell> Cells { get; } = cells;

        /// <summary>The pixel em the glyphs were drawn at.</summary>
        public int Size { get; } = size;

        /// <summary>The atlas's pixels, one byte of coverage each.</summary>
        internal byte[] Pixels() => new ReadOnlySpan<byte>(Image.Data, Image.Width * Image.Height).ToArray();

        /// <summary>Makes the texture (on the window's thread) and frees the image.</summary>
        public Texture2D ToTexture()
        {
            var setParameters = TextureParameters();
            if (setParameters is null)
                GiveGreyBack();
            var texture = Raylib.LoadTextureFromImage(Image);
            if (Image.Format == PixelFormat.UncompressedGrayscale)
                CoverageAsAlpha(texture.Id, setParameters);
            Raylib.UnloadImage(Image);
            return texture;
        }

        /// <summary>White beside each coverage, for a texture that cannot swizzle.</summary>
        private void GiveGreyBack()
        {
            var image = Image;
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

        /// <summary>Frees the image without making a texture.</summary>
        public void Free() => Raylib.UnloadImage(Image);
    }
}
