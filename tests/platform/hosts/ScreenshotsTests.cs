using System.Diagnostics;
using System.Globalization;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>Where F12 screenshots go, and what the next start does with the temporary folder a killed window run left.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ScreenshotsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qirtaly-shots-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Temporary => Directory.CreateDirectory(Path.Combine(root, "tmp")).FullName;

    private string Pictures => Path.Combine(root, "Pictures");

    /// <summary>A process number that was running a moment ago and is not now.</summary>
    private static int DeadProcess()
    {
        using var ended = Process.Start("true")!;
        ended.WaitForExit();
        return ended.Id;
    }

    public static TheoryData<string, bool> Leftovers => new()
    {
        // folder, cleared at the next start
        { "a killed run's empty folder", true },
        { "a killed run's folder with a screenshot in it", true },
        { "an older game's empty folder, without a process in its name", true },
        { "an older game's folder with something in it", false },
        { "the folder of a run still going", false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_dead_runs_temporary_folder_is_cleared_at_the_next_start_and_a_live_ones_is_left(string kind, bool cleared)
    {
        string name = kind switch
        {
            "a killed run's empty folder" or "a killed run's folder with a screenshot in it" => $"qirtaly-window-{DeadProcess()}-Ab12Cd",
            "the folder of a run still going" => string.Create(CultureInfo.InvariantCulture, $"qirtaly-window-{Environment.ProcessId}-Zz99Yy"),
            _ => "qirtaly-window-Qw3Er5",
        };
        string folder = Directory.CreateDirectory(Path.Combine(Temporary, name)).FullName;
        if (kind.EndsWith("in it", StringComparison.Ordinal))
            File.WriteAllBytes(Path.Combine(folder, "screenshot000.png"), [0x89, 0x50, 0x4E, 0x47]);
        string unrelated = Directory.CreateDirectory(Path.Combine(Temporary, "someone-else-1234")).FullName;
        var notes = new List<string>();

        Screenshots.ClearDeadRuns(Temporary, Pictures, notes.Add);

        Assert.Equal(!cleared, Directory.Exists(folder));
        Assert.True(Directory.Exists(unrelated));
        if (kind == "a killed run's folder with a screenshot in it")
        {
            // The picture was rescued into the pictures folder first.
            string saved = Assert.Single(Directory.GetFiles(Pictures));
            Assert.Matches(@"qirtaly-\d{8}-\d{6}\.png$", saved);
            Assert.Equal([0x89, 0x50, 0x4E, 0x47], File.ReadAllBytes(saved));
        }
        Assert.Equal(cleared, notes.Any(n => n.Contains($"removed {folder}", StringComparison.Ordinal)));
    }

    [Fact]
    public void Screenshots_move_to_the_pictures_folder_under_dated_names_that_never_overwrite()
    {
        string run = Directory.CreateDirectory(Path.Combine(Temporary, "run")).FullName;
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        foreach (string name in new[] { "screenshot000.png", "screenshot001.png" })
        {
            File.WriteAllText(Path.Combine(run, name), name);
            File.SetLastWriteTime(Path.Combine(run, name), when);
        }

        var moved = Screenshots.Shelve(run, Pictures, null);

        Assert.Equal([Path.Combine(Pictures, "qirtaly-20260102-030405.png"), Path.Combine(Pictures, "qirtaly-20260102-030405-2.png")], moved);
        Assert.Equal("screenshot001.png", File.ReadAllText(moved[1]));
        Assert.Empty(Directory.GetFiles(run));
    }

    public static TheoryData<string?, string> UserDirs => new()
    {
        // the line in user-dirs.dirs (null: no file), where the pictures go
        { "XDG_PICTURES_DIR=\"$HOME/Pictures\"", "home/Pictures" },
        { "XDG_PICTURES_DIR=\"/elsewhere/Bilder\"", "/elsewhere/Bilder" },
        { "XDG_PICTURES_DIR=\"$HOME/Missing\"", "data" },
        { "XDG_PICTURES_DIR=\"$HOME/\"", "data" },
        { "XDG_DOCUMENTS_DIR=\"$HOME/Documents\"", "data" },
        { null, "data" },
        { "a named pipe", "data" },
    };

    [Theory]
    [MemberData(nameof(UserDirs))]
    public void The_pictures_folder_is_the_desktops_else_the_data_folder(string? line, string expected)
    {
        string home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        string config = Directory.CreateDirectory(Path.Combine(home, ".config")).FullName;
        string elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere", "Bilder")).FullName;
        string file = Path.Combine(config, "user-dirs.dirs");
        if (line == "a named pipe")
            Process.Start("mkfifo", [file])!.WaitForExit();
        else if (line is not null)
            File.WriteAllText(file, "# written by xdg-user-dirs-update\n" + line.Replace("/elsewhere/Bilder", elsewhere, StringComparison.Ordinal) + "\n");
        string? Variable(string name) => name == "HOME" ? home : null;

        var (found, failure) = Bounded.Run(() => Qirtaly.Platform.OS.LinuxDesktop.PicturesFolderFrom(Variable, () => null), TimeSpan.FromSeconds(10), "reading user-dirs.dirs");

        Assert.Null(failure);
        var storage = new StoragePaths(Path.Combine(root, "data"), root, picturesFolder: found);
        Assert.Equal(expected switch
        {
            "data" => Path.Combine(root, "data"),
            "/elsewhere/Bilder" => elsewhere,
            _ => Path.Combine(root, expected),
        }, storage.PicturesFolder);
    }
}
