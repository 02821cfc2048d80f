/*
 * Takes a font's bytes and damages them in one named way, so that tests can see how loading
 * reacts. Damage picks its case by an exact string, finds the place through Table and the glyph
 * index, and writes big-endian values with SetU16 and SetU32. Edits go straight into the array
 * given to the constructor, but cutting puts a shorter copy in Data, so callers read Data after
 * Damage returns.
 */
using System.Buffers.Binary;
using System.Text;

namespace Qirtaly.Tests.Platform.Text;

/// <summary>A font file's bytes, with the table directory, the glyph index and the glyphs found, to damage them in chosen places.</summary>
internal sealed class FontBytes(byte[] data)
{
    public byte[] Data { get; private set; } = data;

    public (int Offset, int Length) Table(string tag)
    {
        // The table count is at byte 4 and the 16-byte records follow the 12-byte header. The
        // third record (i = 2) starts at 44, with its offset at 52 and its length at 56.
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (Encoding.ASCII.GetString(Data, record, 4) == tag)
                return ((int)U32(record + 8), (int)U32(record + 12));
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    private int GlyphCount => U16(Table("maxp").Offset + 4);

    private bool LongOffsets => U16(Table("head").Offset + 50) == 1;

    /// <summary>
    /// Short entries hold half the offset, so a stored 150 means byte 300; long entries hold it
    /// whole. The result counts from the start of glyf, not of the file.
    /// </summary>
    private int Loca(int glyph) => LongOffsets ? (int)U32(Table("loca").Offset + glyph * 4) : U16(Table("loca").Offset + glyph * 2) * 2;

    private void SetLoca(int glyph, int offset)
    {
        if (LongOffsets)
            SetU32(Table("loca").Offset + glyph * 4, (uint)offset);
        else
            SetU16(Table("loca").Offset + glyph * 2, (ushort)(offset / 2));
    }

    /// <summary>The file offset of every glyph that has an outline.</summary>
    private IEnumerable<(int Glyph, int At)> Glyphs()
    {
        int glyf = Table("glyf").Offset;
        for (int g = 0; g < GlyphCount; g++)
        {
            // A glyph ends where the next begins, so equal offsets mean no outline, and the index
            // has one entry more than there are glyphs.
            if (Loca(g) != Loca(g + 1))
                yield return (g, glyf + Loca(g));
        }
    }

    public void Damage(string damage)
    {
        switch (damage)
        {
            case "cut to 20000 bytes":
                Data = Data[..20000];
                break;
            case "glyphs past the glyph table":
                int end = Table("glyf").Length;
                for (int g = 1; g <= GlyphCount; g++)
                    SetLoca(g, end + 2 * g);
                break;
            case "composite glyphs made of themselves":
                // A negative contour count marks a composite; its first component's glyph number
                // is 12 bytes in, after the header and the flags. ToList ends the search before
                // the first write.
                foreach (var (g, at) in Glyphs().Where(x => (short)U16(x.At) < 0).ToList())
                    SetU16(at + 12, (ushort)g);
                break;
            case "contours out of order":
                foreach (var (_, at) in Glyphs().Where(x => (short)U16(x.At) >= 2).ToList())
                    SetU16(at + 10, (ushort)(U16(at + 12) + 1));
                break;
            case "instructions longer than the glyph":
                // The instruction length follows the contour end points, two bytes each: with 3
                // contours it is at byte 16.
                foreach (var (_, at) in Glyphs().Where(x => (short)U16(x.At) > 0).ToList())
                    SetU16(at + 10 + 2 * U16(at), 0xFFFF);
                break;
            case "character map pointing outside":
                var cmap = Table("cmap");
                for (int i = 0; i < U16(cmap.Offset + 2); i++)
                    SetU32(cmap.Offset + 4 + i * 8 + 4, (uint)cmap.Length + 16);
                break;
            case "no glyph advances":
                SetU16(Table("hhea").Offset + 34, 0);
                break;
            case "unknown glyph index format":
                SetU16(Table("head").Offset + 50, 2);
                break;
            case "a line of no height":
                SetU16(Table("hhea").Offset + 6, U16(Table("hhea").Offset + 4));
                break;
            case "a font collection":
                Encoding.ASCII.GetBytes("ttcf").CopyTo(Data, 0);
                break;
            case "PostScript outlines":
                Encoding.ASCII.GetBytes("OTTO").CopyTo(Data, 0);
                break;
            case "glyph boxes taller than the line":
                // With an ascender of 1069 and a descender of -634 the line is 1703 units, so each
                // box's top is put 1704 above its bottom.
                int line = (short)U16(Table("hhea").Offset + 4) - (short)U16(Table("hhea").Offset + 6);
                foreach (var (_, at) in Glyphs().ToList())
                    SetU16(at + 8, (ushort)((short)U16(at + 4) + line + 1));
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(at));

    private void SetU16(int at, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(Data.AsSpan(at), value);

    private void SetU32(int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(Data.AsSpan(at), value);
}
