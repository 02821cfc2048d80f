using System.Numerics;
using System.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Text;

/// <summary>Which font draws a code point.</summary>
public enum GlyphSource : byte
{
    Urdu,
    Latin,

    /// <summary>No font has it: drawn as a hollow box.</summary>
    Missing,

    /// <summary>A format mark (joiners, direction marks): takes no room and draws nothing.</summary>
    Invisible,
}

/// <summary>One code point of a laid-out line: its font, and where it starts, in ems from the start of the line.</summary>
public readonly record struct PlacedGlyph(int CodePoint, GlyphSource Source, float X, float Advance);

/// <summary>A line of a laid-out text, in ems.</summary>
public sealed class LaidOutLine(PlacedGlyph[] glyphs, float width, float baselineFromTop)
{
    public PlacedGlyph[] Glyphs { get; } = glyphs;

    public float Width { get; } = width;

    /// <summary>Where the baseline sits below the top of the line's box, in ems; the box is one em tall.</summary>
    public float BaselineFromTop { get; } = baselineFromTop;
}

/// <summary>
/// The Urdu font and the Latin font used together: picks the font of each code point, lays text out
/// left to right exactly as given (the text arrives already shaped, in visual order), and measures it.
/// Sizes are in ems: a text of font size 40 has an em of 40 canvas pixels in both fonts, which puts
/// the two fonts' letters in proportion (both Noto fonts are drawn on the same em), and both share
/// one baseline.
/// <para>
/// Vertically, a line's box is one em tall and its middle is the middle of the letters of the font
/// the line is written in: the ink of that font's letters, measured once from the font file and
/// averaged. Every line of one font therefore has its baseline at the same height in its box, so
/// letters in a row of boxes or buttons stand on one baseline, and a row of them looks centred:
/// a letter that hangs below the baseline (ں, چ) sits a little low, a short one (ہ) a little high.
/// </para>
/// </summary>
public sealed class FontPair : ITextMeasure
{
    /// <summary>The letters whose ink sets the middle of a line in each font: the Urdu alphabet, and Latin capitals and digits.</summary>
    private const string UrduLetters = "ابپتٹثجچحخدڈذرڑزژسشصضطظعغفقکگلمنںوہھءیے";
    private const string LatinLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>The advance of a code point no font has, in ems.</summary>
    public const float MissingAdvance = 0.6f;

    private const int CacheLimit = 4096;
    private readonly Dictionary<string, LaidOutLine[]> cache = new(StringComparer.Ordinal);

    private readonly float urduBaseline;
    private readonly float latinBaseline;

    public FontPair(FontFile urdu, FontFile latin)
    {
        Urdu = urdu;
        Latin = latin;
        urduBaseline = 0.5f + MiddleOfLetters(urdu, UrduLetters);
        latinBaseline = 0.5f + MiddleOfLetters(latin, LatinLetters);
    }

    public FontFile Urdu { get; }

    public FontFile Latin { get; }

    /// <summary>The font each source draws with.</summary>
    public FontFile FontOf(GlyphSource source) => source == GlyphSource.Urdu ? Urdu : Latin;

    /// <summary>Arabic, Arabic Supplement and the Arabic presentation forms: the code points the Urdu font draws.</summary>
    public static bool IsArabicScript(int c) =>
        c is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    public static bool IsInvisible(int c) =>
        c is 0x061C or >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0xFEFF or '\r';

    /// <summary>The font of one code point: the Urdu font for Arabic script, the Latin font for the rest,
    /// the other one when the first has no glyph, and <see cref="GlyphSource.Missing"/> when neither has.</summary>
    public GlyphSource SourceOf(int c)
    {
        if (IsInvisible(c))
            return GlyphSource.Invisible;
        var (first, second) = IsArabicScript(c) ? (GlyphSource.Urdu, GlyphSource.Latin) : (GlyphSource.Latin, GlyphSource.Urdu);
        if (FontOf(first).HasGlyph(c))
            return first;
        if (FontOf(second).HasGlyph(c))
            return second;
        return GlyphSource.Missing;
    }

    /// <summary>The lines of a text, laid out in ems. The result is cached per string.</summary>
    public LaidOutLine[] Layout(string text)
    {
        if (cache.TryGetValue(text, out var lines))
            return lines;
        if (cache.Count >= CacheLimit)
            cache.Clear();
        var parts = text.Split('\n');
        lines = new LaidOutLine[parts.Length];
        var glyphs = new List<PlacedGlyph>();
        for (int i = 0; i < parts.Length; i++)
        {
            glyphs.Clear();
            float x = 0;
            bool urdu = false;
            foreach (var rune in parts[i].EnumerateRunes())
            {
                int c = rune.Value == '\t' ? ' ' : rune.Value;
                var source = SourceOf(c);
                float advance = source switch
                {
                    GlyphSource.Invisible => 0,
                    GlyphSource.Missing => MissingAdvance,
                    _ => EmAdvance(FontOf(source), c),
                };
                if (rune.Value == '\t')
                    advance *= 4;
                glyphs.Add(new PlacedGlyph(c, source, x, advance));
                x += advance;
                urdu |= source == GlyphSource.Urdu;
            }
            // A line with any Urdu in it is placed as Urdu: both fonts share its one baseline.
            lines[i] = new LaidOutLine([.. glyphs], x, urdu ? urduBaseline : latinBaseline);
        }
        cache[text] = lines;
        return lines;
    }

    public Vector2 Measure(string text, float fontSize, float lineSpacing = 0.25f)
    {
        var lines = Layout(text);
        float width = 0;
        foreach (var line in lines)
            width = MathF.Max(width, line.Width);
        return new Vector2(width * fontSize, BlockHeight(lines.Length, fontSize, lineSpacing));
    }

    /// <summary>The height of a block of lines: one em per line and the extra spacing between them.</summary>
    public static float BlockHeight(int lineCount, float fontSize, float lineSpacing) =>
        lineCount <= 0 ? 0 : fontSize * (lineCount + (lineCount - 1) * lineSpacing);

    /// <summary>Every code point of a text, for gathering what the glyph atlases must hold.</summary>
    public static IEnumerable<int> CodePointsOf(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            yield return rune.Value;
    }

    /// <summary>
    /// How far above the baseline the middle of a font's letters is, in ems: the average of the middles
    /// of their outlines. A font whose outlines cannot be read gives the middle of its ascent and descent.
    /// </summary>
    private static float MiddleOfLetters(FontFile font, string letters)
    {
        float sum = 0;
        int count = 0;
        foreach (char c in letters)
        {
            if (font.InkHeight(c) is { } ink)
            {
                sum += (ink.Bottom + ink.Top) / 2f;
                count++;
            }
        }
        float middle = count > 0 ? sum / count : (font.Ascender + font.Descender) / 2f;
        return middle / font.UnitsPerEm;
    }

    private static float EmAdvance(FontFile font, int c) => (font.Advance(c) ?? 0) / (float)font.UnitsPerEm;

    internal static string Describe(int c) => $"U+{c:X4} '{(Rune.IsValid(c) ? new Rune(c).ToString() : "?")}'";
}
