using System.Globalization;
using System.Numerics;
using System.Text;
using HarfBuzzSharp;
using Qirtaly.Platform.UI;
using Buffer = HarfBuzzSharp.Buffer;

namespace Qirtaly.Platform.Text;

/// <summary>The two faces Urdu can be drawn in.</summary>
public enum UrduFace : byte
{
    /// <summary>Noto Nastaliq Urdu: the hanging style Urdu readers read; the default.</summary>
    Nastaliq,

    /// <summary>Noto Naskh Arabic.</summary>
    Naskh,
}

/// <summary>
/// One glyph of a laid-out line: the font that draws it (null when no font has the character: it is
/// drawn as a hollow box), its glyph id, and its origin in ems from the start of the line on its
/// baseline, y down. <see cref="Cluster"/> is where the glyph's characters start in the line, and
/// <see cref="CodePoint"/> the first of them.
/// </summary>
public readonly record struct PlacedGlyph(FontFile? Font, uint Glyph, float X, float Y, int Cluster, int CodePoint);

/// <summary>A box of ink, y down; empty when nothing is drawn.</summary>
public readonly record struct InkBox(float Left, float Top, float Right, float Bottom)
{
    public static readonly InkBox Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => Right < Left || Bottom < Top;

    public float Width => IsEmpty ? 0 : Right - Left;

    public float Height => IsEmpty ? 0 : Bottom - Top;

    public Vector2 Centre => new((Left + Right) / 2, (Top + Bottom) / 2);

    public InkBox Union(InkBox o) => IsEmpty ? o : o.IsEmpty ? this
        : new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));

    public InkBox Offset(float x, float y) => IsEmpty ? this : new(Left + x, Top + y, Right + x, Bottom + y);

    public InkBox Scaled(float factor) => IsEmpty ? this : new(Left * factor, Top * factor, Right * factor, Bottom * factor);
}

/// <summary>A line of a laid-out text, in ems: its glyphs left to right, its advance and its ink.</summary>
public sealed class LaidOutLine(PlacedGlyph[] glyphs, float width, InkBox ink)
{
    public PlacedGlyph[] Glyphs { get; } = glyphs;

    /// <summary>How far the pen moves over the line.</summary>
    public float Width { get; } = width;

    /// <summary>The ink of the whole line, from the start of the line on its baseline.</summary>
    public InkBox Ink { get; } = ink;
}

/// <summary>
/// Where a text's lines go in its box: the em they are drawn at (the font size, or less when the
/// text's ink would not fit the box) and each line's start on its baseline, in canvas pixels from
/// the box's centre, y down; and the ink of the whole text in the same terms.
/// </summary>
public readonly struct TextArrangement(LaidOutLine[] lines, float em, float[] lefts, float firstBaseline, float pitch, InkBox ink)
{
    public LaidOutLine[] Lines { get; } = lines;

    public float Em { get; } = em;

    public InkBox Ink { get; } = ink;

    public Vector2 Origin(int line) => new(lefts[line], firstBaseline + line * pitch);
}

/// <summary>
/// The fonts text is drawn with: Urdu in Nastaliq or Naskh (<see cref="Face"/>), everything else in
/// the Latin font. A line is split into runs by direction (<see cref="Bidi"/>) and by font; each run
/// is shaped by HarfBuzz (Arabic script, the language Urdu, right to left, for Urdu), and the runs
/// are placed in the order they are read. Sizes are in ems: a text of font size 40 has an em of 40
/// canvas pixels in every font, which puts them in proportion.
/// <para>
/// A text is placed in its box by its ink, not by the fonts' lines: Nastaliq rises and falls far
/// more than Naskh, so each line is centred (or set to the left or right edge) by the ink of its
/// shaped runs, the block of lines is centred up and down by its ink, and a text whose ink would not
/// fit its box is drawn smaller until it does.
/// </para>
/// </summary>
public sealed class FontPair : ITextMeasure
{
    /// <summary>The advance of a character no font has, in ems.</summary>
    public const float MissingAdvance = 0.6f;

    /// <summary>The most air an Urdu font's exclamation mark keeps on either side of its ink, in ems.</summary>
    public const float PunctuationBearing = 0.06f;

    /// <summary>A text made smaller to fit its box shrinks in these steps, so a text that changes reuses its sizes.</summary>
    private const float FitStep = 0.05f;

    private const int CacheLimit = 4096;
    private readonly Dictionary<string, LaidOutLine[]>[] caches = [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private readonly FontFile[] urdu;
    private readonly Language urduLanguage = new("ur");

    /// <param name="nastaliq">The Nastaliq face.</param>
    /// <param name="naskh">The Naskh face (the same file as <paramref name="nastaliq"/> when there is one Urdu font).</param>
    /// <param name="latin">The font of everything that is not Arabic script.</param>
    public FontPair(FontFile nastaliq, FontFile naskh, FontFile latin)
    {
        urdu = [nastaliq, naskh];
        Latin = latin;
    }

    /// <summary>One Urdu font for both faces.</summary>
    public FontPair(FontFile urdu, FontFile latin) : this(urdu, urdu, latin)
    {
    }

    /// <summary>The face Urdu is drawn in now.</summary>
    public UrduFace Face { get; set; }

    /// <summary>The font Urdu is drawn with now.</summary>
    public FontFile Urdu => urdu[(int)Face];

    public FontFile Latin { get; }

    /// <summary>The font of each face.</summary>
    public FontFile FontOf(UrduFace face) => urdu[(int)face];

    /// <summary>Arabic, Arabic Supplement, Extended-A and the Arabic presentation forms: the code points the Urdu font draws.</summary>
    public static bool IsArabicScript(int c) =>
        c is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>The lines of a text, laid out in ems in the face drawn now. The result is cached per string.</summary>
    public LaidOutLine[] Layout(string text)
    {
        var cache = caches[(int)Face];
        if (cache.TryGetValue(text, out var lines))
            return lines;
        if (cache.Count >= CacheLimit)
            cache.Clear();
        var parts = text.Split('\n');
        lines = new LaidOutLine[parts.Length];
        using var buffer = new Buffer();
        var glyphs = new List<PlacedGlyph>();
        for (int i = 0; i < parts.Length; i++)
            lines[i] = LayoutLine(Clean(parts[i]), buffer, glyphs);
        cache[text] = lines;
        return lines;
    }

    /// <summary>A line as it is shaped: a tab is a space, a carriage return nothing.</summary>
    private static string Clean(string line)
    {
        if (line.Contains('\r'))
            line = line.Replace("\r", "", StringComparison.Ordinal);
        return line.Contains('\t') ? line.Replace('\t', ' ') : line;
    }

    private readonly record struct Run(int Start, int Length, int Level, FontFile Font);

    /// <summary>One run of a line as HarfBuzz shaped it: its glyphs left to right, positions in font units.</summary>
    internal sealed record ShapedRun(FontFile Font, int Level, uint[] Glyphs, int[] Clusters, int[] Advances, int[] XOffsets, int[] YOffsets);

    /// <summary>The runs of a line, shaped, in the order they are drawn from left to right.</summary>
    internal List<ShapedRun> ShapeLine(string line, Buffer buffer)
    {
        var shaped = new List<ShapedRun>();
        if (line.Length == 0)
            return shaped;
        var levels = new byte[line.Length];
        Bidi.Levels(line, levels);
        var runs = Runs(line, levels);
        Bidi.Reorder(runs.AsSpan(), static r => r.Level);
        foreach (var run in runs)
        {
            var font = run.Font;
            buffer.ClearContents();
            buffer.AddUtf16(line, run.Start, run.Length);
            buffer.Direction = (run.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
            if (IsUrduFont(font))
            {
                buffer.Script = Script.Arabic;
                buffer.Language = urduLanguage;
            }
            else
                buffer.GuessSegmentProperties();
            font.Shaper.Shape(buffer);
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            int n = infos.Length;
            var result = new ShapedRun(font, run.Level, new uint[n], new int[n], new int[n], new int[n], new int[n]);
            for (int g = 0; g < n; g++)
            {
                result.Glyphs[g] = infos[g].Codepoint;
                result.Clusters[g] = (int)infos[g].Cluster;
                result.Advances[g] = positions[g].XAdvance;
                result.XOffsets[g] = positions[g].XOffset;
                result.YOffsets[g] = positions[g].YOffset;
            }
            shaped.Add(result);
        }
        return shaped;
    }

    /// <summary>
    /// The glyphs of one line as the game draws them, in the format of <c>hb-shape --no-glyph-names
    /// --no-clusters</c>: glyph ids left to right, each with its offset when it has one and its advance,
    /// in font units, every run of the line one after another.
    /// </summary>
    public string Describe(string line)
    {
        using var buffer = new Buffer();
        var text = new StringBuilder("[");
        foreach (var run in ShapeLine(Clean(line), buffer))
        {
            for (int g = 0; g < run.Glyphs.Length; g++)
            {
                if (text.Length > 1)
                    text.Append('|');
                text.Append(run.Glyphs[g].ToString(CultureInfo.InvariantCulture));
                if (run.XOffsets[g] != 0 || run.YOffsets[g] != 0)
                    text.Append(CultureInfo.InvariantCulture, $"@{run.XOffsets[g]},{run.YOffsets[g]}");
                text.Append(CultureInfo.InvariantCulture, $"+{run.Advances[g]}");
            }
        }
        return text.Append(']').ToString();
    }

    private LaidOutLine LayoutLine(string line, Buffer buffer, List<PlacedGlyph> glyphs)
    {
        glyphs.Clear();
        float pen = 0;
        var ink = InkBox.Empty;
        foreach (var run in ShapeLine(line, buffer))
        {
            var font = run.Font;
            float unit = 1f / font.UnitsPerEm;
            for (int g = 0; g < run.Glyphs.Length; g++)
            {
                int cluster = run.Clusters[g];
                int codePoint = char.IsSurrogatePair(line, cluster) ? char.ConvertToUtf32(line, cluster) : line[cluster];
                float x = pen + run.XOffsets[g] * unit;
                float y = -run.YOffsets[g] * unit;
                uint glyph = run.Glyphs[g];
                if (glyph == 0 && codePoint != ' ')
                {
                    // No font has it: a hollow box takes its place.
                    glyphs.Add(new PlacedGlyph(null, 0, pen, 0, cluster, codePoint));
                    ink = ink.Union(new InkBox(pen + MissingAdvance * 0.12f, -0.7f, pen + MissingAdvance * 0.88f, 0));
                    pen += MissingAdvance;
                    continue;
                }
                float advance = run.Advances[g] * unit;
                var glyphInk = font.Ink(glyph);
                if (codePoint == '!' && IsUrduFont(font) && glyphInk is var (inkLeft, _, inkRight, _))
                {
                    // Urdu sets an exclamation mark close to its word; Nastaliq's has a fifth of an em of air on each side.
                    float trimLeft = MathF.Max(0, inkLeft * unit - PunctuationBearing);
                    float trimRight = MathF.Max(0, advance - inkRight * unit - PunctuationBearing);
                    x -= trimLeft;
                    advance -= trimLeft + trimRight;
                }
                glyphs.Add(new PlacedGlyph(font, glyph, x, y, cluster, codePoint));
                if (glyphInk is var (left, bottom, right, top))
                    ink = ink.Union(new InkBox(x + left * unit, y - top * unit, x + right * unit, y - bottom * unit));
                pen += advance;
            }
        }
        return new LaidOutLine([.. glyphs], pen, ink);
    }

    private bool IsUrduFont(FontFile font) => font == urdu[0] || font == urdu[1];

    /// <summary>
    /// The runs of a line in logical order: stretches of one level and one font. Arabic script goes to
    /// the Urdu font and letters of other scripts to the Latin font; spaces, digits, punctuation and
    /// marks go with the run they stand in (the next run's font at the start of the line), and every
    /// character goes to the other font when its own has no glyph for it.
    /// </summary>
    private Run[] Runs(string line, byte[] levels)
    {
        var urduFont = Urdu;
        var fonts = new FontFile?[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            int c = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                c = char.ConvertToUtf32(line[i], line[i + 1]);
            fonts[i] = IsArabicScript(c) ? urduFont : IsNeutral(c) ? null : Latin;
            if (c > 0xFFFF)
                fonts[++i] = fonts[i - 1];
        }
        // Neutrals take the font before them, or after them at the start of the line.
        FontFile? current = null;
        for (int i = 0; i < line.Length && current is null; i++)
            current = fonts[i];
        current ??= Latin;
        for (int i = 0; i < line.Length; i++)
        {
            if (fonts[i] is { } strong)
                current = strong;
            else
                fonts[i] = current;
        }
        // A character its font has no glyph for goes to the other one, when that one has it.
        for (int i = 0; i < line.Length; i++)
        {
            int c = char.IsSurrogatePair(line, i) ? char.ConvertToUtf32(line, i) : line[i];
            var own = fonts[i]!;
            var other = own == Latin ? urduFont : Latin;
            if (!own.HasGlyph(c) && other.HasGlyph(c) && !IsInvisible(c))
                fonts[i] = other;
            if (c > 0xFFFF)
                fonts[++i] = fonts[i - 1];
        }
        // A mark stays with its letter.
        for (int i = 1; i < line.Length; i++)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(line[i]) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                fonts[i] = fonts[i - 1];
        }

        var runs = new List<Run>();
        int start = 0;
        for (int i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && levels[i] == levels[start] && fonts[i] == fonts[start])
                continue;
            runs.Add(new Run(start, i - start, levels[start], fonts[start]!));
            start = i;
        }
        return [.. runs];
    }

    private static bool IsNeutral(int c) => c > 0xFFFF ? false : CharUnicodeInfo.GetUnicodeCategory((char)c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => false,
        _ => true,
    };

    /// <summary>Format marks (joiners, direction marks) that take no room and draw nothing.</summary>
    public static bool IsInvisible(int c) =>
        c is 0x061C or >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0xFEFF;

    /// <summary>
    /// Places a text in a box of <paramref name="box"/> canvas pixels (see the class remarks): lines one
    /// pitch apart, at least an em and <paramref name="lineSpacing"/> and enough that no line's ink
    /// meets the next one's; each line aligned by its ink; the block centred up and down by its ink;
    /// and the em made smaller, in steps, when the ink is wider or taller than the box.
    /// </summary>
    public TextArrangement Arrange(string text, float fontSize, float lineSpacing, Vector2 box, TextAlign align)
    {
        var lines = Layout(text);
        float pitch = 1 + lineSpacing;
        for (int i = 1; i < lines.Length; i++)
        {
            if (!lines[i - 1].Ink.IsEmpty && !lines[i].Ink.IsEmpty)
                pitch = MathF.Max(pitch, lines[i - 1].Ink.Bottom - lines[i].Ink.Top + lineSpacing * 0.5f);
        }
        // The block in ems, each line's ink from its own anchor.
        var block = InkBox.Empty;
        float widest = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var ink = LineInk(lines[i]);
            widest = MathF.Max(widest, ink.Width);
            block = block.Union(new InkBox(0, ink.Top + i * pitch, 0, ink.Bottom + i * pitch));
        }
        float em = fontSize;
        float fit = 1;
        if (box.X > 0 && widest * em > box.X)
            fit = MathF.Min(fit, box.X / (widest * em));
        if (box.Y > 0 && block.Height * em > box.Y)
            fit = MathF.Min(fit, box.Y / (block.Height * em));
        if (fit < 1)
            em *= MathF.Max(FitStep, MathF.Floor(fit / FitStep) * FitStep);

        float firstBaseline = block.IsEmpty ? 0 : -block.Centre.Y * em;
        var lefts = new float[lines.Length];
        var whole = InkBox.Empty;
        for (int i = 0; i < lines.Length; i++)
        {
            var ink = LineInk(lines[i]);
            lefts[i] = align switch
            {
                TextAlign.Left => -box.X / 2 - ink.Left * em,
                TextAlign.Right => box.X / 2 - ink.Right * em,
                _ => -(ink.Left + ink.Right) / 2 * em,
            };
            if (!lines[i].Ink.IsEmpty)
                whole = whole.Union(lines[i].Ink.Scaled(em).Offset(lefts[i], firstBaseline + i * pitch * em));
        }
        return new TextArrangement(lines, em, lefts, firstBaseline, pitch * em, whole);
    }

    /// <summary>True when the first letter of a text is Arabic script: it reads from the right.</summary>
    public static bool StartsRightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (char.IsLetter(c))
                return IsArabicScript(c);
        }
        return false;
    }

    /// <summary>A line's ink, or its advance on the baseline when it draws nothing (a line of spaces).</summary>
    private static InkBox LineInk(LaidOutLine line) => line.Ink.IsEmpty ? new InkBox(0, 0, line.Width, 0) : line.Ink;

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

    internal static string Describe(int c) => $"U+{c:X4} '{(Rune.IsValid(c) ? new Rune(c).ToString() : "?")}'";
}
