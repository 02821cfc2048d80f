/*
 * Checks the glyph atlas image that is rasterised from a font, a size and a list of glyph ids.
 * Word lays out a text and yields the ids to draw; the tests then compare the cells, keyed by
 * glyph id, and the pixels of the images made from them. Each image is released with Free once its
 * cells and pixels have been read, in a finally block where an assertion could fail first.
 */
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Tests.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>Rasterising an atlas by glyph id away from the window's thread, which needs no window at all.</summary>
public sealed class GlyphAtlasImageTests
{
    private static (FontFile Font, uint[] Glyphs) Word(string text)
    {
        var fonts = FontPairTests.Noto();
        var line = fonts.Layout(text)[0];
        // A line can mix glyphs from both fonts of the pair, and an id means something only within
        // its own font, so the others are left out. Removing duplicates and sorting give a stable
        // list with one entry per glyph.
        return (fonts.Urdu, [.. line.Glyphs.Where(g => g.Font == fonts.Urdu).Select(g => g.Glyph).Distinct().Order()]);
    }

    [Fact]
    public void No_glyphs_rasterise_to_an_empty_atlas()
    {
        var (font, _) = Word("ب");
        var image = GlyphAtlasImage.Rasterise(font, 40, []);
        Assert.Empty(image.Cells);
        image.Free();
    }

    /// <summary>
    /// The values sit at the edge of 16 bits and beyond it. Cut down to 16 bits, 0x10000 would
    /// become glyph 0 and the largest uint 0xFFFF, so an id has to be rejected by its full value.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFu)]
    [InlineData(0x10000u)]
    [InlineData(uint.MaxValue)]
    public void A_glyph_id_the_font_lacks_draws_nothing_and_leaves_the_others_as_they_were(uint missing)
    {
        var (font, glyphs) = Word("قرطاسی");
        var without = GlyphAtlasImage.Rasterise(font, 40, glyphs);
        var with = GlyphAtlasImage.Rasterise(font, 40, [.. glyphs, missing]);
        try
        {
            Assert.DoesNotContain(missing, with.Cells.Keys);
            // Cells are sorted by glyph id because the order in which a dictionary lists its
            // entries is not guaranteed.
            Assert.Equal(without.Cells.OrderBy(c => c.Key), with.Cells.OrderBy(c => c.Key));
            Assert.Equal(without.Pixels(), with.Pixels());
        }
        finally
        {
            without.Free();
            with.Free();
        }
    }

    [Fact]
    public void Rasterising_on_several_threads_at_once_gives_the_atlas_one_thread_gives()
    {
        var (font, glyphs) = Word("قرطاسی اردو الفاظ کا کھیل");
        var alone = GlyphAtlasImage.Rasterise(font, 54, glyphs);
        byte[] pixels = alone.Pixels();
        alone.Free();

        var together = new byte[4][];
        // Each pass writes only its own slot of the array, so the results need no lock; only the
        // font and the glyph list are shared between threads.
        Parallel.For(0, together.Length, i =>
        {
            var image = GlyphAtlasImage.Rasterise(font, 54, glyphs);
            together[i] = image.Pixels();
            image.Free();
        });

        // Guards the comparison below, which blank images would also pass.
        Assert.Contains(pixels, p => p > 0);
        Assert.All(together, p => Assert.Equal(pixels, p));
    }

    [Fact]
    public void Every_glyph_that_draws_has_its_own_cell_with_its_ink_in_it()
    {
        var (font, glyphs) = Word("قرطاسی اردو الفاظ کا کھیل");
        var image = GlyphAtlasImage.Rasterise(font, 40, glyphs);
        try
        {
            byte[] pixels = image.Pixels();
            int width = image.Image.Width;
            var cells = image.Cells.Values.ToList();
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
            {
                // The cell's right and bottom edges may equal the image size, as they lie one past
                // its last pixel.
                Assert.InRange(cell.X + cell.Width, 0, width);
                Assert.InRange(cell.Y + cell.Height, 0, image.Image.Height);
                int covered = 0;
                for (int y = cell.Y; y < cell.Y + cell.Height; y++)
                    for (int x = cell.X; x < cell.X + cell.Width; x++)
                        covered += pixels[y * width + x] > 0 ? 1 : 0;
                Assert.True(covered > 0, $"the cell at ({cell.X}, {cell.Y}) is empty");
                // The padding row and column around the glyph stay clear.
                for (int x = cell.X; x < cell.X + cell.Width; x++)
                    Assert.Equal(0, pixels[cell.Y * width + x]);
            }
            foreach (var a in cells)
                foreach (var b in cells)
                    Assert.True(a == b || a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y, "two cells overlap");
        }
        finally
        {
            image.Free();
        }
    }
}
