using System.Diagnostics;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Menus;
using Qirtaly.Tests.Platform.Hosts;
using Qirtaly.Tests.Platform.Services;

namespace Qirtaly.Tests.Game;

/// <summary>The game in a window on a desktop whose xdg-open finds no browser: an xdg-open of the test's own, first on the game's PATH.</summary>
public sealed class LinkWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-link-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Rate_with_an_xdg_open_that_finds_no_browser_tells_the_player_that_the_address_is_on_the_clipboard()
    {
        using var opener = new FakeOpener("echo 'xdg-open: no method available' >&2; exit 3");
        // Where the Rate button is in a window of this size, as the same scene lays it out.
        const int width = 1280, height = 720;
        var menu = MenuFixture.Run(window: (width, height));
        menu.StepSeconds(1);
        var rate = CanvasRect.Of(menu.Shown("Rate").Transform).Centre * (width / menu.World.Canvas.Width);

        using var screen = TestScreen.Start(1366, 768);
        string data = Path.Combine(folder, "data"), log = Path.Combine(data, "qirtaly.log");
        string told = "";
        var environment = screen.Environment;
        environment["PATH"] = opener.Folder + ":" + Environment.GetEnvironmentVariable("PATH");
        var outcome = WindowProbeRunner.RunGame(["--data-dir", data, "--scene", "1", "--window-size", $"{width}x{height}"], new()
        {
            Environment = environment,
            WhileRunning = game =>
            {
                string? window = screen.AwaitWindow("Qirtaly", game);
                if (window is not null)
                {
                    Thread.Sleep(2000); // the main screen slides in
                    // Held a moment, as a hand does: a press and release within one frame is not seen.
                    screen.Xdotool("mousemove", "--window", window, $"{(int)rate.X}", $"{(int)rate.Y}", "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                    var waited = Stopwatch.StartNew();
                    while (waited.Elapsed < TimeSpan.FromSeconds(20) && !told.Contains("told the player: No program", StringComparison.Ordinal))
                    {
                        Thread.Sleep(100);
                        told = File.Exists(log) ? File.ReadAllText(log) : "";
                    }
                }
                Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.Equal(["https://qirtaly.org/"], opener.Asked);
        Assert.Contains("warning: could not open https://qirtaly.org/ with xdg-open: it ended with status 3", told);
        Assert.Contains("told the player: No program on this computer opens links, so https://qirtaly.org/ was not opened. The address is copied to the clipboard.", told);
    }
}
