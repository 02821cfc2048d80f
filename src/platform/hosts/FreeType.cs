using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// The few calls of the system's FreeType (libfreetype.so.6, which fontconfig already brings) that draw
/// a glyph by id: open a face from bytes in memory, scale it to a pixel em, load a glyph's outline, and
/// smooth-render that outline into a part of a bitmap. The structures are read at the offsets FreeType 2
/// gives them on 64-bit Linux; they are part of its public, stable interface.
/// </summary>
internal static unsafe partial class FreeType
{
    private const string Library = "libfreetype.so.6";

    public const int LoadNoHinting = 1 << 1;
    public const int LoadNoBitmap = 1 << 3;

    /// <summary>'outl': the glyph slot holds an outline.</summary>
    public const int OutlineFormat = 0x6F75746C;

    private const byte PixelModeGray = 2;

    // Offsets into FT_FaceRec and FT_GlyphSlotRec (LP64).
    private const int FaceNumGlyphs = 32;
    private const int FaceGlyph = 152;
    private const int SlotFormat = 144;
    private const int SlotOutline = 200;

    [StructLayout(LayoutKind.Sequential)]
    public struct Bitmap
    {
        public uint Rows;
        public uint Width;
        public int Pitch;
        public byte* Buffer;
        public ushort NumGrays;
        public byte PixelMode;
        public byte PaletteMode;
        public nint Palette;
    }

    /// <summary>An outline's control box, in 26.6 fixed point, y up.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Box
    {
        public nint XMin, YMin, XMax, YMax;
    }

    [LibraryImport(Library, EntryPoint = "FT_Init_FreeType")]
    private static partial int InitFreeType(out nint library);

    [LibraryImport(Library, EntryPoint = "FT_Done_FreeType")]
    private static partial int DoneFreeType(nint library);

    [LibraryImport(Library, EntryPoint = "FT_New_Memory_Face")]
    private static partial int NewMemoryFace(nint library, byte* data, nint size, nint faceIndex, out nint face);

    [LibraryImport(Library, EntryPoint = "FT_Done_Face")]
    private static partial int DoneFace(nint face);

    [LibraryImport(Library, EntryPoint = "FT_Set_Pixel_Sizes")]
    private static partial int SetPixelSizes(nint face, uint width, uint height);

    [LibraryImport(Library, EntryPoint = "FT_Load_Glyph")]
    private static partial int LoadGlyph(nint face, uint glyph, int flags);

    [LibraryImport(Library, EntryPoint = "FT_Outline_Get_CBox")]
    private static partial void OutlineBox(nint outline, out Box box);

    [LibraryImport(Library, EntryPoint = "FT_Outline_Translate")]
    private static partial void OutlineTranslate(nint outline, nint x, nint y);

    [LibraryImport(Library, EntryPoint = "FT_Outline_Get_Bitmap")]
    private static partial int OutlineBitmap(nint library, nint outline, Bitmap* bitmap);

    /// <summary>Why the glyphs cannot be drawn, or null when FreeType loads.</summary>
    public static string? Missing() =>
        NativeLibrary.TryLoad(Library, out _) ? null
            : "FreeType (libfreetype.so.6), which draws the letters, could not be loaded: install it (on Debian: sudo apt-get install libfreetype6).";

    /// <summary>One face at one pixel em, with a library of its own, so each thread may have one.</summary>
    public sealed class Face : IDisposable
    {
        private nint library, face;

        /// <summary>Opens the font's bytes (which must outlive the face) at a pixel em.</summary>
        public Face(byte* data, int length, int pixelEm)
        {
            int error = InitFreeType(out library);
            if (error != 0)
                throw new InvalidOperationException($"FreeType did not start (error {error}).");
            error = NewMemoryFace(library, data, length, 0, out face);
            if (error == 0)
                error = SetPixelSizes(face, 0, (uint)pixelEm);
            if (error != 0)
            {
                Dispose();
                throw new InvalidDataException($"FreeType cannot read the font (error {error}).");
            }
        }

        public long GlyphCount => (long)*(nint*)(face + FaceNumGlyphs);

        private nint Slot => *(nint*)(face + FaceGlyph);

        private nint Outline => Slot + SlotOutline;

        /// <summary>Loads a glyph's unhinted outline; false when it has none (a space, a bitmap-only glyph, a bad id).</summary>
        public bool Load(uint glyph)
        {
            if (glyph >= GlyphCount || LoadGlyph(face, glyph, LoadNoHinting | LoadNoBitmap) != 0)
                return false;
            if (*(int*)(Slot + SlotFormat) != OutlineFormat)
                return false;
            // FT_Outline begins with its contour and point counts (two shorts).
            return ((short*)Outline)[1] > 0;
        }

        /// <summary>The loaded outline's control box, in pixels, y up.</summary>
        public Box LoadedBox()
        {
            OutlineBox(Outline, out var box);
            return box;
        }

        /// <summary>
        /// Renders the loaded outline, its origin moved to (<paramref name="x"/>, <paramref name="y"/>)
        /// in 26.6 pixels from the bottom-left corner of a part of a one-byte-a-pixel image: the part is
        /// <paramref name="width"/> by <paramref name="height"/> pixels whose top-left byte is <paramref name="topLeft"/>,
        /// its rows <paramref name="stride"/> bytes apart.
        /// </summary>
        public void Render(nint x, nint y, byte* topLeft, int width, int height, int stride)
        {
            OutlineTranslate(Outline, x, y);
            var bitmap = new Bitmap { Rows = (uint)height, Width = (uint)width, Pitch = stride, Buffer = topLeft, NumGrays = 256, PixelMode = PixelModeGray };
            OutlineBitmap(library, Outline, &bitmap);
        }

        public void Dispose()
        {
            if (face != 0)
                DoneFace(face);
            if (library != 0)
                DoneFreeType(library);
            face = library = 0;
        }
    }
}
