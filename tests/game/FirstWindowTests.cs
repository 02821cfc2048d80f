/*
 * Runs the game on a private Xvfb screen and reads the window's size from the screenshot it
 * writes. StartScreen hands the running server over to the test, which must kill it once the game
 * has ended.
 */
using System.Diagnostics;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>The game's first window on a laptop's screen of 1366×768, a display of the test's own.</summary>
public sealed class FirstWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-first-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>An X server with one screen of the given size, on a display number it picks itself; null when there is no Xvfb.</summary>
    private static (Process Server, string Display)? StartScreen(int width, int height)
    {
        if (!File.Exists("/usr/bin/Xvfb"))
            return null;
        var info = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display and writes its number to standard
        // output when ready, so reading that line also waits for the start.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        // Standard error is read and thrown away, so that a full pipe cannot block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken).AsTask();
        // A server that exits early closes its output, which gives a null line and fails here as
        // well as a timeout does.
        if (!line.Wait(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        return (server, ":" + line.Result.Trim());
    }

    [Theory]
    [InlineData(new string[0], 388, 690)]
    [InlineData(new[] { "--window-size", "540x960" }, 540, 960)]
    [InlineData(new[] { "--window-size", "360x640" }, 360, 640)]
    public void The_first_window_fits_a_laptop_screen_in_the_canvas_shape_unless_a_size_is_asked_for(string[] size, int width, int height)
    {
        var screen = StartScreen(1366, 768);
        // The pattern unwraps the nullable pair and names its parts; the return below lets the
        // compiler see both as assigned afterwards.
        if (screen is not var (server, display))
        {
            Assert.Skip("Xvfb is not installed");
            return;
        }
        try
        {
            string shot = Path.Combine(folder, "first.png");
            var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--frames", "5", .. size],
                new WindowProbeRunner.Start { Environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null } });
            Assert.True(outcome.ExitCode == 0, outcome.Errors);
            var image = PngImage.Load(shot);
            Assert.Equal((width, height), (image.Width, image.Height));
            if (size.Length == 0)
            {
                // 90% of 768 is 691.2, so 690 rows fit; 388 / 690 is about 0.5623 against 0.5625
                // for 9:16, the gap coming from whole pixels.
                Assert.True(image.Height <= 0.9 * 768, $"{image.Height} rows on a screen of 768");
                Assert.Equal(9.0 / 16, (double)image.Width / image.Height, 0.005);
            }
        }
        finally
        {
            server.Kill();
            // Kill only asks for the end, so the wait makes sure the server is gone.
            server.WaitForExit();
            server.Dispose();
        }
    }
}
