using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Keeps an X protocol error from ending the game. Xlib's own handler prints the error and exits, so one
/// stray failed request (a picture put into a window that just changed size, a window that went away)
/// would close the game with everything on the screen. This handler notes the error instead; the host
/// logs it on its next frame and shows the whole canvas again with a fresh swap. It is Xlib's one handler
/// for the process: the window layer and the watch on the window set their own only for a moment and
/// put the previous one back. A lost connection to the X server is another matter (Xlib's I/O error
/// handler), and still ends the process.
/// </summary>
internal static unsafe partial class XErrors
{
    private static int count;
    private static int lastCode, lastRequest, lastMinor;
    private static int installed;

    /// <summary>Sets the handler, once per process; false when there is no X library (nothing to handle).</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (Interlocked.Exchange(ref installed, 1) == 1)
            return true;
        try
        {
            XSetErrorHandler(&Note);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Errors noted since the last call, and the last one's codes; zero when there were none.</summary>
    public static int Take(out string last)
    {
        int taken = Interlocked.Exchange(ref count, 0);
        last = taken == 0 ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"X error {Volatile.Read(ref lastCode)} on request {Volatile.Read(ref lastRequest)}.{Volatile.Read(ref lastMinor)}");
        return taken;
    }

    // XErrorEvent: int type; Display *display; XID resourceid; unsigned long serial; then the three codes as bytes.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Note(nint display, nint error)
    {
        byte* codes = (byte*)error + 4 * nint.Size;
        Volatile.Write(ref lastCode, codes[0]);
        Volatile.Write(ref lastRequest, codes[1]);
        Volatile.Write(ref lastMinor, codes[2]);
        Interlocked.Increment(ref count);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
