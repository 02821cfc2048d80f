using System.Buffers;
using System.Runtime.CompilerServices;

namespace Qirtaly.Platform.Text;

/// <summary>Unicode joining types; the numbers are those written by tools/unicode-tables.</summary>
internal enum JoiningType : byte
{
    NonJoining = 0,
    RightJoining = 1,
    LeftJoining = 2,
    DualJoining = 3,
    JoinCausing = 4,
    Transparent = 5,
}
