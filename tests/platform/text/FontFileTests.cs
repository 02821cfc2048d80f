/*
 * Checks FontFile.Load from both sides: what it reads from sound fonts, and which files it refuses
 * with what message. Sound fonts are compared with known metrics, glyph boxes and the bytes on
 * disk. Bad files are made in a temporary folder, either by small edits here or through
 * FontBytes.Damage, then loaded, and the error must hold both the reason and the path. A broken
 * font is expected to give InvalidDataException, while a file too large or not a regular file
 * gives IOException.
 */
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

    // Values read from the files' head and hhea tables with a separate script.
    [Theory]
    [InlineData("NotoSans-Regular.ttf", 1000, 1069, -293)]
    [InlineData("NotoNaskhArabic-Regular.ttf", 1000, 1069, -634)]
    public void The_metrics_come_from_the_font_tables(string file, int unitsPerEm, int ascender, int descender)
    {
        RequireNoto();
        var font = FontFile.Load(Path.Combine(NotoFolder, file));

        // The values are in font units, not pixels, and the descender is negative because it lies
        // below the baseline. Noto Sans thus spans 1069 + 293 = 1362 units on an em of 1000.
        Assert.Equal((unitsPerEm, ascender, descender), (font.UnitsPerEm, font.Ascender, font.Descender));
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
        var font = FontFile.Load(Path.Combine(NotoFolder, file));
        // The nominal glyph is the one the character map gives for a code point on its own, before
        // any joining, so the Arabic rows measure the unjoined forms.
        Assert.True(font.Shaper.TryGetNominalGlyph(codePoint, out uint glyph));
        var ink = font.Ink(glyph)!.Value;
        Assert.Equal((bottom, top), (ink.Bottom, ink.Top));
    }

    [Theory]
    [InlineData(' ')]    // a glyph with no outline
    public void A_glyph_that_draws_nothing_has_no_ink(int codePoint)
    {
        RequireNoto();
        var font = FontFile.Load(Sans);
        // The space must have a glyph. Only then does the null below mean a glyph without an
        // outline rather than a character the font lacks.
        Assert.True(font.Shaper.TryGetNominalGlyph(codePoint, out uint glyph));
        Assert.Null(font.Ink(glyph));
        // U+E000 is in the private use area, and this font has no glyph for it: the other case,
        // kept apart from an empty glyph.
        Assert.False(font.HasGlyph(0xE000));
    }

    [Fact]
    public void The_bytes_kept_for_the_rasteriser_are_the_file_as_it_is_on_disk()
    {
        RequireNoto();
        Assert.Equal(File.ReadAllBytes(Sans), FontFile.Load(Sans).Data);
    }

    /// <summary>
    /// The first value picks the edit in the test's switch and names the file written; the second
    /// is part of the expected message. A name the switch does not know falls to its last arm and
    /// writes plain text, as "not-a-font" does.
    /// </summary>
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

        // Assert.Throws wants exactly this type, so an IndexOutOfRangeException from reading past
        // the end would fail the test rather than count as a refusal.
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
        // The names in the table must match the cases of FontBytes.Damage letter for letter. An
        // unknown one throws ArgumentException here, so a misspelt row cannot pass with an
        // undamaged font.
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
        // One byte over the limit is the smallest size that must be refused. The braceless using
        // closes the stream after SetLength, before Load opens the file.
        using (var stream = File.Create(large))
            stream.SetLength(FontFile.MaxFileBytes + 1); // sparse: no disk is used
        Assert.Contains("larger than the 64 MB a font file may be", Assert.Throws<IOException>(() => FontFile.Load(large)).Message);
        // /dev/zero never ends and reports no useful length, so a size check alone would not stop
        // a read of it. Systems without it leave this half out.
        if (File.Exists("/dev/zero"))
            Assert.Contains("is a device or a pipe", Assert.Throws<IOException>(() => FontFile.Load("/dev/zero")).Message);
    }

    [Fact]
    public void Every_installed_TrueType_font_passes_the_checks()
    {
        RequireNoto();
        // Each refusal becomes its message and each success null, which OfType drops. One run
        // therefore lists all refused fonts instead of stopping at the first; any other exception
        // still ends the test.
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
    public void Every_letter_and_digit_an_Urdu_font_must_have_is_listed_once_in_order()
    {
        var letters = FontDiscovery.UrduLetters;

        Assert.Equal(55, letters.Count); // 44 letters and the full stop, and the ten Urdu digits
        // Strictly less, not less or equal, so this one pass proves both the order and that no
        // letter is listed twice.
        for (int i = 1; i < letters.Count; i++)
            Assert.True(letters[i - 1] < letters[i], $"U+{letters[i - 1]:X4} comes before U+{letters[i]:X4}");
        Assert.Contains(0x06C2, letters); // heh goal with hamza
        Assert.Equal(0x06F9, letters[^1]);
    }

    /// <summary>
    /// Hides a table by changing its tag in the directory. The new tag must also be 4 bytes, or it
    /// would run into the checksum or leave part of the old tag. The array passed in is itself
    /// changed and returned.
    /// </summary>
    private static byte[] Renamed(byte[] font, string tag, string newTag)
    {
        // The shift binds tighter than the or, so bytes 0x00 and 0x12 give 18 tables.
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
