using System.Text;
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

public sealed class FontFileTests : IDisposable
{
    private const string NotoFolder = "/usr/share/fonts/truetype/noto";
    private const string Sans = NotoFolder + "/NotoSans-Regular.ttf";

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qirtaly-font-file-tests-");

    public void Dispose() => folder.Delete(recursive: true);

    private static void RequireNoto()
    {
        if (!File.Exists(Sans))
            Assert.Skip($"{Sans} is not installed (apt-get install fonts-noto-core)");
    }

    // Values read from the files' head, hhea and OS/2 tables with a separate script.
    [Theory]
    [InlineData("NotoSans-Regular.ttf", 1000, 1069, -293, 536, 714)]
    [InlineData("NotoNaskhArabic-Regular.ttf", 1000, 1069, -634, 0, 0)] // an OS/2 table too old to give the heights
    public void The_metrics_come_from_the_font_tables(string file, int unitsPerEm, int ascender, int descender, int xHeight, int capHeight)
    {
        RequireNoto();
        var font = FontFile.Load(Path.Combine(NotoFolder, file));

        Assert.Equal((unitsPerEm, ascender, descender, xHeight, capHeight),
            (font.UnitsPerEm, font.Ascender, font.Descender, font.XHeight, font.CapHeight));
    }

    // Glyph boxes read from the files' glyf tables with a separate script; Noto Sans' H reaches its cap height.
    [Theory]
    [InlineData("NotoSans-Regular.ttf", 'H', 0, 714)]
    [InlineData("NotoSans-Regular.ttf", 'g', -240, 546)]
    [InlineData("NotoNaskhArabic-Regular.ttf", 0x0627, 0, 671)]    // alef
    [InlineData("NotoNaskhArabic-Regular.ttf", 0x06BA, -262, 226)] // noon ghunna
    [InlineData("NotoNaskhArabic-Regular.ttf", 0x0686, -287, 381)] // tcheh
    public void A_glyph_reaches_as_low_and_as_high_as_its_outline(string file, int codePoint, int bottom, int top)
    {
        RequireNoto();
        Assert.Equal((bottom, top), FontFile.Load(Path.Combine(NotoFolder, file)).InkHeight(codePoint));
    }

    [Theory]
    [InlineData(' ')]    // a glyph with no outline
    [InlineData(0xE000)] // no glyph at all
    public void A_code_point_that_draws_nothing_has_no_ink_height(int codePoint)
    {
        RequireNoto();
        Assert.Null(FontFile.Load(Sans).InkHeight(codePoint));
    }

    [Fact]
    public void The_bytes_kept_for_the_rasteriser_are_the_file_as_it_is_on_disk()
    {
        RequireNoto();
        Assert.Equal(File.ReadAllBytes(Sans), FontFile.Load(Sans).Data);
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "no-cmap", "has no 'cmap' table" },
        { "cut-short", "cut short or damaged" },
        { "empty", "cut short or damaged" },
        { "not-a-font", "is not a TrueType or OpenType font" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_a_clear_error(string damage, string expected)
    {
        RequireNoto();
        byte[] data = File.ReadAllBytes(Sans);
        data = damage switch
        {
            "no-cmap" => Renamed(data, "cmap", "xmap"),
            "cut-short" => data[..400], // the table directory survives, the tables it points at do not
            "empty" => [],
            _ => Encoding.ASCII.GetBytes("this is text, not a font"),
        };
        string path = Path.Combine(folder.FullName, damage + ".ttf");
        File.WriteAllBytes(path, data);

        var error = Assert.Throws<InvalidDataException>(() => FontFile.Load(path));
        Assert.Contains(expected, error.Message);
        Assert.Contains(path, error.Message);
    }

    // Damage done to a sound font in each place the rasteriser reads without checking, and what the
    // refusal says. Every one of these crashed the game inside raylib once the font reached it.
    public static TheoryData<string, string> RasteriserDamages => new()
    {
        { "cut to 20000 bytes", "table runs past the end of the file" },
        { "glyphs past the glyph table", "lies outside the 'glyf' table" },
        { "composite glyphs made of themselves", "is made of itself" },
        { "contours out of order", "has contours out of order" },
        { "instructions longer than the glyph", "runs past its own bytes" },
        { "character map pointing outside", "character map points outside its table" },
        { "no glyph advances", "glyph advances" },
        { "unknown glyph index format", "glyph index format" },
        { "a line of no height", "its line has no height" },
        { "a font collection", "is a font collection (.ttc)" },
        { "PostScript outlines", "has PostScript (CFF) outlines" },
    };

    [Theory]
    [MemberData(nameof(RasteriserDamages))]
    public void Damage_the_rasteriser_would_read_is_refused_before_it_gets_there(string damage, string expected)
    {
        RequireNoto();
        var font = new FontBytes(File.ReadAllBytes(NotoFolder + "/NotoNaskhArabic-Regular.ttf"));
        font.Damage(damage);
        string path = Path.Combine(folder.FullName, "damaged.ttf");
        File.WriteAllBytes(path, font.Data);

        var error = Assert.Throws<InvalidDataException>(() => FontFile.Load(path));
        Assert.Contains(expected, error.Message);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void A_file_too_large_for_a_font_or_a_device_is_refused_without_reading_it_all()
    {
        string large = Path.Combine(folder.FullName, "large.ttf");
        using (var stream = File.Create(large))
            stream.SetLength(FontFile.MaxFileBytes + 1); // sparse: no disk is used
        Assert.Contains("larger than the 64 MB a font file may be", Assert.Throws<IOException>(() => FontFile.Load(large)).Message);
        if (File.Exists("/dev/zero"))
            Assert.Contains("is a device or a pipe", Assert.Throws<IOException>(() => FontFile.Load("/dev/zero")).Message);
    }

    [Fact]
    public void Every_installed_TrueType_font_passes_the_checks()
    {
        RequireNoto();
        var refused = Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories)
            .Select(file =>
            {
                try
                {
                    FontFile.Load(file);
                    return null;
                }
                catch (InvalidDataException ex)
                {
                    return ex.Message;
                }
            })
            .OfType<string>()
            .ToList();
        Assert.Empty(refused);
    }

    [Fact]
    public void A_glyph_bigger_than_the_line_is_left_out_instead_of_overrunning_the_atlas()
    {
        RequireNoto();
        var font = new FontBytes(File.ReadAllBytes(Sans));
        var sound = FontFile.Load(Sans);
        Assert.True(sound.HasGlyph('A'));
        font.Damage("glyph boxes taller than the line");
        string path = Path.Combine(folder.FullName, "tall.ttf");
        File.WriteAllBytes(path, font.Data);

        var tall = FontFile.Load(path);
        Assert.False(tall.HasGlyph('A'));
        Assert.True(tall.HasGlyph(' ')); // no outline, so nothing to overrun
    }

    [Fact]
    public void The_Urdu_letter_forms_are_listed_once_each_in_order()
    {
        var forms = FontDiscovery.UrduPresentationForms;

        Assert.Equal(161, forms.Count); // 151 letter and ligature forms and the ten Urdu digits
        for (int i = 1; i < forms.Count; i++)
            Assert.True(forms[i - 1] < forms[i], $"U+{forms[i - 1]:X4} comes before U+{forms[i]:X4}");
        Assert.Equal(0x06F0, forms[0]);
        Assert.Equal(0xFEFC, forms[^1]); // the last lam-alef ligature
    }

    private static byte[] Renamed(byte[] font, string tag, string newTag)
    {
        int tables = font[4] << 8 | font[5];
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
                Encoding.ASCII.GetBytes(newTag).CopyTo(font, record);
        }
        return font;
    }
}
