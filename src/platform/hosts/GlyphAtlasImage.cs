using System.Runtime.InteropServices;
using Qirtaly.Platform.Text;
using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Builds the image of a glyph atlas: the glyphs of one font at one pixel size, by glyph id, drawn by
/// FreeType from the font's own bytes and packed in rows, without making a texture of it; so several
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
        // FreeType reads the same bytes HarfBuzz shapes with; each call opens its own face.
        using var face = new FreeType.Face((byte*)font.Address, font.Data.Length, size);
        // Each glyph's pixel box (y down from its origin) with a pixel more all round for the smoothing
        // of the edges; glyphs that draw nothing have none.
        var boxes = new (int Left, int Top, int Width, int Height)?[glyphs.Length];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (!face.Load(glyphs[i]))
                continue;
            var ink = face.LoadedBox();
            int left = FloorPixel(ink.XMin) - 1, right = CeilingPixel(ink.XMax) + 1;
            int top = -CeilingPixel(ink.YMax) - 1, bottom = -FloorPixel(ink.YMin) + 1;
            if (right - left > LargestGlyphEms * size || bottom - top > LargestGlyphEms * size)
                continue;
            boxes[i] = (left, top, right - left, bottom - top);
            int w = right - left + 2 * GlyphPadding, h = bottom - top + 2 * GlyphPadding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }

        // Rows, tallest glyphs first, in an atlas about as wide as it is tall.
        int width = Math.Max(widest, Math.Max(16, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.1f)));
        var order = Enumerable.Range(0, glyphs.Length).Where(i => boxes[i] is not null).OrderByDescending(i => boxes[i]!.Value.Height).ToArray();
        var cells = new Dictionary<uint, GlyphCell>(glyphs.Length);
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var box = boxes[i]!.Value;
            int w = box.Width + 2 * GlyphPadding, h = box.Height + 2 * GlyphPadding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            cells[glyphs[i]] = new GlyphCell(x, y, w, h, box.Left - GlyphPadding, box.Top - GlyphPadding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(1, y + rowHeight);

        // raylib's allocator gives zeroed memory, which raylib frees with the image.
        byte* pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        foreach (int i in order)
        {
            var cell = cells[glyphs[i]];
            face.Load(glyphs[i]);
            // The cell's bottom-left corner is FreeType's origin; the glyph's own origin lies -Left across
            // and Height + Top up from it.
            face.Render(-cell.Left * 64, (cell.Height + cell.Top) * 64, pixels + cell.Y * width + cell.X, cell.Width, cell.Height, width);
        }
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return new Rasterised(image, cells, glyphs, size);
    }

    private static int FloorPixel(long fixed26Dot6) => (int)Math.Floor(fixed26Dot6 / 64.0);

    private static int CeilingPixel(long fixed26Dot6) => (int)Math.Ceiling(fixed26Dot6 / 64.0);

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
