using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>The game itself in a real window: its screenshot option, read back pixel by pixel.</summary>
public sealed class GameWindowTests
{
    private static (int exit, string errors) RunGame(params string[] args)
    {
        var outcome = WindowProbeRunner.RunProgram(Path.Combine(AppContext.BaseDirectory, "Qirtaly.dll"), args);
        return (outcome.ExitCode, outcome.Errors);
    }

    private static string TempFolder() => Directory.CreateTempSubdirectory("qirtaly-game-window-").FullName;

    private static bool Near((byte R, byte G, byte B) p, string hex, int tolerance = 12)
    {
        var c = Convert.FromHexString(hex.TrimStart('#'));
        return Math.Abs(p.R - c[0]) <= tolerance && Math.Abs(p.G - c[1]) <= tolerance && Math.Abs(p.B - c[2]) <= tolerance;
    }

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
    public void The_first_scene_shows_its_panel_title_and_button_in_the_screenshot()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        var folder = TempFolder();
        try
        {
            var shot = Path.Combine(folder, "shots", "sample.png");
            var (exit, errors) = RunGame("--data-dir", folder, "--screenshot", shot, "--frames", "30");
            Assert.True(exit == 0, errors);
            var image = PngImage.Load(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));

            Assert.True(Near(image[10, 10], "#1B4D5C"), $"background {image[10, 10]}");
            Assert.True(Near(image[60, 220], "#F4E9D8"), $"panel {image[60, 220]}");
            Assert.True(Near(image[270, 790], "#E8A33D", 20), $"button {image[270, 790]}");

            // The Urdu title: ink inside its box on the panel, and the panel's edge region around it clean.
            Assert.True(DarkPixels(image, 70, 240, 470, 322) > 400, "no title ink");
            Assert.Equal(0, DarkPixels(image, 90, 186, 450, 200));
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
            Assert.True(Near(image[cx + 60, cy], "#F6EEDF"), $"button face {image[cx + 60, cy]}");
            Assert.True(DarkPixels(image, cx - 45, cy - 45, cx + 45, cy + 45) > 150, "no letter on the button");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
