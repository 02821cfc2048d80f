using System.Buffers;
using System.Runtime.CompilerServices;

namespace Qirtaly.Platform.Text;

/// <summary>The four positional forms, in the order of <see cref="ArabicTables.Forms"/>.</summary>
internal enum JoiningForm
{
    Isolated = 0,
    Final = 1,
    Initial = 2,
    Medial = 3,
}
