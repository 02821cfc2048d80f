using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// Tests that press keys on the display: they run alone, so that no other test's window (they all open in the
/// middle of the screen) takes the key.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoneWindowCollection
{
    public const string Name = "a window alone on the display";
}

/// <summary>
/// What a window run leaves behind: F12 screenshots go where a player finds them (the desktop's pictures folder),
/// the game says where, and the temporary folder of a run that was killed is cleared at the next start.
/// </summary>
[Collection(LoneWindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowLeftoverTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-leftovers-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataFolder => Path.Combine(folder, "data");

    private string Temporary => Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;

    /// <summary>The game's folders in the temporary folder (the runtime and the sound server keep things of their own there).</summary>
    private string[] GameTemporaries => Directory.GetDirectories(Temporary, "qirtaly-window-*");

    private string LogText => File.Exists(Path.Combine(DataFolder, "qirtaly.log")) ? File.ReadAllText(Path.Combine(DataFolder, "qirtaly.log")) : "";

    private static void RequireDisplay()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
    }

    /// <summary>Waits until the log says the first scene is being made (the window is opening), at most 30 s.</summary>
    private void AwaitStart(Process game)
    {
        var waited = Stopwatch.StartNew();
        while (!LogText.Contains("Qirtaly starting", StringComparison.Ordinal) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(20);
        Thread.Sleep(700);
    }

    [Fact]
    public void An_F12_screenshot_goes_to_the_pictures_folder_and_the_game_says_where()
    {
        RequireDisplay();
        string home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        string pictures = Directory.CreateDirectory(Path.Combine(home, "Bilder")).FullName;
        string config = Directory.CreateDirectory(Path.Combine(home, ".config")).FullName;
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");

        var outcome = WindowProbeRunner.RunGame(["--data-dir", DataFolder], new()
        {
            Timeout = TimeSpan.FromSeconds(60),
            Environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null, ["TMPDIR"] = Temporary, ["XDG_RUNTIME_DIR"] = null },
            WhileRunning = game =>
            {
                AwaitStart(game);
                if (!XTest.PressKey(Environment.GetEnvironmentVariable("DISPLAY")!, XTest.F12))
                {
                    game.Kill();
                    Assert.Skip("the X test extension (libXtst) is not there to press F12");
                }
                var waited = Stopwatch.StartNew();
                while (Directory.GetFiles(pictures).Length == 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.Sleep(50);
                Thread.Sleep(300);
                Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        string saved = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"/qirtaly-\d{8}-\d{6}\.png$", saved);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(saved)[..4]);
        Assert.Contains("screenshot saved as " + saved, LogText);
        Assert.Contains("told the player: Screenshot saved as ~/Bilder/" + Path.GetFileName(saved), LogText);
        // Nothing piled up in the temporary folder, which went with the run.
        Assert.Empty(GameTemporaries);
    }

    [Fact]
    public void The_temporary_folder_of_a_killed_window_run_is_cleared_at_the_next_start()
    {
        RequireDisplay();
        // Without a runtime folder the game keeps its folder in TMPDIR, where the test looks.
        var environment = new Dictionary<string, string?> { ["TMPDIR"] = Temporary, ["XDG_RUNTIME_DIR"] = null };
        WindowProbeRunner.RunGame(["--data-dir", DataFolder], new()
        {
            Timeout = TimeSpan.FromSeconds(60),
            Environment = environment,
            WhileRunning = game =>
            {
                AwaitStart(game);
                game.Kill();
            },
        });
        string left = Assert.Single(GameTemporaries);
        Assert.StartsWith("qirtaly-window-", Path.GetFileName(left));

        var next = WindowProbeRunner.RunGame(["--frames", "2", "--data-dir", DataFolder], new() { Timeout = TimeSpan.FromSeconds(60), Environment = environment });

        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Errors}");
        Assert.Empty(GameTemporaries);
        Assert.Contains($"removed {left}, left by a run that ended without closing", LogText);
    }

    /// <summary>Presses a key on an X display as a keyboard would, through the X test extension.</summary>
    private static class XTest
    {
        public const ulong F12 = 0xFFC9;

        public static bool PressKey(string display, ulong keysym)
        {
            try
            {
                nint connection = XOpenDisplay(display);
                if (connection == 0)
                    return false;
                try
                {
                    // Keys go to the window under the pointer: the window opens in the middle of the screen.
                    int screen = XDefaultScreen(connection);
                    XTestFakeMotionEvent(connection, screen, XDisplayWidth(connection, screen) / 2, XDisplayHeight(connection, screen) / 2, 0);
                    XSync(connection, 0);
                    Thread.Sleep(200);
                    byte code = XKeysymToKeycode(connection, keysym);
                    XTestFakeKeyEvent(connection, code, 1, 0);
                    XSync(connection, 0);
                    Thread.Sleep(100);
                    XTestFakeKeyEvent(connection, code, 0, 0);
                    XSync(connection, 0);
                    return true;
                }
                finally
                {
                    XCloseDisplay(connection);
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XDefaultScreen(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XDisplayWidth(nint display, int screen);

        [DllImport("libX11.so.6")]
        private static extern int XDisplayHeight(nint display, int screen);

        [DllImport("libX11.so.6")]
        private static extern int XSync(nint display, int discard);

        [DllImport("libX11.so.6")]
        private static extern byte XKeysymToKeycode(nint display, ulong keysym);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
    }
}
