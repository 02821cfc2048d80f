using Qirtaly.Platform.Hosts;

namespace Qirtaly.Tests.Platform.Hosts;

public sealed class FreeTypeLayoutTests
{
    // The sizes of C's long and of a pointer → where FT_FaceRec keeps num_glyphs and glyph, and FT_GlyphSlotRec
    // format and outline: the offsets gcc and mingw-w64's gcc give FreeType 2.12's own headers (offsetof).
    [Theory]
    [InlineData(8, 8, 32, 152, 144, 200)] // 64-bit Linux (LP64)
    [InlineData(4, 8, 16, 120, 96, 152)] // 64-bit Windows (LLP64)
    public void The_fields_lie_where_a_C_compiler_puts_them_for_the_platforms_long(int longSize, int pointerSize, int numGlyphs, int glyph, int format, int outline)
    {
        Assert.Equal(new FreeTypeLayout(numGlyphs, glyph, format, outline), FreeTypeLayout.Of(longSize, pointerSize));
    }
}
