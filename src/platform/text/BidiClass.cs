using System.Buffers;
using System.Runtime.CompilerServices;

namespace Qirtaly.Platform.Text;

/// <summary>Bidi classes; the numbers are those written by tools/unicode-tables into BidiTables.</summary>
internal enum BidiClass : byte
{
    LeftToRight,
    RightToLeft,
    ArabicLetter,
    EuropeanNumber,
    EuropeanSeparator,
    EuropeanTerminator,
    ArabicNumber,
    CommonSeparator,
    NonspacingMark,
    BoundaryNeutral,
    ParagraphSeparator,
    SegmentSeparator,
    Whitespace,
    OtherNeutral,
}
