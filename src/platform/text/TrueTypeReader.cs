using System.Buffers.Binary;

namespace Qirtaly.Platform.Text;

/// <summary>
/// Checks a TrueType font file before any native code reads it. HarfBuzz shapes with it and FreeType
/// draws its outlines; both are hardened against damaged files, but a file the game cannot use should
/// be a clear error at start-up, not a garbled or empty text, so every structure they will read is
/// walked here first, bounded: the table directory, the tables a font must have, every glyph's
/// outline (points, flags, coordinates, the parts of a composite) and every character map's bounds.
/// A file that fails is refused with <see cref="InvalidDataException"/>. What the font says (its
/// glyphs, advances and boxes) is then read by HarfBuzz, not here.
/// </summary>
internal sealed class TrueTypeReader
{
    /// <summary>More points than any real glyph has; a composite that adds up to more is damaged.</summary>
    public const int MaxGlyphPoints = 1 << 16;

    /// <summary>Composite glyphs nest a few levels at most; deeper nesting is a loop or damage.</summary>
    public const int MaxCompositeDepth = 16;

    private readonly string path;
    private readonly byte[] data;
    private readonly int numTables;
    private readonly int glyphCount;
    private readonly int locaOffset;
    private readonly bool longOffsets;
    private readonly (int Offset, int Length) glyf;
    private readonly GlyphOutline?[] outlines;
    private readonly bool[] visiting;

    private TrueTypeReader(string path, byte[] data)
    {
        this.path = path;
        this.data = data;
        if (data.Length < 12)
            throw Damaged("it is too short to hold a table directory");
        uint tag = U32(0);
        if (tag == 0x74746366) // 'ttcf'
            throw new InvalidDataException($"'{path}' is a font collection (.ttc); the game reads single fonts. Give one .ttf file instead.");
        if (tag == 0x4F54544F) // 'OTTO'
            throw new InvalidDataException($"'{path}' has PostScript (CFF) outlines; the game checks TrueType outlines only. Give a .ttf font instead.");
        if (tag != 0x00010000 && tag != 0x74727565) // 1.0, 'true'
            throw new InvalidDataException($"'{path}' is not a TrueType or OpenType font.");
        numTables = U16(4);
        if (12L + 16L * numTables > data.Length)
            throw Damaged("its table directory runs past the end of the file");
        for (int i = 0; i < numTables; i++)
        {
            int record = 12 + i * 16;
            long end = (long)U32(record + 8) + U32(record + 12);
            if (end > data.Length)
                throw Damaged($"its '{TagName(record)}' table runs past the end of the file");
        }

        var head = Needed(0x68656164, "head", 54);
        var hhea = Needed(0x68686561, "hhea", 36);
        var maxp = Needed(0x6D617870, "maxp", 6);
        Hmtx = Needed(0x686D7478, "hmtx", 0);
        Cmap = Needed(0x636D6170, "cmap", 4);
        if (Find(0x676C7966).Offset < 0) // 'glyf'
            throw new InvalidDataException($"'{path}' has no TrueType outlines ('glyf' table); the game checks TrueType outlines only. Give a .ttf font instead.");
        glyf = Needed(0x676C7966, "glyf", 0);
        var loca = Needed(0x6C6F6361, "loca", 0);

        UnitsPerEm = U16(head.Offset + 18);
        if (UnitsPerEm is < 16 or > 16384)
            throw new InvalidDataException($"'{path}' gives an em square of {UnitsPerEm} units.");
        int locaFormat = S16(head.Offset + 50);
        if (locaFormat is not (0 or 1))
            throw Damaged($"its glyph index format is {locaFormat}, not 0 or 1");
        longOffsets = locaFormat == 1;
        locaOffset = loca.Offset;

        glyphCount = U16(maxp.Offset + 4);
        if (glyphCount == 0)
            throw Damaged("it says it has no glyphs");
        if (loca.Length < (long)(glyphCount + 1) * (longOffsets ? 4 : 2))
            throw Damaged("its glyph index is shorter than its glyph count");

        Ascender = S16(hhea.Offset + 4);
        Descender = S16(hhea.Offset + 6);
        LineGap = S16(hhea.Offset + 8);
        MetricCount = U16(hhea.Offset + 34);
        if (Ascender <= Descender)
            throw Damaged($"its line has no height (ascender {Ascender}, descender {Descender})");
        if (MetricCount == 0 || MetricCount > glyphCount)
            throw Damaged($"it gives {MetricCount} glyph advances for {glyphCount} glyphs");
        if (Hmtx.Length < 4L * MetricCount + 2L * (glyphCount - MetricCount))
            throw Damaged("its glyph advances are cut short");

        outlines = new GlyphOutline?[glyphCount];
        visiting = new bool[glyphCount];
        for (int glyph = 0; glyph < glyphCount; glyph++)
            Outline(glyph, 0);
        CheckCharacterMaps();
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    public int MetricCount { get; }

    public (int Offset, int Length) Hmtx { get; }

    private (int Offset, int Length) Cmap { get; }

    /// <summary>Checks a whole font file (see the class remarks).</summary>
    public static TrueTypeReader Read(string path, byte[] data) => new(path, data);

    // The facts of one glyph's outline, once its every byte has been checked.
    private sealed record GlyphOutline(int Points, bool Empty, short XMin, short YMin, short XMax, short YMax);

    private InvalidDataException Damaged(string what) => new($"'{path}' is not a readable TrueType or OpenType font: it is cut short or damaged ({what}).");

    private string TagName(int record) => string.Concat(data.AsSpan(record, 4).ToArray().Select(b => b is >= 0x20 and < 0x7F ? (char)b : '?'));

    private (int Offset, int Length) Find(uint wanted)
    {
        // The first record with the tag.
        for (int i = 0; i < numTables; i++)
        {
            int record = 12 + i * 16;
            if (U32(record) == wanted)
                return ((int)U32(record + 8), (int)U32(record + 12));
        }
        return (-1, 0);
    }

    private (int Offset, int Length) Needed(uint tag, string name, int least)
    {
        var table = Find(tag);
        if (table.Offset < 0)
            throw new InvalidDataException($"'{path}' has no '{name}' table.");
        if (table.Length < least)
            throw Damaged($"its '{name}' table is {table.Length} bytes, fewer than the {least} it must have");
        return table;
    }

    /// <summary>Every character map the file lists lies inside the 'cmap' table, with the arrays of the formats that have them.</summary>
    private void CheckCharacterMaps()
    {
        int records = CmapU16(Cmap.Offset + 2);
        for (int i = 0; i < records; i++)
        {
            int record = Cmap.Offset + 4 + i * 8;
            long offset = CmapU32(record + 4);
            if (offset + 4 > Cmap.Length)
                throw Damaged("its character map points outside its table");
            int table = Cmap.Offset + (int)offset;
            switch (CmapU16(table))
            {
                case 4:
                    int segments = CmapU16(table + 6) / 2;
                    CmapU16(table + 14 + segments * 8); // the four arrays of segments end before this
                    break;
                case 12:
                    long groups = CmapU32(table + 12);
                    if (16 + groups * 12 > Cmap.Offset + (long)Cmap.Length - table)
                        throw Damaged("its character map's groups run past the end of its table");
                    break;
            }
        }
    }

    private GlyphOutline Outline(int glyph, int depth)
    {
        if (outlines[glyph] is { } known)
            return known;
        if (visiting[glyph] || depth > MaxCompositeDepth)
            throw Damaged($"glyph {glyph} is made of itself");
        visiting[glyph] = true;
        var outline = ReadOutline(glyph, depth);
        visiting[glyph] = false;
        outlines[glyph] = outline;
        return outline;
    }

    private GlyphOutline ReadOutline(int glyph, int depth)
    {
        long first = longOffsets ? U32(locaOffset + glyph * 4) : U16(locaOffset + glyph * 2) * 2L;
        long next = longOffsets ? U32(locaOffset + glyph * 4 + 4) : U16(locaOffset + glyph * 2 + 2) * 2L;
        if (first > next || next > glyf.Length)
            throw Damaged($"glyph {glyph} lies outside the 'glyf' table");
        if (first == next)
            return new GlyphOutline(0, true, 0, 0, 0, 0);
        var bytes = new GlyphBytes(this, glyph, glyf.Offset + (int)first, glyf.Offset + (int)next);
        int contours = (short)bytes.U16(0);
        short xMin = (short)bytes.U16(2), yMin = (short)bytes.U16(4), xMax = (short)bytes.U16(6), yMax = (short)bytes.U16(8);
        if (xMin > xMax || yMin > yMax)
            throw Damaged($"glyph {glyph} has a box turned inside out");
        return contours >= 0
            ? SimpleOutline(bytes, contours, xMin, yMin, xMax, yMax)
            : CompositeOutline(bytes, depth, xMin, yMin, xMax, yMax);
    }

    private GlyphOutline SimpleOutline(GlyphBytes bytes, int contours, short xMin, short yMin, short xMax, short yMax)
    {
        if (contours == 0)
            return new GlyphOutline(0, false, xMin, yMin, xMax, yMax);
        int previous = -1, lastStart = 0;
        for (int i = 0; i < contours; i++)
        {
            int end = bytes.U16(10 + i * 2);
            if (end <= previous)
                throw Damaged($"glyph {bytes.Glyph} has contours out of order");
            lastStart = previous + 1;
            previous = end;
        }
        int points = previous + 1;
        int at = 10 + contours * 2;
        at += 2 + bytes.U16(at); // the instructions
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte flag = bytes.U8(at++);
            int repeat = (flag & 8) != 0 ? bytes.U8(at++) : 0;
            for (int r = 0; r <= repeat && i < points; r++)
                flags[i++] = flag;
        }
        // An outline reader looks one point ahead when a contour starts off the curve.
        if (lastStart == points - 1 && (flags[points - 1] & 1) == 0)
            throw Damaged($"glyph {bytes.Glyph} ends with a contour of one point off the curve");
        SkipCoordinates(bytes, flags, ref at, 2, 16);
        SkipCoordinates(bytes, flags, ref at, 4, 32);
        return new GlyphOutline(points + 2 * contours, false, xMin, yMin, xMax, yMax);
    }

    // One axis of a simple glyph's points: a byte or two per point, or none when it repeats the last.
    private static void SkipCoordinates(GlyphBytes bytes, byte[] flags, ref int at, int shortBit, int sameBit)
    {
        foreach (byte flag in flags)
        {
            if ((flag & shortBit) != 0)
                bytes.U8(at++);
            else if ((flag & sameBit) == 0)
            {
                bytes.U16(at);
                at += 2;
            }
        }
    }

    private GlyphOutline CompositeOutline(GlyphBytes bytes, int depth, short xMin, short yMin, short xMax, short yMax)
    {
        int at = 10, points = 0;
        bool more = true;
        while (more)
        {
            int flags = bytes.U16(at);
            int part = bytes.U16(at + 2);
            at += 4;
            at += (flags & 1) != 0 ? 4 : 2; // the offsets
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0; // the scale
            bytes.Require(at);
            if (part >= glyphCount)
                throw Damaged($"glyph {bytes.Glyph} is made of glyph {part}, past its {glyphCount} glyphs");
            var inner = Outline(part, depth + 1);
            points += inner.Points;
            if (points > MaxGlyphPoints)
                throw Damaged($"glyph {bytes.Glyph} adds up to more than {MaxGlyphPoints} points");
            more = (flags & 0x20) != 0;
        }
        return new GlyphOutline(points, false, xMin, yMin, xMax, yMax);
    }

    /// <summary>The bytes of one glyph: every read is checked to stay inside them.</summary>
    private readonly struct GlyphBytes(TrueTypeReader font, int glyph, int start, int end)
    {
        public int Glyph => glyph;

        /// <summary>Checks that the first <paramref name="length"/> bytes are all inside the glyph.</summary>
        public void Require(int length)
        {
            if (start + length > end)
                throw font.Damaged($"glyph {glyph} runs past its own bytes");
        }

        public byte U8(int at) => start + at < end ? font.data[start + at] : throw font.Damaged($"glyph {glyph} runs past its own bytes");

        public ushort U16(int at) => start + at + 2 <= end ? font.U16(start + at) : throw font.Damaged($"glyph {glyph} runs past its own bytes");
    }

    private ushort CmapU16(int at) =>
        at >= Cmap.Offset && (long)at + 2 <= (long)Cmap.Offset + Cmap.Length ? U16(at) : throw Damaged("its character map points outside its table");

    private uint CmapU32(int at) =>
        at >= Cmap.Offset && (long)at + 4 <= (long)Cmap.Offset + Cmap.Length ? U32(at) : throw Damaged("its character map points outside its table");

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
