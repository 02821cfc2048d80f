using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Shows a part of the window's back buffer on the screen without swapping (GLX_MESA_copy_sub_buffer),
/// for GL drawn in software, where every pixel copied and shown costs the processor: a frame in which a
/// small part of the canvas changed then copies and shows that part alone. The back buffer is never
/// swapped, so it keeps every pixel put there, as the canvas does. A driver drawing on a graphics card
/// is left to swap whole frames, in step with the screen.
/// </summary>
internal sealed unsafe partial class SubBufferCopy
{
    private const int RendererAccelerated = 0x8186;

    private readonly nint display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> copy;

    private SubBufferCopy(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>For the current GL context, when it draws in software and can copy a part of its window; else null.</summary>
    public static SubBufferCopy? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            nint display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
                return null;
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer") || !HasExtension(extensions, "GLX_MESA_query_renderer"))
                return null;
            var query = (delegate* unmanaged<int, uint*, int>)glXGetProcAddressARB("glXQueryCurrentRendererIntegerMESA");
            var copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            if (query is null || copy is null)
                return null;
            uint accelerated = 1;
            if (query(RendererAccelerated, &accelerated) == 0 || accelerated != 0)
                return null;
            return new SubBufferCopy(display, drawable, copy);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool HasExtension(string extensions, string name) =>
        extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name, StringComparer.Ordinal);

    /// <summary>Shows the rectangle of the back buffer, in window pixels with rows counted from the bottom.</summary>
    public void Show(int left, int bottom, int width, int height)
    {
        if (width > 0 && height > 0)
            copy(display, drawable, left, bottom, width, height);
    }

    [LibraryImport("libGLX.so.0")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libGLX.so.0")]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport("libGLX.so.0")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGLX.so.0", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);
}
