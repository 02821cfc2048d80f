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

    /// <summary>
    /// Null when the display reached through <paramref name="connection"/> can draw the game: it speaks
    /// OpenGL (GLX) and has a true-colour visual a window can be drawn in. Otherwise what is missing and
    /// how to get it. Asked before the window opens: the window layer ends the process when it cannot make
    /// its window, without a word.
    /// </summary>
    public static string? DrawingProblem(nint connection, string display, string game)
    {
        if (connection == 0 || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        try
        {
            int depth = XDefaultDepth(connection, XDefaultScreen(connection));
            if (depth < 15)
                return $"The X display '{display}' runs at {depth}-bit colour, too few for {game}'s pictures (and for OpenGL, which it draws with). "
                    + "Run the display at 24-bit colour depth (for Xvfb: -screen 0 1366x768x24).";
            if (glXQueryExtension(connection, out _, out _) == 0)
                return $"The X display '{display}' offers no OpenGL (its GLX extension is missing), which {game} draws with. "
                    + "Start the X server with GLX (for Xvfb, leave out '-extension GLX'), or install Mesa's OpenGL: sudo apt-get install libgl1 libgl1-mesa-dri.";
            if (!HasColourWindowConfig(connection))
                return $"The X display '{display}' has no true-colour OpenGL visual to draw a window in, which {game} needs. "
                    + "Run the display at 24-bit colour depth (for Xvfb: -screen 0 1366x768x24), or install Mesa's OpenGL: sudo apt-get install libgl1 libgl1-mesa-dri.";
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The OpenGL library (libGLX.so.0), which {game} draws with, is missing. Install it with: sudo apt-get install libgl1 libgl1-mesa-dri.";
        }
    }

    /// <summary>The size of the display's default screen, through a connection <see cref="Problem(Func{string, string?}, out nint)"/> handed back; null without one.</summary>
    public static (int Width, int Height)? ScreenSize(nint connection)
    {
        if (connection == 0)
            return null;
        int screen = XDefaultScreen(connection);
        return (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;

    private static unsafe bool HasColourWindowConfig(nint connection)
    {
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxRedSize, 1, GlxGreenSize, 1, GlxBlueSize, 1, 0 };
        nint configs = glXChooseFBConfig(connection, XDefaultScreen(connection), wanted, out int count);
        if (configs != 0)
            _ = XFree(configs);
        return configs != 0 && count > 0;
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

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libGLX.so.0")]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport("libGLX.so.0")]
    private static unsafe partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);
}
