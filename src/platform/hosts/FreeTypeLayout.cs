namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Where FreeType keeps the fields the host reads, worked out as a C compiler lays out FT_FaceRec and
/// FT_GlyphSlotRec from the sizes of C's long (FT_Long, FT_Pos, FT_Fixed) and of a pointer: 64-bit Linux
/// has 8-byte longs, 64-bit Windows 4-byte ones, and every field after the first long moves with them.
/// </summary>
internal readonly record struct FreeTypeLayout(int FaceNumGlyphs, int FaceGlyph, int SlotFormat, int SlotOutline)
{
    public static FreeTypeLayout Of(int longSize, int pointerSize)
    {
        const int Int = 4, Short = 2;
        int P = pointerSize, L = longSize;

        var face = new Fields();
        face.Skip(4, L); // num_faces, face_index, face_flags, style_flags
        int numGlyphs = face.Add(L);
        face.Skip(2, P); // family_name, style_name
        face.Add(Int); // num_fixed_sizes
        face.Add(P); // available_sizes
        face.Add(Int); // num_charmaps
        face.Add(P); // charmaps
        face.Skip(2, P); // generic: data, finalizer
        face.Skip(4, L); // bbox
        face.Skip(8, Short); // units_per_EM, ascender, descender, height, max advances, underline
        int glyph = face.Add(P);

        var slot = new Fields();
        slot.Skip(3, P); // library, face, next
        slot.Add(Int); // glyph_index
        slot.Skip(2, P); // generic
        slot.Skip(8, L); // metrics
        slot.Skip(2, L); // linearHoriAdvance, linearVertAdvance
        slot.Skip(2, L); // advance
        int format = slot.Add(Int);
        // FT_Bitmap: rows, width, pitch, buffer, num_grays, pixel_mode, palette_mode, palette; aligned as its pointers.
        slot.Align(P);
        slot.Skip(3, Int);
        slot.Add(P);
        slot.Add(Short);
        slot.Skip(2, 1);
        slot.Add(P);
        slot.Skip(2, Int); // bitmap_left, bitmap_top
        slot.Align(P); // FT_Outline holds pointers
        int outline = slot.Add(Short);
        return new FreeTypeLayout(numGlyphs, glyph, format, outline);
    }

    /// <summary>Fields laid out one after another, each at the next multiple of its size.</summary>
    private sealed class Fields
    {
        private int offset;

        public int Add(int size)
        {
            Align(size);
            int at = offset;
            offset += size;
            return at;
        }

        public void Skip(int count, int size)
        {
            for (int i = 0; i < count; i++)
                Add(size);
        }

        public void Align(int size) => offset = (offset + size - 1) / size * size;
    }
}
