using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Finds out, before any window opens, whether the X display can be reached: raylib's window layer
/// speaks X11 only, and a window opened on a display that is not there ends the process natively.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise why not, in words for the player (empty when DISPLAY is simply unset).</summary>
    public static string? Problem(Func<string, string?> variable)
    {
        string? problem = Problem(variable, out nint connection);
        Release(connection);
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem(Func{string, string?})"/>, but the connection it made is handed back, to be
    /// let go with <see cref="Release"/> once the window's own is open: an X server that has no other
    /// client (Xvfb, a bare session) resets itself when the last one leaves, and the window would wait
    /// tens of milliseconds for that reset.
    /// </summary>
    public static string? Problem(Func<string, string?> variable, out nint connection)
    {
        connection = 0;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        string? display = variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
                ? ""
                : "WAYLAND_DISPLAY is set but DISPLAY is not: the game draws through X11, so it needs the DISPLAY of XWayland (install and enable it: apt-get install xwayland).";
        }
        try
        {
            connection = XOpenDisplay(display);
            if (connection == 0)
                return $"DISPLAY is '{display}', but no X server answers there (it may have stopped, or the name is stale). Set DISPLAY to a running display.";
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library is missing. Install it with: apt-get install libx11-6.";
        }
    }

    /// <summary>Closes a connection that <see cref="Problem(Func{string, string?}, out nint)"/> handed back (none: nothing to do).</summary>
    public static void Release(nint connection)
    {
        if (connection != 0)
            _ = XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
