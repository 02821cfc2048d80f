using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The build that ./play makes and starts. Where clang is installed it is compiled ahead of time to a
/// native program, which keeps only the code it can see being used: the whole game must still play in
/// it, the calls made later by a method's name included, and its window must open with nothing but
/// the game's own words on its outputs.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(PlayBuildCollection.Name)]
public sealed class PlayBuildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static WindowProbeRunner.Outcome Run(IReadOnlyList<string> command, IEnumerable<string> arguments, TimeSpan timeout, string? workingFolder = null) =>
        WindowProbeRunner.RunCommand(command, arguments, new WindowProbeRunner.Start { Timeout = timeout, WorkingFolder = workingFolder });

    [Fact]
    public void The_build_that_play_starts_plays_the_whole_game_and_opens_its_window()
    {
        string root = Qirtaly.Tests.Levels.PackFixture.RepositoryRoot;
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

/// <summary>The tests that build with ./play's build write the same folder, so they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class PlayBuildCollection
{
    public const string Name = "the build that ./play makes";
}
