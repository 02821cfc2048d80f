using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>The game's first window on a laptop's screen of 1366×768, a display of the test's own.</summary>
public sealed class FirstWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-first-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(new string[0], 388, 690)]
    [InlineData(new[] { "--window-size", "540x960" }, 540, 960)]
    [InlineData(new[] { "--window-size", "360x640" }, 360, 640)]
    public void The_first_window_fits_a_laptop_screen_in_the_canvas_shape_unless_a_size_is_asked_for(string[] size, int width, int height)
    {
        using var screen = TestScreen.Start(1366, 768);
        string shot = Path.Combine(folder, "first.png");
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--frames", "5", .. size],
            new WindowProbeRunner.Start { Environment = screen.Environment });
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        if (size.Length == 0)
        {
            Assert.True(image.Height <= 0.9 * 768, $"{image.Height} rows on a screen of 768");
            Assert.Equal(9.0 / 16, (double)image.Width / image.Height, 0.005);
        }
    }
}
