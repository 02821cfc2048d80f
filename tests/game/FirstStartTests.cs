/*
 * Checks that README.md's option table agrees with the game's --help, and that a windowed start
 * finds its fonts with no fc-list on the search path. Both tests run the real game through
 * WindowProbeRunner and judge its exit code and output. xUnit makes a new instance for each test,
 * so each has its own folder, removed by Dispose.
 */
using System.Text.RegularExpressions;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>What a player meets at the start: the help, and a first start on a fresh machine.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class FirstStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-first-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Readme()
    {
        // Climbs from the test binaries to the first folder that has both README.md and src/game,
        // so a README lying in a lower folder is not mistaken for the right one.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && Directory.Exists(Path.Combine(d.FullName, "src", "game")))
                return File.ReadAllText(Path.Combine(d.FullName, "README.md"));
        }
        throw new FileNotFoundException("README.md was not found above the tests");
    }

    /// <summary>
    /// Captures the name alone: a row starting "| `--frames N`" gives "--frames".
    /// </summary>
    [GeneratedRegex(@"^\| `(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex OptionRow();

    [Fact]
    public void The_help_lists_every_option_of_the_readmes_table_and_the_table_every_option_of_the_help()
    {
        var outcome = WindowProbeRunner.RunGame(["--help"]);
        var documented = OptionRow().Matches(Readme()).Select(m => m.Groups[1].Value).ToHashSet();
        // Only names indented by exactly two spaces count. --help and --version are dropped, so
        // the table must not list them.
        var helped = Regex.Matches(outcome.Output, @"^  (--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value)
            .Where(o => o is not ("--help" or "--version")).ToHashSet();

        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("Usage:", outcome.Output);
        // Without this, two patterns that matched nothing would compare as equal.
        Assert.NotEmpty(documented);
        Assert.Equal(documented.Order(), helped.Order());
    }

    [Fact]
    public void A_first_start_with_the_noto_fonts_needs_no_fc_list()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        if (!File.Exists("/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf") || !File.Exists("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"))
            Assert.Skip("fonts-noto-core is not installed");
        string data = Path.Combine(folder, "data");

        // No folder on the search path holds fc-list; the game's cache folder is empty.
        var outcome = WindowProbeRunner.RunGame(["--frames", "1", "--data-dir", data], new()
        {
            Environment = new Dictionary<string, string?> { ["PATH"] = folder, ["FONTCONFIG_FILE"] = null, ["FONTCONFIG_PATH"] = null },
        });

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.DoesNotContain("fc-list", outcome.Errors);
        string cached = File.ReadAllText(Path.Combine(data, "cache", "fonts-2.txt"));
        Assert.Contains("NotoNastaliqUrdu-Regular.ttf", cached);
        Assert.Contains("NotoNaskhArabic-Regular.ttf", cached);
    }
}
