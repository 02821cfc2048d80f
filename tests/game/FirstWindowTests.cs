/*
 * Starts the game as a process of its own on a TestScreen of a chosen size and checks its first
 * window, its icon and its full-screen picture. Each test passes the screen's Environment to
 * WindowProbeRunner.RunGame and asserts once the run has returned. Where the live window matters,
 * the WhileRunning callback reads it, keeps what it saw in captured locals and ends the game with
 * a TERM signal.
 */
using System.Diagnostics;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>The game's first window on a laptop's screen of 1366×768, a display of the test's own.</summary>
public sealed class FirstWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case finds the data or screenshot of
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-first-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// With no size asked for, 0.9 × 768 = 691.2 gives 691 rows, and 16/9 of that gives 1228
    /// columns, which fit in 1366.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1228, 691)]
    [InlineData(new[] { "--window-size", "540x960" }, 540, 960)]
    [InlineData(new[] { "--window-size", "360x640" }, 360, 640)]
    public void The_first_window_is_a_landscape_one_of_most_of_a_laptop_screen_unless_a_size_is_asked_for(string[] size, int width, int height)
    {
        using var screen = TestScreen.Start(1366, 768);
        string shot = Path.Combine(folder, "first.png");
        // The size goes last by a spread, so an empty array adds no argument and leaves the choice
        // to the game.
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--frames", "5", .. size],
            new WindowProbeRunner.Start { Environment = screen.Environment });
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        if (size.Length == 0)
        {
            // 90% of the screen's 768 rows, in the shape of 16:9.
            Assert.True(image.Height <= 0.9 * 768, $"{image.Height} rows on a screen of 768");
            // Whole pixels miss the exact ratio slightly: 1228 / 691 is about 1.7771 against
            // 1.7778, well inside 0.005.
            Assert.Equal(16.0 / 9, (double)image.Width / image.Height, 0.005);
        }
    }

    /// <summary>
    /// The window's icon, _NET_WM_ICON as task bars read it (its width, its height, then each pixel as ARGB), is the
    /// package's icon of 128 pixels, pixel for pixel.
    /// </summary>
    [Fact]
    public void The_window_carries_the_packages_icon_for_task_bars()
    {
        var icon = PngImage.Load(Path.Combine(Qirtaly.Tests.Levels.PackFixture.RepositoryRoot, "packaging", "icons", "qirtaly-128.png"));
        using var screen = TestScreen.Start(1366, 768);
        // Filled from the callback; it stays empty if no window or icon turns up, and the count
        // check below then fails.
        IReadOnlyList<long> property = [];
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--scene", "1"], new()
        {
            Environment = screen.Environment,
            WhileRunning = game =>
            {
                string? window = screen.AwaitWindow("Qirtaly", game);
                // The window is shown as it opens, and gets its icon a moment later.
                var waited = Stopwatch.StartNew();
                // Polls until the first read that is not empty, and gives up after ten seconds or
                // when the game has exited.
                while (window is not null && property.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(10) && !game.HasExited)
                {
                    Thread.Sleep(100);
                    property = screen.Property(window, "_NET_WM_ICON");
                }
                Thread.Sleep(500);
                // TERM lets the game close itself, which the check for exit code 0 relies on.
                // WaitForExit here waits for the kill command, not for the game.
                Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.True(property.Count >= 2, "the window has no icon");
        Assert.Equal((128L, 128L), (property[0], property[1]));
        // The exact count, 16386, also rules out a second icon size after the first.
        Assert.Equal(2 + 128 * 128, property.Count);
        var wrong = new List<string>();
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                var (r, g, b) = icon[x, y];
                // Widened to long before the shift, since an alpha of 128 or more would reach an
                // int's sign bit and turn the value negative. Opaque (18, 52, 59) gives FF12343B.
                // Pixels follow the two size fields row by row, so (5, 1) is item 2 + 128 + 5 =
                // 135.
                long expected = (long)icon.Alpha(x, y) << 24 | (long)r << 16 | (long)g << 8 | b;
                if (property[2 + y * 128 + x] != expected)
                    wrong.Add($"({x}, {y}): {property[2 + y * 128 + x]:X8}, not {expected:X8}");
            }
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} pixels differ from the package's icon, such as {string.Join("; ", wrong.Take(5))}");
    }

    /// <summary>
    /// Compared without tolerance, so a sample counts as a bar only when all three channels are
    /// equal to these.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Bars = (12, 12, 16);

    [Theory]
    [InlineData(1920, 1080)] // 16:9
    [InlineData(1280, 800)]  // 16:10
    [InlineData(1366, 768)]
    public void Full_screen_fills_a_wide_screen_with_the_canvas_and_no_bars(int width, int height)
    {
        using var screen = TestScreen.Start(width, height);
        (int, int)? first = null, full = null;
        var problems = new List<string>();
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--scene", "1"], new()
        {
            Environment = screen.Environment,
            WhileRunning = game =>
            {
                string? window = screen.AwaitWindow("Qirtaly", game);
                // Both sizes stay null on this path, so the test cannot pass without a window.
                if (window is null)
                    return;
                // The sizes are read once after a fixed pause, not polled: a change to full screen
                // slower than the second pause would be read as the old size.
                Thread.Sleep(1500);
                first = screen.SizeOf(window);
                screen.Xdotool("key", "--window", window, "F11");
                Thread.Sleep(1500);
                full = screen.SizeOf(window);
                // Round the edge of the screen: the canvas reaches each side, no bar stands there.
                var samples = screen.Sample(window, 24, 24);
                for (int i = 0; i < 24; i++)
                {
                    // Top, bottom, left and right cell for each step. Every corner comes up twice,
                    // which is why the message takes distinct problems.
                    foreach (var (c, r) in new[] { (i, 0), (i, 23), (0, i), (23, i) })
                    {
                        int rgb = samples[c, r];
                        if (((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255) == Bars)
                            problems.Add($"a bar at ({c},{r})");
                    }
                }
                Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.NotNull(first);
        // The first window is landscape and takes most of the screen, centred.
        Assert.True(first!.Value.Item1 > first.Value.Item2, $"the first window is {first}");
        Assert.Equal((width, height), full);
        Assert.True(problems.Count == 0, string.Join(", ", problems.Distinct()));
    }
}
