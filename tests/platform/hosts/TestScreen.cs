using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>
/// An X server of the test's own (Xvfb), with one screen of a known size and depth, on a display number it
/// picks itself, so that a window test sees the same screen on any machine. Also what a test needs to act
/// on a window there as a player does (xdotool) and to look at what the screen shows.
/// </summary>
public sealed class TestScreen : IDisposable
{
    private readonly Process server;

    private TestScreen(Process server, string display, int width, int height)
    {
        this.server = server;
        Display = display;
        Width = width;
        Height = height;
    }

    public string Display { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The environment a program started on this screen gets: its DISPLAY, and no Wayland.</summary>
    public Dictionary<string, string?> Environment => new() { ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = null };

    public static bool HasXvfb => File.Exists("/usr/bin/Xvfb");

    public static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    /// <summary>Starts a screen, or skips the test when Xvfb is not installed. <paramref name="extra"/> goes to Xvfb as it is (such as "-extension GLX").</summary>
    public static TestScreen Start(int width, int height, int depth = 24, params string[] extra)
    {
        if (!HasXvfb)
            Assert.Skip("Xvfb is not installed (apt-get install xvfb)");
        var info = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x{depth}", "-nolisten", "tcp", "-noreset" }.Concat(extra))
            info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken).AsTask();
        if (!line.Wait(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        return new TestScreen(server, ":" + line.Result.Trim(), width, height);
    }

    /// <summary>Runs xdotool on this screen and gives what it printed; skips the test when xdotool is not installed.</summary>
    public string Xdotool(params string[] arguments)
    {
        if (!HasXdotool)
            Assert.Skip("xdotool is not installed (apt-get install xdotool)");
        var info = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    /// <summary>
    /// A window's property of 32-bit items (such as _NET_WM_ICON) as xprop reads it, the items in order; empty when the
    /// window does not have it. Skips the test when xprop is not installed.
    /// </summary>
    public IReadOnlyList<long> Property(string window, string name)
    {
        if (!File.Exists("/usr/bin/xprop"))
            Assert.Skip("xprop is not installed (apt-get install x11-utils)");
        var info = new ProcessStartInfo("/usr/bin/xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        // Each item as a number, after an '=': "NAME=1, 2, 3".
        foreach (var a in new[] { "-id", window, "-notype", "-f", name, "32c", "=$0+", name })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        int equals = output.IndexOf('=');
        if (!output.StartsWith(name, StringComparison.Ordinal) || equals < 0)
            return [];
        return output[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => long.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The window whose title is <paramref name="title"/> once it is there (30 s at most), or null.</summary>
    public string? AwaitWindow(string title, Process owner)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && !owner.HasExited)
        {
            string found = Xdotool("search", "--onlyvisible", "--name", $"^{title}$");
            if (found.Length > 0)
                return found.Split('\n')[0];
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The window's size.</summary>
    public (int Width, int Height) SizeOf(string window)
    {
        var (_, _, width, height) = PlaceOf(window);
        return (width, height);
    }

    /// <summary>The window's place and size on the screen (there is no window manager: its parent is the screen).</summary>
    private (int X, int Y, int Width, int Height) PlaceOf(string window)
    {
        nint display = XOpenDisplay(Display);
        try
        {
            var attributes = new byte[256];
            if (XGetWindowAttributes(display, nuint.Parse(window, System.Globalization.CultureInfo.InvariantCulture), attributes) == 0)
                return (0, 0, 0, 0);
            // XWindowAttributes starts with int x, y, width, height.
            return (BitConverter.ToInt32(attributes, 0), BitConverter.ToInt32(attributes, 4), BitConverter.ToInt32(attributes, 8), BitConverter.ToInt32(attributes, 12));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The colours (0xRRGGBB) of a grid of points, <paramref name="columns"/> by <paramref name="rows"/>, over
    /// the part of the window that is on the screen, as the screen shows them.
    /// </summary>
    public int[,] Sample(string window, int columns, int rows)
    {
        var (x, y, width, height) = PlaceOf(window);
        int left = Math.Max(0, x), top = Math.Max(0, y);
        int right = Math.Min(Width, x + width), bottom = Math.Min(Height, y + height);
        var colours = new int[columns, rows];
        if (right <= left || bottom <= top)
            return colours;
        nint display = XOpenDisplay(Display);
        try
        {
            nint image = XGetImage(display, XDefaultRootWindow(display), left, top, (uint)(right - left), (uint)(bottom - top), nuint.MaxValue, ZPixmap);
            if (image == 0)
                throw new InvalidOperationException($"the screen under window {window} could not be read");
            try
            {
                for (int c = 0; c < columns; c++)
                {
                    for (int r = 0; r < rows; r++)
                        colours[c, r] = (int)(XGetPixel(image, (int)((c + 0.5) * (right - left) / columns), (int)((r + 0.5) * (bottom - top) / rows)) & 0xFFFFFF);
                }
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
        return colours;
    }

    public void Dispose()
    {
        try
        {
            server.Kill();
            server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    private const int ZPixmap = 2;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(nint display, nuint window, [Out] byte[] attributes);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [DllImport("libX11.so.6")]
    private static extern nuint XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
