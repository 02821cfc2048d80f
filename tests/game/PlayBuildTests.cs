using System.Diagnostics;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The build that ./play makes and starts. Where clang is installed it is compiled ahead of time to a
/// native program, which keeps only the code it can see being used: the whole game must still play in
/// it, the calls made later by a method's name included, and its window must open with nothing but
/// the game's own words on its outputs.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlayBuildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "tools", "play", "build.sh")) && Directory.Exists(Path.Combine(d.FullName, "src", "game")))
                return d.FullName;
        }
        throw new DirectoryNotFoundException("the repository was not found above the tests");
    }

    private static WindowProbeRunner.Outcome Run(IReadOnlyList<string> command, IEnumerable<string> arguments, TimeSpan timeout, string? workingFolder = null)
    {
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1).Concat(arguments))
            info.ArgumentList.Add(a);
        if (workingFolder is not null)
            info.WorkingDirectory = workingFolder;
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not finish within {timeout.TotalSeconds:0} s");
        }
        return new WindowProbeRunner.Outcome(process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void The_build_that_play_starts_plays_the_whole_game_and_opens_its_window()
    {
        string root = RepositoryRoot();
        var built = Run(["bash", "-c", "source tools/play/build.sh && play_build src/game"], [], TimeSpan.FromMinutes(10), root);
        Assert.True(built.ExitCode == 0, $"the build failed:\n{built.Output}\n{built.Errors}");
        var command = built.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(command);

        var played = Run(command, ["--headless", "--autoplay", "--data-dir", Path.Combine(folder, "autoplay")], TimeSpan.FromMinutes(3));

        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Output}\n{played.Errors}");
        Assert.Contains("autoplay: 174/174 boards full", played.Output);
        Assert.Contains("store: beginnerlvls 100, interlvls 32, advancelvls 42, Diamonds 5220", played.Output);

        if (!WindowProbeRunner.HasDisplay)
            return;
        // The native build opens the sound device on its own thread at once, so raylib's warnings must be
        // quieted before that thread starts; the race showed in some starts only, hence several.
        for (int start = 0; start < 8; start++)
        {
            string shot = Path.Combine(folder, $"first-{start}.png");
            var shown = Run(command, ["--frames", "1", "--screenshot", shot, "--data-dir", Path.Combine(folder, "window")], TimeSpan.FromMinutes(2));
            Assert.True(shown.ExitCode == 0, $"exit {shown.ExitCode}\n{shown.Errors}");
            Assert.True(new FileInfo(shot).Length > 1000, "the first frame was not saved");
            Assert.DoesNotContain("WARNING:", shown.Output + shown.Errors);
        }
    }
}
