using System.Diagnostics;
using System.Globalization;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The game's window made larger, smaller and full screen as a player does it, on a laptop's screen of the
/// test's own: after every change the game is still running, shows a drawn picture over the whole window,
/// and the X server refused none of its requests (a refused request is logged).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowChangeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-resize-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Sizes from the smallest to a 4K screen, one after another without waiting for a frame.</summary>
    private static readonly string[] Storm =
        ["270x480", "3840x2160", "1366x768", "500x691", "800x700", "1280x720", "300x533", "1920x1080", "640x480", "1000x1000",
         "2560x1440", "360x640", "1229x691", "700x700", "388x690", "1600x900"];

    // Each on a screen of its own: a laptop's, where full screen is 1366x768, or a 4K one, so that a window of
    // 3840x2160 is all on the screen and can be looked at.
    public static TheoryData<string, string, string, string[]> Changes => new()
    {
        // What the first report saw: a window made larger died at once.
        { "larger on the menu", "1366x768", "--scene 1", ["size 500x691", "size 800x700", "size 1280x720", "size 1366x768", "size 300x533"] },
        { "full screen and back on a level", "1366x768", "--level beginner:3", ["key F11", "key F11", "key F11", "size 700x700", "key F11"] },
        { "a storm of sizes on a level", "3840x2160", "--level beginner:3", ["storm", "size 1366x768", "storm", "key F11", "key F11"] },
        { "larger in the middle of a swipe", "3840x2160", "--level beginner:3", ["press", "size 1280x720", "size 3840x2160", "release", "size 540x960"] },
        { "while the splash loads the menu", "1366x768", "", ["storm", "size 1280x720"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_game_lives_and_draws_its_whole_window_after_every_change(string what, string screenSize, string start, string[] steps)
    {
        using var screen = TestScreen.Start(int.Parse(screenSize.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(screenSize.Split('x')[1], CultureInfo.InvariantCulture));
        string data = Path.Combine(folder, "data");
        string log = Path.Combine(data, "qirtaly.log");
        var problems = new List<string>();
        var outcome = WindowProbeRunner.RunGame(["--data-dir", data, .. start.Split(' ', StringSplitOptions.RemoveEmptyEntries)], new()
        {
            Environment = screen.Environment,
            Timeout = TimeSpan.FromSeconds(120),
            WhileRunning = game =>
            {
                string? window = screen.AwaitWindow("Qirtaly", game);
                if (window is null)
                {
                    problems.Add("no window");
                    return;
                }
                // A start from the splash is changed while the menu loads; the others once their scene is up.
                Thread.Sleep(start.Length == 0 ? 300 : 2000);
                foreach (string step in steps)
                {
                    Do(screen, window, step);
                    Thread.Sleep(900);
                    if (game.HasExited)
                    {
                        problems.Add($"ended after '{step}' with exit {game.ExitCode}");
                        return;
                    }
                    if (Undrawn(screen, window) is { } undrawn)
                        problems.Add($"after '{step}' at {screen.SizeOf(window)}: {undrawn}");
                }
                Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });
        string logged = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(problems.Count == 0, $"{what}: {string.Join("; ", problems)}\n{outcome.Errors}");
        Assert.True(outcome.ExitCode == 0, $"{what}: exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.DoesNotContain("X error", logged);
    }

    private static void Do(TestScreen screen, string window, string step)
    {
        var (width, height) = screen.SizeOf(window);
        switch (step.Split(' '))
        {
            case ["size", var size]:
                var (w, h) = (size.Split('x')[0], size.Split('x')[1]);
                screen.Xdotool("windowsize", window, w, h);
                break;
            case ["key", var key]:
                screen.Xdotool("key", "--window", window, key);
                break;
            case ["storm"]:
                foreach (string size in Storm)
                    screen.Xdotool("windowsize", window, size.Split('x')[0], size.Split('x')[1]);
                break;
            case ["press"]:
                // Down on the wheel's letters (the lower part of the level) and along them, held there.
                screen.Xdotool("mousemove", "--window", window, Number(width / 2), Number(height * 3 / 4));
                screen.Xdotool("mousedown", "1");
                screen.Xdotool("mousemove", "--window", window, Number(width / 2 + width / 8), Number(height * 3 / 4 + height / 16));
                break;
            case ["release"]:
                screen.Xdotool("mouseup", "1");
                break;
            default:
                throw new ArgumentException($"no such step: {step}");
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null when the window shows a drawn picture everywhere: no point of a grid over it is black, which is
    /// what a part of a window that nobody drew shows here, and the picture is not one flat colour.
    /// </summary>
    private static string? Undrawn(TestScreen screen, string window)
    {
        var samples = screen.Sample(window, 16, 16);
        var colours = new HashSet<int>();
        var black = new List<string>();
        for (int c = 0; c < 16; c++)
        {
            for (int r = 0; r < 16; r++)
            {
                colours.Add(samples[c, r]);
                if (samples[c, r] == 0)
                    black.Add($"({c},{r})");
            }
        }
        if (black.Count > 0)
            return $"black at {black.Count} of 256 points, first {string.Join(' ', black.Take(6))}";
        return colours.Count < 4 ? $"only {colours.Count} colours" : null;
    }
}
