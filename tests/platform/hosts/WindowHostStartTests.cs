using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>How the window host stops when it cannot start: a clear message and an exit code, never a crash.</summary>
public sealed class WindowHostStartTests
{
    [Fact]
    public void Without_a_display_it_exits_3_and_says_what_is_needed()
    {
        var outcome = WindowProbeRunner.Run(["--frames", "1"], withoutDisplay: true);

        Assert.Equal(3, outcome.ExitCode);
        Assert.Contains("No display: Qirtaly needs a graphical session (set DISPLAY, or run under xvfb-run)", outcome.Errors);
    }

    [Fact]
    public void Missing_fonts_stop_it_before_any_window_opens()
    {
        var empty = Directory.CreateTempSubdirectory("qirtaly-no-fonts-");
        try
        {
            // No display either: the font check must come first and name the package to install.
            var outcome = WindowProbeRunner.Run(["--frames", "1", "--font-folder", empty.FullName], withoutDisplay: true);

            Assert.Equal(2, outcome.ExitCode);
            Assert.Contains("apt-get install fonts-noto-core", outcome.Errors);
            Assert.DoesNotContain("No display", outcome.Errors);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }
}
