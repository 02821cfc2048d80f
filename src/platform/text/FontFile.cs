namespace Qirtaly.Platform.Text;

/// <summary>
/// The few facts about a TrueType or OpenType font file that text layout needs: the em square,
/// ascent and descent, x-height and cap height, which code points have a glyph, how far each one
/// advances and how high its outline reaches. Read straight from the file's tables, so measuring
/// needs no window.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, int> glyphOfCodePoint;
    private readonly ushort[] advances;
    private readonly Dictionary<int, (int Bottom, int Top)> inkHeights;

    private FontFile(string path, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap, int xHeight, int capHeight,
        Dictionary<int, int> glyphOfCodePoint, ushort[] advances, Dictionary<int, (int Bottom, int Top)> inkHeights)
    {
        Path = path;
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        XHeight = xHeight;
        CapHeight = capHeight;
        this.glyphOfCodePoint = glyphOfCodePoint;
        this.advances = advances;
        this.inkHeights = inkHeights;
    }

    public string Path { get; }

    /// <summary>The whole file as read, so the rasteriser can use the same bytes instead of reading the file again.</summary>
    internal byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (the horizontal header's ascender).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units, negative (the horizontal header's descender).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Height of a lower-case x in font units; 0 when the font does not say.</summary>
    public int XHeight { get; }

    /// <summary>Height of a capital letter in font units; 0 when the font does not say.</summary>
    public int CapHeight { get; }

    public IEnumerable<int> CodePoints => glyphOfCodePoint.Keys;

    public bool HasGlyph(int codePoint) => glyphOfCodePoint.ContainsKey(codePoint);

    /// <summary>The advance of a code point's glyph in font units, or null when the font has no glyph for it.</summary>
    public int? Advance(int codePoint)
    {
        if (!glyphOfCodePoint.TryGetValue(codePoint, out int glyph))
            return null;
        // Glyphs past the last long metric share its advance.
        return advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];
    }

    /// <summary>
    /// The lowest and the highest point of a code point's outline, in font units above the baseline;
    /// null when the font has no glyph for it or the glyph draws nothing.
    /// </summary>
    public (int Bottom, int Top)? InkHeight(int codePoint) =>
        glyphOfCodePoint.TryGetValue(codePoint, out int glyph) && inkHeights.TryGetValue(glyph, out var ink) ? ink : null;

    /// <summary>Font files larger than this are refused: real fonts are a few megabytes at most.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>
    /// Reads a font file and checks every table the rasteriser reads; throws <see cref="InvalidDataException"/>
    /// when it is not a font this reader understands or is damaged, and <see cref="IOException"/> when it is
    /// not a regular file or is larger than <see cref="MaxFileBytes"/>.
    /// </summary>
    public static FontFile Load(string path)
    {
        byte[] data = Services.FileChecks.ReadAtMost(path, MaxFileBytes, "a font file");
        TrueTypeReader font;
        try
        {
            font = TrueTypeReader.Read(path, data);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"'{path}' is not a readable TrueType or OpenType font: it is cut short or damaged.", ex);
        }
        var advances = new ushort[font.MetricCount];
        for (int i = 0; i < advances.Length; i++)
            advances[i] = font.Advance(i);
        return new FontFile(path, data, font.UnitsPerEm, font.Ascender, font.Descender, font.LineGap, font.XHeight, font.CapHeight,
            font.CodePoints, advances, font.InkHeights());
    }
}
