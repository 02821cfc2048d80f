/*
 * Checks how FontPair turns text into placed glyphs: the font chosen for each character, the order
 * of runs, the size of a text and its place in a box. Tests get a pair from Noto, may set its
 * Face, and then call Layout for lines measured in ems, Measure for a size, or Arrange for a
 * position and a final em. Face is changeable state that later calls depend on, so a test sets it
 * before laying out what it wants to compare. HarfBuzzOracleTests uses Noto too.
 */
using System.Numerics;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

public sealed class FontPairTests
{
    private const string NotoFolder = "/usr/share/fonts/truetype/noto";

    /// <summary>The Noto faces, a pair of the test's own (tests set its face while others run beside them), drawing Nastaliq.</summary>
    internal static FontPair Noto()
    {
        if (!File.Exists(NotoFolder + "/NotoNastaliqUrdu-Regular.ttf") || !File.Exists(NotoFolder + "/NotoNaskhArabic-Regular.ttf"))
            Assert.Skip("fonts-noto-core is not installed");
        // The order of arguments matters: Nastaliq, Naskh, then Latin. Files are loaded anew on
        // each call, so no test sees a Face set by another.
        return new FontPair(FontFile.Load(NotoFolder + "/NotoNastaliqUrdu-Regular.ttf"),
            FontFile.Load(NotoFolder + "/NotoNaskhArabic-Regular.ttf"), FontFile.Load(NotoFolder + "/NotoSans-Regular.ttf"));
    }

    /// <summary>Which font draws each glyph of a one-line text, left to right: U for the Urdu face, L for Latin, ? for none.</summary>
    private static string Fonts(FontPair fonts, string text) =>
        string.Concat(Assert.Single(fonts.Layout(text)).Glyphs.Select(g => g.Font is null ? '?' : g.Font == fonts.Latin ? 'L' : 'U'));

    /// <summary>The characters of a one-line text in the order their glyphs are drawn, left to right (one per cluster).</summary>
    private static string Order(FontPair fonts, string text)
    {
        var glyphs = Assert.Single(fonts.Layout(text)).Glyphs;
        var order = new List<PlacedGlyph>();
        foreach (var g in glyphs)
        {
            // Glyphs of one cluster come from the same piece of text, such as a letter and its
            // marks, so only the first of neighbours with the same cluster is kept. The last one
            // added is all that needs comparing.
            if (order.Count == 0 || order[^1].Cluster != g.Cluster)
                order.Add(g);
        }
        return string.Concat(order.Select(g => char.ConvertFromUtf32(g.CodePoint)));
    }

    [Theory]
    [InlineData("کتاب", "U")]            // one run of the Urdu face
    [InlineData("Level", "L")]
    [InlineData("کمال!", "U")]           // punctuation goes with the Urdu it follows
    [InlineData("Hi!", "L")]
    [InlineData("\uE000", "?")]          // private use: no font has it
    public void Arabic_script_goes_to_the_Urdu_face_and_the_rest_to_the_Latin_font(string text, string fonts)
    {
        var pair = Noto();
        // Repeats collapse, so "Hi!" gives LLL and then L. A text split between two fonts would
        // give two letters, such as UL, and fail.
        Assert.Equal(fonts, string.Concat(Fonts(pair, text).Distinct()));
    }

    public static TheoryData<string, string, string> Orders => new()
    {
        // "in the year 2024": the number keeps its order, the words go right to left
        { "سال ۲۰۲۴ میں", "میں ۲۰۲۴ سال", "an Urdu sentence with a number" },
        { "کتاب ABC 12 ہے", "ہے ABC 12 کتاب", "Latin and a number after it form one left-to-right run" },
        { "Hello سلام!", "Hello سلام!", "a left-to-right paragraph keeps its order around an Urdu word" },
        { "مرحلہ  Level", "Level  مرحلہ", "Urdu first in the text stands on the right" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Runs_are_drawn_in_reading_order(string text, string expected, string what)
    {
        var fonts = Noto();
        // Within a right-to-left run the glyphs come out right to left, so compare the words' order.
        string Words(string s) => string.Join("|", s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => new string([.. w.Order()])));
        // Characters are sorted inside each word and empty pieces dropped, on both sides, so the
        // doubled space in the last row makes no difference and only the words' places count.
        Assert.True(Words(Order(fonts, text)) == Words(expected), $"{what}: drawn as {Order(fonts, text)}");
    }

    [Fact]
    public void A_word_is_joined_by_HarfBuzz_into_other_glyphs_than_its_letters_alone()
    {
        var fonts = Noto();
        foreach (var face in new[] { UrduFace.Nastaliq, UrduFace.Naskh })
        {
            fonts.Face = face;
            var word = Assert.Single(fonts.Layout("بب")).Glyphs.Select(g => g.Glyph).ToList();
            var alone = Assert.Single(fonts.Layout("ب")).Glyphs.Select(g => g.Glyph).ToList();
            // Two unjoined letters would give the lone glyph twice. Joined, the first takes a
            // starting form and the second an ending one, so the lists must differ.
            Assert.NotEqual([.. alone, .. alone], word);
        }
    }

    [Fact]
    public void Switching_the_face_changes_the_glyphs_of_Urdu_and_leaves_Latin_alone()
    {
        var fonts = Noto();
        var nastaliq = fonts.Layout("قرطاسی Qirtaly");
        fonts.Face = UrduFace.Naskh;
        var naskh = fonts.Layout("قرطاسی Qirtaly");
        // Urdu is compared by font and Latin by glyph number. A glyph number means something only
        // within its own font, so equal or different numbers across the two faces would prove
        // nothing.
        Assert.NotEqual(nastaliq[0].Glyphs.Where(g => g.Font != fonts.Latin).Select(g => g.Font), naskh[0].Glyphs.Where(g => g.Font != fonts.Latin).Select(g => g.Font));
        Assert.Equal(nastaliq[0].Glyphs.Where(g => g.Font == fonts.Latin).Select(g => g.Glyph), naskh[0].Glyphs.Where(g => g.Font == fonts.Latin).Select(g => g.Glyph));
    }

    [Fact]
    public void Nastaliq_rises_and_falls_further_than_Naskh()
    {
        var fonts = Noto();
        var nastaliq = fonts.Layout("کھیلیں")[0].Ink;
        fonts.Face = UrduFace.Naskh;
        var naskh = fonts.Layout("کھیلیں")[0].Ink;
        Assert.True(nastaliq.Height > naskh.Height, $"Nastaliq {nastaliq.Height:0.00} em, Naskh {naskh.Height:0.00} em");
    }

    [Fact]
    public void A_character_no_font_has_is_a_box_of_its_own_advance()
    {
        var fonts = Noto();
        var line = Assert.Single(fonts.Layout("a\uE000b"));
        var missing = Assert.Single(line.Glyphs, g => g.Font is null);
        Assert.Equal(0xE000, missing.CodePoint);
        // Measuring at size 1 gives ems, the unit of line.Width, so the missing character must add
        // exactly MissingAdvance to the width of "ab".
        Assert.Equal(fonts.Measure("ab", 1).X + FontPair.MissingAdvance, line.Width, 3);
    }

    [Fact]
    public void A_text_is_as_wide_as_its_longest_line_and_as_tall_as_its_lines_and_gaps()
    {
        var fonts = Noto();
        // The third argument is the gap between lines as a part of the size. It has no effect on
        // the width taken here.
        float one = fonts.Measure("ab", 40, 0.25f).X;
        var size = fonts.Measure("ab\nab ab\n", 40, 0.25f);

        // The longest line is "ab ab": two of "ab" and one space.
        Assert.Equal(one * 2 + fonts.Measure(" ", 40).X, size.X, 3);
        // Three lines and two gaps of a quarter give 40 * 3.5 = 140.
        Assert.Equal(40 * (3 + 2 * 0.25f), size.Y, 3); // the trailing "\n" makes an empty third line
    }

    public static TheoryData<string, TextAlign, UrduFace> Placements => new()
    {
        { "قرطاسی", TextAlign.Centre, UrduFace.Nastaliq },
        { "ں", TextAlign.Centre, UrduFace.Nastaliq },
        { "ہ", TextAlign.Centre, UrduFace.Naskh },
        { "کھیلیں", TextAlign.Left, UrduFace.Nastaliq },
        { "Level 12", TextAlign.Right, UrduFace.Nastaliq },
        { "سب مراحل اور ہیرے مٹ جائیں گے۔\nکیا آپ کو یقین ہے؟", TextAlign.Centre, UrduFace.Nastaliq },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_text_is_placed_in_its_box_by_its_ink(string text, TextAlign align, UrduFace face)
    {
        var fonts = Noto();
        fonts.Face = face;
        // The box is centred on the origin, so its left edge is at -350 and its right edge at 350.
        // The tests below compare the ink with those edges, not the advances, which can leave
        // space at the sides.
        var box = new Vector2(700, 300);
        var placed = fonts.Arrange(text, 40, 0.25f, box, align);
        var ink = placed.Ink;

        Assert.Equal(40, placed.Em);
        Assert.Equal(0, ink.Centre.Y, 1); // centred up and down by its ink
        switch (align)
        {
            case TextAlign.Left: Assert.Equal(-box.X / 2, ink.Left, 1); break;
            case TextAlign.Right: Assert.Equal(box.X / 2, ink.Right, 1); break;
            default: Assert.Equal(0, ink.Centre.X, 1); break;
        }
    }

    [Theory]
    [InlineData(UrduFace.Nastaliq)]
    [InlineData(UrduFace.Naskh)]
    public void A_text_too_large_for_its_box_is_drawn_smaller_until_its_ink_fits(UrduFace face)
    {
        var fonts = Noto();
        fonts.Face = face;
        var box = new Vector2(120, 40);
        var placed = fonts.Arrange("اسٹور میں ریٹ کر کے", 40, 0.25f, box, TextAlign.Centre);

        // Shows that shrinking took place; without it, the two checks below could pass on a text
        // that had fitted from the start.
        Assert.True(placed.Em < 40);
        // The 0.01 leaves room for rounding in the float arithmetic.
        Assert.InRange(placed.Ink.Width, 0, box.X + 0.01f);
        Assert.InRange(placed.Ink.Height, 0, box.Y + 0.01f);
    }

    [Fact]
    public void Lines_of_Nastaliq_are_set_far_enough_apart_that_their_ink_never_meets()
    {
        var fonts = Noto();
        var lines = fonts.Layout("کھیلیں\nجائیں گے");
        var placed = fonts.Arrange("کھیلیں\nجائیں گے", 40, 0.1f, Vector2.Zero, TextAlign.Centre);
        // Layout gives ink in ems from the line's own origin, so it is scaled by the em actually
        // used and moved to where Arrange put the line. Y grows downwards, so the second line's
        // top must be the larger number.
        float firstBottom = placed.Origin(0).Y + lines[0].Ink.Bottom * placed.Em;
        float secondTop = placed.Origin(1).Y + lines[1].Ink.Top * placed.Em;
        Assert.True(secondTop > firstBottom, $"the second line's ink starts at {secondTop:0.0}, the first's ends at {firstBottom:0.0}");
    }
}
