using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

public sealed class FontPairTests
{
    private const string NotoFolder = "/usr/share/fonts/truetype/noto";

    private static FontPair Noto()
    {
        if (!File.Exists(NotoFolder + "/NotoNaskhArabic-Regular.ttf"))
            Assert.Skip("fonts-noto-core is not installed");
        return new FontPair(FontFile.Load(NotoFolder + "/NotoNaskhArabic-Regular.ttf"), FontFile.Load(NotoFolder + "/NotoSans-Regular.ttf"));
    }

    [Theory]
    [InlineData(0xFE8D, GlyphSource.Urdu)]      // alef, isolated form
    [InlineData(0xFB8F, GlyphSource.Urdu)]      // keheh, final form
    [InlineData(0x06F5, GlyphSource.Urdu)]      // Urdu digit five
    [InlineData(0x0665, GlyphSource.Urdu)]      // Arabic-Indic digit five
    [InlineData('5', GlyphSource.Latin)]
    [InlineData('Q', GlyphSource.Latin)]
    [InlineData(0x00E9, GlyphSource.Latin)]     // é
    [InlineData(0x200D, GlyphSource.Invisible)] // zero-width joiner
    [InlineData(0x200F, GlyphSource.Invisible)] // right-to-left mark
    [InlineData(0xE000, GlyphSource.Missing)]   // private use: no font has it
    [InlineData(0x1F600, GlyphSource.Missing)]  // an emoji, beyond the basic plane
    public void Each_code_point_goes_to_the_font_that_has_it(int codePoint, GlyphSource expected) =>
        Assert.Equal(expected, Noto().SourceOf(codePoint));

    [Fact]
    public void A_text_is_as_wide_as_its_longest_line_and_as_tall_as_its_lines_and_gaps()
    {
        var fonts = Noto();
        float one = fonts.Measure("ab", 40, 0.25f).X;
        var size = fonts.Measure("ab\nab ab\n", 40, 0.25f);

        Assert.Equal(one * 2 + fonts.Measure(" ", 40).X, size.X, 3);
        Assert.Equal(40 * (3 + 2 * 0.25f), size.Y, 3); // the trailing "\n" makes an empty third line
    }

    [Fact]
    public void Measuring_follows_the_font_files_advances_and_scales_with_the_font_size()
    {
        var fonts = Noto();
        // Noto Sans: "0" advances 572 units of 1000; Naskh's alef 238.
        Assert.Equal(0.572f * 50, fonts.Measure("0", 50).X, 3);
        Assert.Equal((0.572f + 0.238f) * 20, fonts.Measure("0\uFE8D", 20).X, 3);
        Assert.Equal(FontPair.MissingAdvance * 10, fonts.Measure("\uE000", 10).X, 3);
        Assert.Equal(0, fonts.Measure("\u200D", 10).X);
    }

    private const string UrduAlphabet = "ابپتٹثجچحخدڈذرڑزژسشصضطظعغفقکگلمنںوہھءیے";

    [Fact]
    public void Every_line_of_one_font_has_its_baseline_at_one_height_in_its_box_whatever_its_letters()
    {
        var fonts = Noto();
        float Baseline(string text) => Assert.Single(fonts.Layout(text)).BaselineFromTop;

        float urdu = Baseline("ہ");
        Assert.All(UrduAlphabet, c => Assert.Equal(urdu, Baseline(c.ToString())));
        Assert.Equal(urdu, Baseline("\uFEED\uFEA9\uFEAD\uFE8D")); // اردو, shaped
        Assert.Equal(urdu, Baseline("ں!"));               // Latin punctuation on an Urdu line stands on its baseline
        float latin = Baseline("H");
        Assert.All("xgQ0", c => Assert.Equal(latin, Baseline(c.ToString())));
        Assert.All(fonts.Layout("ں\nH\nچ"), line => Assert.Equal(line.Glyphs[0].CodePoint == 'H' ? latin : urdu, line.BaselineFromTop));
    }

    [Fact]
    public void A_line_box_is_centred_on_the_letters_of_its_font_so_no_letter_sits_far_from_the_middle()
    {
        var fonts = Noto();
        // How far the middle of a letter's ink is from the middle of a one-em line box, in ems (up is positive).
        float OffCentre(FontFile font, char c)
        {
            var (bottom, top) = font.InkHeight(c)!.Value;
            return (bottom + top) / 2f / font.UnitsPerEm - (Assert.Single(fonts.Layout(c.ToString())).BaselineFromTop - 0.5f);
        }

        // ں hangs lowest and گ reaches highest: they sit about as far below the middle as above it.
        Assert.All(UrduAlphabet, c => Assert.InRange(OffCentre(fonts.Urdu, c), -0.22f, 0.22f));
        Assert.Equal(-OffCentre(fonts.Urdu, 'گ'), OffCentre(fonts.Urdu, 'ں'), 0.05f);
        Assert.All("HEIOX0158", c => Assert.InRange(OffCentre(fonts.Latin, c), -0.03f, 0.03f));
    }

    [Fact]
    public void A_character_split_across_two_code_units_is_one_glyph()
    {
        var line = Assert.Single(Noto().Layout("a\U0001F600b"));
        Assert.Equal(['a', 0x1F600, 'b'], line.Glyphs.Select(g => g.CodePoint));
    }
}
