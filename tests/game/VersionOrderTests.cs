using System.Diagnostics;
using System.Globalization;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The version the game prints and its package is named by, "1.0.0+&lt;commits&gt;.g&lt;12 hex digits&gt;", orders every
/// commit after the commits it was made from, as apt and dpkg order them: an upgrade from an older build is never a
/// downgrade. Checked over the last 100 commits of the repository's history, merges with each of their parents.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VersionOrderTests
{
    private static readonly string Repository = Qirtaly.Tests.Levels.PackFixture.RepositoryRoot;

    [Fact]
    public void Every_commit_of_the_last_100_is_a_later_version_than_each_of_its_parents()
    {
        string? shallow = Git("rev-parse", "--is-shallow-repository");
        if (shallow is null)
            Assert.Skip("git or the repository's history is not here");
        if (shallow == "true")
            Assert.Skip("the repository's history is shallow: its commits cannot be counted (git fetch --unshallow)");
        if (!File.Exists("/usr/bin/dpkg"))
            Assert.Skip("dpkg is not installed");

        // The game built from this commit prints the version that the rule gives it.
        var printed = WindowProbeRunner.RunGame(["--version"], new() { Timeout = TimeSpan.FromSeconds(60) });
        Assert.Equal(VersionOf("HEAD"), printed.Output.Trim());

        var lines = Git("rev-list", "-n", "100", "--parents", "HEAD")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length >= 2, "fewer than two commits");
        var versions = new Dictionary<string, string>();
        string Version(string commit) => versions.TryGetValue(commit, out var v) ? v : versions[commit] = VersionOf(commit);
        var wrong = new List<string>();
        int pairs = 0;
        foreach (var line in lines)
        {
            var ids = line.Split(' ');
            foreach (var parent in ids.Skip(1))
            {
                pairs++;
                if (!Dpkg(Version(parent), "lt", Version(ids[0])))
                    wrong.Add($"{Version(parent)} (parent) is not older than {Version(ids[0])}");
            }
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {pairs} pairs out of order:\n{string.Join('\n', wrong)}");
        Assert.True(pairs >= Math.Min(99, lines.Length - 1), $"only {pairs} pairs compared");
    }

    /// <summary>The version a build of the commit carries.</summary>
    private static string VersionOf(string commit) =>
        string.Create(CultureInfo.InvariantCulture, $"1.0.0+{Git("rev-list", "--count", commit)}.g{Git("rev-parse", "--short=12", commit)}");

    private static string? Git(params string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo("git") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repository };
            foreach (var a in arguments)
                info.ArgumentList.Add(a);
            using var git = Process.Start(info)!;
            string output = git.StandardOutput.ReadToEnd();
            git.StandardError.ReadToEnd();
            git.WaitForExit();
            return git.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static bool Dpkg(string a, string op, string b)
    {
        using var dpkg = Process.Start(new ProcessStartInfo("dpkg", ["--compare-versions", a, op, b]) { UseShellExecute = false })!;
        dpkg.WaitForExit();
        return dpkg.ExitCode == 0;
    }
}
