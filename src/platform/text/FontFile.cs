using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Qirtaly.Platform.Text;

/// <summary>
/// A TrueType font file the game draws with: its bytes, checked before any native code reads them
/// (<see cref="TrueTypeReader"/>), and HarfBuzz's font made of them, which shapes text and tells
/// which characters have a glyph and how far each glyph's ink reaches. The bytes stay pinned for the
/// life of the process, so HarfBuzz and the rasteriser read the one copy without copying it.
/// </summary>
public sealed class FontFile
{
    private readonly GCHandle pin;

    private FontFile(string path, byte[] data, TrueTypeReader checkedFont)
    {
        Path = path;
        Data = data;
        UnitsPerEm = checkedFont.UnitsPerEm;
        Ascender = checkedFont.Ascender;
        Descender = checkedFont.Descender;
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        // Never released: a font is kept for the life of the process once it is loaded.
        var blob = new Blob(pin.AddrOfPinnedObject(), data.Length, MemoryMode.ReadOnly);
        var face = new Face(blob, 0);
        Shaper = new HarfBuzzSharp.Font(face);
        Shaper.SetFunctionsOpenType();
        // Positions come out in font units.
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
    }

    public string Path { get; }

    /// <summary>The whole file as read, so the rasteriser can use the same bytes instead of reading the file again.</summary>
    internal byte[] Data { get; }

    /// <summary>Where <see cref="Data"/> is pinned.</summary>
    internal nint Address => pin.AddrOfPinnedObject();

    /// <summary>HarfBuzz's font of this file, at a scale of one unit per font unit.</summary>
    internal HarfBuzzSharp.Font Shaper { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (the horizontal header's ascender).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units, negative (the horizontal header's descender).</summary>
    public int Descender { get; }

    /// <summary>True when the font's character map gives the code point a glyph.</summary>
    public bool HasGlyph(int codePoint) => Shaper.TryGetNominalGlyph(codePoint, out uint glyph) && glyph != 0;

    /// <summary>
    /// How far a glyph's ink reaches from its origin, in font units, y up: left, bottom, right, top.
    /// Null when it draws nothing.
    /// </summary>
    public (int Left, int Bottom, int Right, int Top)? Ink(uint glyph)
    {
        if (!Shaper.TryGetGlyphExtents(glyph, out var extents) || extents.Width == 0 || extents.Height == 0)
            return null;
        int left = extents.XBearing, right = extents.XBearing + extents.Width;
        int top = extents.YBearing, bottom = extents.YBearing + extents.Height; // the height is negative
        return (Math.Min(left, right), Math.Min(top, bottom), Math.Max(left, right), Math.Max(top, bottom));
    }

    /// <summary>Font files larger than this are refused: real fonts are a few megabytes at most.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>
    /// Reads a font file and checks it (see <see cref="TrueTypeReader"/>); throws <see cref="InvalidDataException"/>
    /// when it is not a font the game can use or is damaged, and <see cref="IOException"/> when it is not a
    /// regular file or is larger than <see cref="MaxFileBytes"/>.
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
        return new FontFile(path, data, font);
    }
}
