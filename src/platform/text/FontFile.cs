using System.Buffers.Binary;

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
    private readonly OutlineTables outlines;

    /// <summary>Where the TrueType outlines are: the glyph index table and the glyph data. Null offsets when the font has none (CFF outlines).</summary>
    private readonly record struct OutlineTables(int Loca, int LocaLength, bool LongOffsets, int Glyf)
    {
        public static readonly OutlineTables None = new(-1, 0, false, -1);
    }

    private FontFile(string path, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap, int xHeight, int capHeight,
        Dictionary<int, int> glyphOfCodePoint, ushort[] advances, OutlineTables outlines)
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
        this.outlines = outlines;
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
    /// null when the font has no glyph for it, the glyph draws nothing, or its outlines are not TrueType ones.
    /// </summary>
    public (int Bottom, int Top)? InkHeight(int codePoint)
    {
        if (outlines.Glyf < 0 || !glyphOfCodePoint.TryGetValue(codePoint, out int glyph))
            return null;
        int entry = outlines.LongOffsets ? 4 : 2;
        if ((glyph + 2) * entry > outlines.LocaLength)
            return null;
        int at = outlines.Loca + glyph * entry;
        int start = outlines.LongOffsets ? (int)U32(Data, at) : U16(Data, at) * 2;
        int end = outlines.LongOffsets ? (int)U32(Data, at + entry) : U16(Data, at + entry) * 2;
        // A glyph's data starts with its contour count and its box: x min, y min, x max, y max.
        if (end - start < 10 || start < 0 || outlines.Glyf + start + 10 > Data.Length)
            return null;
        int box = outlines.Glyf + start;
        return (S16(Data, box + 4), S16(Data, box + 8));
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a font this reader understands.</summary>
    public static FontFile Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        try
        {
            return Parse(path, data);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"'{path}' is not a readable TrueType or OpenType font: it is cut short or damaged.", ex);
        }
    }

    private static FontFile Parse(string path, byte[] data)
    {
        var span = data.AsSpan();
        int fontStart = 0;
        uint tag = U32(span, 0);
        if (tag == 0x74746366) // 'ttcf': a collection; take its first font
        {
            fontStart = (int)U32(span, 12);
            tag = U32(span, fontStart);
        }
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException($"'{path}' is not a TrueType or OpenType font.");

        int tableCount = U16(span, fontStart + 4);
        // The table directory is read with plain tag compares: a start-up path, kept free of collections.
        (int offset, int length) Table(uint wanted)
        {
            for (int i = 0; i < tableCount; i++)
            {
                int record = fontStart + 12 + i * 16;
                if (U32(data, record) == wanted)
                    return ((int)U32(data, record + 8), (int)U32(data, record + 12));
            }
            return (-1, 0);
        }
        (int offset, int length) Needed(uint wanted, string name)
        {
            var table = Table(wanted);
            return table.offset >= 0 ? table : throw new InvalidDataException($"'{path}' has no '{name}' table.");
        }

        var headTable = Needed(0x68656164, "head");
        var hheaTable = Needed(0x68686561, "hhea");
        var hmtxTable = Needed(0x686D7478, "hmtx");
        var cmapTable = Needed(0x636D6170, "cmap");

        int head = headTable.offset;
        int unitsPerEm = U16(span, head + 18);
        bool longOffsets = S16(span, head + 50) == 1;
        int hhea = hheaTable.offset;
        int ascender = S16(span, hhea + 4);
        int descender = S16(span, hhea + 6);
        int lineGap = S16(span, hhea + 8);
        int metricCount = U16(span, hhea + 34);

        int xHeight = 0, capHeight = 0;
        var os2 = Table(0x4F532F32); // 'OS/2'
        if (os2.offset >= 0 && U16(span, os2.offset) >= 2 && os2.length >= 90)
        {
            xHeight = S16(span, os2.offset + 86);
            capHeight = S16(span, os2.offset + 88);
        }

        int hmtx = hmtxTable.offset;
        var advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++)
            advances[i] = U16(span, hmtx + i * 4);

        var loca = Table(0x6C6F6361); // 'loca'
        var glyf = Table(0x676C7966); // 'glyf'
        var outlines = loca.offset >= 0 && glyf.offset >= 0 && loca.offset + loca.length <= data.Length ? new OutlineTables(loca.offset, loca.length, longOffsets, glyf.offset) : OutlineTables.None;

        var map = ReadCharacterMap(span, cmapTable.offset);
        if (unitsPerEm <= 0)
            throw new InvalidDataException($"'{path}' gives an em square of {unitsPerEm} units.");
        return new FontFile(path, data, unitsPerEm, ascender, descender, lineGap, xHeight, capHeight, map, advances, outlines);
    }

    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> span, int cmap)
    {
        int count = U16(span, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(span, record), encoding = U16(span, record + 2);
            int subtable = cmap + (int)U32(span, record + 4);
            int format = U16(span, subtable);
            // A full Unicode map (format 12) beats the Basic Multilingual Plane one (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = subtable;
            }
        }
        var map = new Dictionary<int, int>();
        if (best < 0)
            return map;
        if (U16(span, best) == 12)
        {
            uint groups = U32(span, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                uint first = U32(span, at), last = U32(span, at + 4), glyph = U32(span, at + 8);
                for (uint c = first; c <= last && c <= 0x10FFFF; c++)
                {
                    int id = (int)(glyph + (c - first));
                    if (id != 0)
                        map[(int)c] = id;
                }
            }
            return map;
        }
        int segments = U16(span, best + 6) / 2;
        int ends = best + 14;
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(span, ends + s * 2), start = U16(span, starts + s * 2);
            int delta = S16(span, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(span, rangeOffsetAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int id;
                if (rangeOffset == 0)
                    id = (c + delta) & 0xFFFF;
                else
                {
                    int glyphAt = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    id = U16(span, glyphAt);
                    if (id != 0)
                        id = (id + delta) & 0xFFFF;
                }
                if (id != 0)
                    map[c] = id;
            }
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
