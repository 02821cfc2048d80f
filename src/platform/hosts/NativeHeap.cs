using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// How the C heap (raylib's images, the software renderer's textures) gives memory back. glibc serves a
/// large block from a mapping of its own, and returns it whole when freed, until a large block is freed:
/// from then on it raises that limit and serves blocks of that size from the heap, where a freed one
/// stays in the process. Atlases are made and dropped in such sizes, so the limit stays where it starts.
/// glibc also gives each thread that allocates a heap of its own, and the software renderer runs a thread
/// for each core; the game's threads allocate little, so they share one heap.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private const int LargeBlockBytes = 128 * 1024;

    /// <summary>Fixes the large-block limit at glibc's default, and keeps to one heap. Elsewhere, or without glibc, it does nothing.</summary>
    public static void HoldLess()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            SetOption(MmapThreshold, LargeBlockBytes);
            SetOption(ArenaMax, 1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library manages its heap its own way.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
