/*
 * Checks the choice of tip in two ways: by calling it directly for dates at the edges of the
 * calendar, and by running the game headless in a child process under a faked clock. xUnit builds
 * a new instance for each case, so each gets its own temporary folder.
 */
using Qirtaly.Scenes;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>The main screen's tip of the day, on any date the machine's clock may say.</summary>
public sealed class TipOfTheDayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-tip-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("1970-01-01")]
    [InlineData("1969-12-31")] // a clock reset to the epoch, west of UTC
    [InlineData("1900-03-01")]
    [InlineData("0001-01-01")]
    [InlineData("2100-02-28")]
    [InlineData("9999-12-31")]
    public void Each_day_has_a_tip_and_the_next_day_the_next_one(string date)
    {
        var day = DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        var tip = Tips.OfTheDay(day);
        // IndexOf gives -1 for a tip outside the list, which the range check catches; it finds the
        // first match, so the next-day check relies on the tips being distinct.
        int at = Tips.All.ToList().IndexOf(tip);
        Assert.InRange(at, 0, Tips.All.Count - 1);
        // AddDays would throw on 9999-12-31, so that date has no next-day check. The remainder
        // wraps the last tip round to index 0.
        if (day < DateOnly.MaxValue)
            Assert.Equal(Tips.All[(at + 1) % Tips.All.Count], Tips.OfTheDay(day.AddDays(1)));
    }

    [Fact]
    public void The_menu_opens_when_the_local_date_is_before_1970()
    {
        if (!File.Exists("/usr/bin/faketime"))
            Assert.Skip("faketime is not installed (apt-get install faketime)");
        // 20:00 in New York is 01:00 UTC on 1970-01-01: the local date is before the epoch though
        // the UTC time is past it.
        var outcome = WindowProbeRunner.RunCommand(["/usr/bin/faketime", "1969-12-31 20:00:00", "dotnet", WindowProbeRunner.GamePath],
            ["--headless", "--scene", "1", "--frames", "120", "--data-dir", Path.Combine(folder, "data")],
            new() { Environment = new Dictionary<string, string?> { ["TZ"] = "America/New_York" }, Timeout = TimeSpan.FromSeconds(60) });

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.Contains("ran 120 frames headless, scene 1", outcome.Output);
    }
}
