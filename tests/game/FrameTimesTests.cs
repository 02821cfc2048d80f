using System.Diagnostics;
using System.Globalization;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// `--frame-times FILE`: the game's window writes a line for each of its frames, with the time it took and what
/// it did, on a laptop's screen of the test's own.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FrameTimesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-frame-times-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Times => Path.Combine(folder, "frames.tsv");

    private static readonly string[] Columns =
        ["frame", "ms", "work_ms", "world_ms", "text_ms", "draw_ms", "show_ms", "canvas", "canvas_px", "window", "gc0", "gc1", "gc2", "gc_pause_ms", "atlases", "size", "did"];

    /// <summary>The file's frames, each a map of its fields by column; every line checked to hold a field for each column, numbers where numbers go.</summary>
    private static List<Dictionary<string, string>> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal(string.Join('\t', Columns), lines[0]);
        var frames = new List<Dictionary<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split('\t');
            Assert.True(fields.Length == Columns.Length, $"a line of {fields.Length} fields: '{line}'");
            var frame = Columns.Zip(fields).ToDictionary(p => p.First, p => p.Second);
            foreach (var number in new[] { "ms", "work_ms", "world_ms", "text_ms", "draw_ms", "show_ms", "gc_pause_ms" })
                Assert.True(double.TryParse(frame[number], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms >= 0, $"{number} '{frame[number]}' in '{line}'");
            foreach (var count in new[] { "frame", "canvas_px", "gc0", "gc1", "gc2", "atlases" })
                Assert.True(int.TryParse(frame[count], NumberStyles.None, CultureInfo.InvariantCulture, out _), $"{count} '{frame[count]}' in '{line}'");
            Assert.True(Ms(frame, "work_ms") <= Ms(frame, "ms") + 0.001, $"more work than time in '{line}'");
            Assert.Contains(frame["canvas"], new[] { "none", "part", "whole" });
            Assert.Contains(frame["window"], new[] { "none", "part", "whole" });
            frames.Add(frame);
        }
        return frames;
    }

    private static double Ms(Dictionary<string, string> frame, string column) => double.Parse(frame[column], CultureInfo.InvariantCulture);

    private static string[] Did(Dictionary<string, string> frame) => frame["did"].Split(',');

    [Fact]
    public void A_run_writes_a_line_for_each_frame_and_marks_the_one_that_loaded_the_menu()
    {
        using var screen = TestScreen.Start(1366, 768);
        // From the splash, which loads the menu after a second: 150 frames at 60 a second see it.
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--frames", "150", "--frame-times", Times],
            new WindowProbeRunner.Start { Environment = screen.Environment });
        Assert.True(outcome.ExitCode == 0, outcome.Errors);

        var frames = Read(Times);
        Assert.Equal(Enumerable.Range(1, 150).Select(n => n.ToString(CultureInfo.InvariantCulture)), frames.Select(f => f["frame"]));
        Assert.Contains("first", Did(frames[0]));
        var loads = frames.Where(f => Did(f).Contains("scene-load")).ToList();
        Assert.True(loads.Count == 1, $"{loads.Count} frames loaded a scene");
        Assert.True(int.Parse(loads[0]["frame"], CultureInfo.InvariantCulture) > 1, "the splash's own frame loaded a scene");
        // The splash's and the menu's texts need glyphs: some frame built their atlases, and says how many.
        Assert.Contains(frames, f => Did(f).Contains("atlas-build") && int.Parse(f["atlases"], CultureInfo.InvariantCulture) > 0);
        Assert.Equal("1228x691", frames[^1]["size"]);
        // The splash is still once it stands: some of its frames draw nothing again.
        Assert.Contains(frames, f => f["canvas"] == "none" && f["window"] == "none" && Did(f).SequenceEqual(["-"]));
    }

    [Fact]
    public void A_window_closed_by_a_signal_leaves_every_frame_it_ran_in_the_file()
    {
        using var screen = TestScreen.Start(1366, 768);
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--scene", "1", "--frame-times", Times], new()
        {
            Environment = screen.Environment,
            WhileRunning = game =>
            {
                if (screen.AwaitWindow("Qirtaly", game) is null)
                    return;
                Thread.Sleep(2000);
                Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.EndsWith("\n", File.ReadAllText(Times));
        var frames = Read(Times);
        // Two seconds at 60 frames a second, every one of them, in order.
        Assert.True(frames.Count > 30, $"{frames.Count} frames in the file");
        Assert.Equal(Enumerable.Range(1, frames.Count).Select(n => n.ToString(CultureInfo.InvariantCulture)), frames.Select(f => f["frame"]));
    }

    [Theory]
    [InlineData("no such folder", "missing/frames.tsv")]
    [InlineData("a folder", ".")]
    public void A_file_that_cannot_be_written_stops_the_start_with_its_name_and_exit_2(string what, string relative)
    {
        string path = Path.Combine(folder, relative);
        var outcome = WindowProbeRunner.RunGame(["--data-dir", Path.Combine(folder, "data"), "--frames", "5", "--frame-times", path], new WindowProbeRunner.Start());
        Assert.True(outcome.ExitCode == 2, $"{what}: exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.StartsWith($"The frame times cannot be written to '{Path.GetFullPath(path)}'", outcome.Errors);
        Assert.False(File.Exists(Path.Combine(folder, "missing")), "a folder was made");
    }
}
