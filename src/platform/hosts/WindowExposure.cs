using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Tells when the window's pixels on the screen may have been lost: a part of it uncovered, its
/// visibility or its place changed. The window shows a frame again only when the canvas changed, so
/// without a compositor that keeps the window's pixels, an uncovered part would stay blank until then.
/// raylib reports none of this, so the host watches the window on an X connection of its own (X lets
/// several clients take a window's exposure events), found by the process id the window carries.
/// </summary>
internal sealed unsafe partial class WindowExposure : IDisposable
{
    private const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    private const int Cardinal = 6;

    private nint display;

    private WindowExposure(nint display) => this.display = display;

    /// <summary>Watches this process's window; null when it cannot be found (then every frame is shown, as if always exposed).</summary>
    public static WindowExposure? Watch()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0)
            return null;
        // Another client's window can go while it is looked at: that error is the search's, not fatal.
        var previous = XSetErrorHandler(&IgnoreError);
        nuint window = 0;
        try
        {
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            if (pidAtom != 0)
                window = Find(display, XDefaultRootWindow(display), pidAtom, (nuint)Environment.ProcessId, depth: 3);
            if (window != 0)
                XSelectInput(display, window, (nint)(ExposureMask | VisibilityChangeMask | StructureNotifyMask));
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (window == 0)
        {
            XCloseDisplay(display);
            return null;
        }
        return new WindowExposure(display);
    }

    private const int ConfigureNotify = 22;

    /// <summary>
    /// The window's size as the X server last said it is, which the window layer may learn of only later;
    /// null until the server said it.
    /// </summary>
    public (int Width, int Height)? Size { get; private set; }

    /// <summary>True when something happened to the window since the last call that may have lost its pixels on the screen.</summary>
    public bool Exposed()
    {
        bool any = false;
        var xEvent = stackalloc long[24];
        while (XPending(display) > 0)
        {
            XNextEvent(display, xEvent);
            any = true;
            // XConfigureEvent: int type; unsigned long serial; Bool send_event; Display *display; Window event, window; int x, y, width, height; …
            if ((int)xEvent[0] == ConfigureNotify)
            {
                var fields = (int*)(xEvent + 6);
                Size = (fields[2], fields[3]);
            }
        }
        return any;
    }

    /// <summary>The window under <paramref name="parent"/>, itself included, whose _NET_WM_PID is <paramref name="pid"/>; a window manager puts it in a frame or two.</summary>
    private static nuint Find(nint display, nuint parent, nuint pidAtom, nuint pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out nuint* children, out uint count) == 0)
            return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (PidOf(display, children[i], pidAtom) == pid)
                    return children[i];
            }
            if (depth > 1)
            {
                for (uint i = 0; i < count; i++)
                {
                    if (Find(display, children[i], pidAtom, pid, depth - 1) is var found and not 0)
                        return found;
                }
            }
            return 0;
        }
        finally
        {
            if (children is not null)
                XFree(children);
        }
    }

    private static nuint PidOf(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* value) != 0)
            return 0;
        nuint pid = format == 32 && items == 1 ? *(nuint*)value : 0;
        if (value is not null)
            XFree(value);
        return pid;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Dispose()
    {
        if (display != 0)
            XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, long* xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
