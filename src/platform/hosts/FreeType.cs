using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// The few calls of FreeType that draw a glyph by id: open a face from bytes in memory, scale it to a pixel
/// em, load a glyph's outline, and smooth-render that outline into a part of a bitmap. On Linux it is the
/// system's (libfreetype.so.6, which fontconfig already brings); on Windows the freetype.dll beside the
/// program. The structures are read at the offsets <see cref="FreeTypeLayout"/> works out for the
/// platform's sizes of C's long and of a pointer; they are part of FreeType's public, stable interface.
/// </summary>
internal static unsafe class FreeType
{
    /// <summary>The library's file, as the platform names it.</summary>
    public static string Library => OperatingSystem.IsWindows() ? "freetype.dll" : "libfreetype.so.6";

    public const int LoadNoHinting = 1 << 1;
    public const int LoadNoBitmap = 1 << 3;

    /// <summary>'outl': the glyph slot holds an outline.</summary>
    public const int OutlineFormat = 0x6F75746C;

    private const byte PixelModeGray = 2;

    private static readonly FreeTypeLayout Fields = FreeTypeLayout.Of(sizeof(CLong), sizeof(nint));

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

    /// <summary>An outline's control box, in 26.6 fixed point, y up (FreeType's positions are C longs).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Box
    {
        private CLong xMin, yMin, xMax, yMax;

        public readonly long XMin => xMin.Value;

        public readonly long YMin => yMin.Value;

        public readonly long XMax => xMax.Value;

        public readonly long YMax => yMax.Value;
    }

    /// <summary>The entry points, found once in the library; null when it cannot be loaded or lacks one.</summary>
    private sealed class Calls
    {
        public delegate* unmanaged<nint*, int> InitFreeType;
        public delegate* unmanaged<nint, int> DoneFreeType;
        public delegate* unmanaged<nint, byte*, CLong, CLong, nint*, int> NewMemoryFace;
        public delegate* unmanaged<nint, int> DoneFace;
        public delegate* unmanaged<nint, uint, uint, int> SetPixelSizes;
        public delegate* unmanaged<nint, uint, int, int> LoadGlyph;
        public delegate* unmanaged<nint, Box*, void> OutlineBox;
        public delegate* unmanaged<nint, CLong, CLong, void> OutlineTranslate;
        public delegate* unmanaged<nint, nint, Bitmap*, int> OutlineBitmap;

        public static Calls? Load()
        {
            if (!NativeLibrary.TryLoad(Library, typeof(FreeType).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out nint library)
                && !NativeLibrary.TryLoad(Library, out library))
                return null;
            nint Find(string name) => NativeLibrary.TryGetExport(library, name, out nint address) ? address : 0;
            var calls = new Calls
            {
                InitFreeType = (delegate* unmanaged<nint*, int>)Find("FT_Init_FreeType"),
                DoneFreeType = (delegate* unmanaged<nint, int>)Find("FT_Done_FreeType"),
                NewMemoryFace = (delegate* unmanaged<nint, byte*, CLong, CLong, nint*, int>)Find("FT_New_Memory_Face"),
                DoneFace = (delegate* unmanaged<nint, int>)Find("FT_Done_Face"),
                SetPixelSizes = (delegate* unmanaged<nint, uint, uint, int>)Find("FT_Set_Pixel_Sizes"),
                LoadGlyph = (delegate* unmanaged<nint, uint, int, int>)Find("FT_Load_Glyph"),
                OutlineBox = (delegate* unmanaged<nint, Box*, void>)Find("FT_Outline_Get_CBox"),
                OutlineTranslate = (delegate* unmanaged<nint, CLong, CLong, void>)Find("FT_Outline_Translate"),
                OutlineBitmap = (delegate* unmanaged<nint, nint, Bitmap*, int>)Find("FT_Outline_Get_Bitmap"),
            };
            bool complete = calls.InitFreeType != null && calls.DoneFreeType != null && calls.NewMemoryFace != null && calls.DoneFace != null
                && calls.SetPixelSizes != null && calls.LoadGlyph != null && calls.OutlineBox != null && calls.OutlineTranslate != null && calls.OutlineBitmap != null;
            return complete ? calls : null;
        }
    }

    private static readonly Lazy<Calls?> calls = new(Calls.Load);

    private static Calls Api => calls.Value ?? throw new DllNotFoundException(Missing());

    /// <summary>Why the glyphs cannot be drawn, or null when FreeType loads.</summary>
    public static string? Missing() =>
        calls.Value is not null ? null
            : OperatingSystem.IsWindows()
                ? $"FreeType ({Library}), which draws the letters, could not be loaded from the game's folder: install Qirtaly again."
                : $"FreeType ({Library}), which draws the letters, could not be loaded: install it (on Debian: sudo apt-get install libfreetype6).";

    /// <summary>One face at one pixel em, with a library of its own, so each thread may have one.</summary>
    public sealed class Face : IDisposable
    {
        private nint library, face;

        /// <summary>Opens the font's bytes (which must outlive the face) at a pixel em.</summary>
        public Face(byte* data, int length, int pixelEm)
        {
            nint made;
            int error = Api.InitFreeType(&made);
            library = made;
            if (error != 0)
                throw new InvalidOperationException($"FreeType did not start (error {error}).");
            error = Api.NewMemoryFace(library, data, new CLong(length), new CLong(0), &made);
            face = error == 0 ? made : 0;
            if (error == 0)
                error = Api.SetPixelSizes(face, 0, (uint)pixelEm);
            if (error != 0)
            {
                Dispose();
                throw new InvalidDataException($"FreeType cannot read the font (error {error}).");
            }
        }

        public long GlyphCount => ((CLong*)(face + Fields.FaceNumGlyphs))->Value;

        private nint Slot => *(nint*)(face + Fields.FaceGlyph);

        private nint Outline => Slot + Fields.SlotOutline;

        /// <summary>Loads a glyph's unhinted outline; false when it has none (a space, a bitmap-only glyph, a bad id).</summary>
        public bool Load(uint glyph)
        {
            if (glyph >= GlyphCount || Api.LoadGlyph(face, glyph, LoadNoHinting | LoadNoBitmap) != 0)
                return false;
            if (*(int*)(Slot + Fields.SlotFormat) != OutlineFormat)
                return false;
            // FT_Outline begins with its contour and point counts (two shorts).
            return ((short*)Outline)[1] > 0;
        }

        /// <summary>The loaded outline's control box, in pixels, y up.</summary>
        public Box LoadedBox()
        {
            Box box;
            Api.OutlineBox(Outline, &box);
            return box;
        }

        /// <summary>
        /// Renders the loaded outline, its origin moved to (<paramref name="x"/>, <paramref name="y"/>)
        /// in 26.6 pixels from the bottom-left corner of a part of a one-byte-a-pixel image: the part is
        /// <paramref name="width"/> by <paramref name="height"/> pixels whose top-left byte is <paramref name="topLeft"/>,
        /// its rows <paramref name="stride"/> bytes apart.
        /// </summary>
        public void Render(int x, int y, byte* topLeft, int width, int height, int stride)
        {
            Api.OutlineTranslate(Outline, new CLong(x), new CLong(y));
            var bitmap = new Bitmap { Rows = (uint)height, Width = (uint)width, Pitch = stride, Buffer = topLeft, NumGrays = 256, PixelMode = PixelModeGray };
            Api.OutlineBitmap(library, Outline, &bitmap);
        }

        public void Dispose()
        {
            if (face != 0)
                Api.DoneFace(face);
            if (library != 0)
                Api.DoneFreeType(library);
            face = library = 0;
        }
    }
}
