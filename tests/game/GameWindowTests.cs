/*
 * Runs the game in a real window, has it save a screenshot and checks the picture's pixels against
 * expected colours at fixed places. Each test skips without a display, then makes a temporary
 * folder for the game's data and picture, calls RunGame, requires exit code 0 and loads the PNG.
 * Near and DarkPixels judge the colours, and the folder is deleted in a finally block. Positions
 * come from a canvas of 540×960 and are scaled where the window is larger or smaller.
 */
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>The game itself in a real window: its screenshot option, read back pixel by pixel.</summary>
public sealed class GameWindowTests
{
    /// <summary>
    /// Runs the Qirtaly.dll that lies beside the tests, so the game has to be built into their
    /// output folder. The error text is returned for use as the assertion's message.
    /// </summary>
    private static (int exit, string errors) RunGame(params string[] args)
    {
        var outcome = WindowProbeRunner.RunProgram(Path.Combine(AppContext.BaseDirectory, "Qirtaly.dll"), args);
        return (outcome.ExitCode, outcome.Errors);
    }

    private static string TempFolder() => Directory.CreateTempSubdirectory("qirtaly-game-window-").FullName;

    /// <summary>
    /// Each channel is judged by itself and the tolerance is inclusive: for #12343B, red is 18, so
    /// 6 to 30 passes by default. The hex text needs six digits after its optional '#'.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, string hex, int tolerance = 12)
    {
        var c = Convert.FromHexString(hex.TrimStart('#'));
        return Math.Abs(p.R - c[0]) <= tolerance && Math.Abs(p.G - c[1]) <= tolerance && Math.Abs(p.B - c[2]) <= tolerance;
    }

    /// <summary>
    /// The right and bottom edges are exclusive, and so is the luma limit: a pixel of exactly 120
    /// is not dark by default.
    /// </summary>
    private static int DarkPixels(PngImage image, int left, int top, int right, int bottom, int below = 120)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (image.Luma(x, y) < below)
                    count++;
            }
        }
        return count;
    }

    [Fact]
    public void The_splash_shows_the_games_name_in_gold_on_the_background()
    {
        // Skipping ends the test by an exception, so it comes before the folder is made and leaves
        // nothing to delete.
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        var folder = TempFolder();
        try
        {
            // The test does not create the shots folder itself; the picture can only be loaded if
            // the run does.
            var shot = Path.Combine(folder, "shots", "splash.png");
            var (exit, errors) = RunGame("--data-dir", folder, "--window-size", "540x960", "--screenshot", shot, "--frames", "30");
            Assert.True(exit == 0, errors);
            var image = PngImage.Load(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            Assert.True(Near(image[10, 10], "#12343B"), $"background {image[10, 10]}");
            // The Urdu name: gold ink in its box, none far below it.
            int gold = 0, stray = 0;
            // The box holds 340 × 140 = 47600 pixels, so the 3000 asked for below are about 6% of
            // it. The wide tolerance of 40 also counts edge pixels slightly blended with the
            // background.
            for (int y = 330; y < 470; y++)
                for (int x = 100; x < 440; x++)
                    gold += Near(image[x, y], "#F2B134", 40) ? 1 : 0;
            for (int y = 700; y < 900; y++)
                for (int x = 100; x < 440; x++)
                    stray += Near(image[x, y], "#F2B134", 40) ? 1 : 0;
            Assert.True(gold > 3000, $"only {gold} gold pixels in the name");
            // Zero is a fair demand because the background is far from gold: its red is 18 against
            // 242.
            Assert.Equal(0, stray);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_level_at_twice_the_size_is_drawn_at_window_resolution()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        var folder = TempFolder();
        try
        {
            var shot = Path.Combine(folder, "level.png");
            var (exit, errors) = RunGame("--data-dir", folder, "--level", "beginner:1", "--window-size", "1080x1920", "--screenshot", shot, "--frames", "20");
            Assert.True(exit == 0, errors);
            var image = PngImage.Load(shot);
            Assert.Equal((1080, 1920), (image.Width, image.Height));
            // The top letter button of the wheel, with its letter drawn in dark ink on its light face.
            int cx = 540, cy = 2 * 623;
            // Sampled 60 pixels right of the centre, outside the 90-pixel box searched for the
            // letter below but still on the button's face.
            Assert.True(Near(image[cx + 60, cy], "#F6EEDF"), $"button face {image[cx + 60, cy]}");
            // More than 150 of the box's 8100 pixels must be dark, just under 2%, so a few stray
            // ones do not pass for a letter.
            Assert.True(DarkPixels(image, cx - 45, cy - 45, cx + 45, cy + 45) > 150, "no letter on the button");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The level's top bar at three window sizes: a clear strip of background between the level's
    /// number and the words beside it, and between those words and the diamonds.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_top_bar_leaves_a_gap_between_the_level_badge_its_words_and_the_diamonds(int width, int height)
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        var folder = TempFolder();
        try
        {
            var shot = Path.Combine(folder, "bar.png");
            var (exit, errors) = RunGame("--data-dir", folder, "--level", "intermediate:32", "--window-size", $"{width}x{height}", "--screenshot", shot, "--frames", "20");
            Assert.True(exit == 0, errors);
            var image = PngImage.Load(shot);
            // The width alone gives the scale for both axes, which holds because every size listed
            // is 9:16.
            float scale = width / 540f;
            // In canvas pixels: the badge ends at x 198, the diamonds begin at x 383; the bar spans y 8 to 64.
            foreach (var (from, to, what) in new[] { (200, 208, "after the badge"), (375, 382, "before the diamonds") })
            {
                for (int y = (int)(10 * scale); y < (int)(62 * scale); y++)
                {
                    // Rounding the left edge up and the right edge down leaves out columns the gap
                    // only partly covers. At 360 wide the first gap runs from 133.3 to 138.7, so
                    // columns 134 to 137 are checked.
                    for (int x = (int)MathF.Ceiling(from * scale); x < (int)(to * scale); x++)
                        Assert.True(Near(image[x, y], "#12343B", 24), $"ink {what} at ({x}, {y}): {image[x, y]}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
