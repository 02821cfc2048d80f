/*
 * Checks, against real folders, links and processes on a Unix file system, how screenshots leave a
 * run's temporary folder and which folder they end up in. Each test builds its scene under a fresh
 * root that is deleted afterwards, calls a method of Screenshots or LinuxDesktop, then looks at
 * the disk and, for the clean-up, at the notes it reported. The two clean-up theories choose their
 * set-up and their assertions from the wording of the case text itself, so rewording a case can
 * change what it tests.
 */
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

    /// <summary>
    /// Reading this makes the folder if it is not there yet, and CreateDirectory accepts one that
    /// already exists, so repeated reads give the same path.
    /// </summary>
    private string Temporary => Directory.CreateDirectory(Path.Combine(root, "tmp")).FullName;

    /// <summary>
    /// Only a path: nothing here makes the folder, so if it exists after a call, the code under
    /// test made it.
    /// </summary>
    private string Pictures => Path.Combine(root, "Pictures");

    /// <summary>A process number that was running a moment ago and is not now.</summary>
    private static int DeadProcess()
    {
        // The wait is what makes the number a dead one; without it the process could still be
        // running and its folder would rightly be left alone. The Process object still gives its
        // Id after the exit.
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

    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_dead_runs_temporary_folder_is_cleared_at_the_next_start_and_a_live_ones_is_left(string kind, bool cleared)
    {
        // The number after "qirtaly-window-" is what sets a dead run apart from a live one: this
        // test's own process serves as the live one. Both "older game" cases fall to the last arm,
        // whose name has no number at all.
        string name = kind switch
        {
            "a killed run's empty folder" or "a killed run's folder with a screenshot in it" => $"qirtaly-window-{DeadProcess()}-Ab12Cd",
            "the folder of a run still going" => string.Create(CultureInfo.InvariantCulture, $"qirtaly-window-{Environment.ProcessId}-Zz99Yy"),
            _ => "qirtaly-window-Qw3Er5",
        };
        // Made as the game makes its folder: the player's own, mode 0700.
        string folder = Directory.CreateDirectory(Path.Combine(Temporary, name), Private).FullName;
        // Matches two cases, the killed run's screenshot and the older game's "something"; the
        // other three folders stay empty. The bytes are the first four of a PNG file.
        if (kind.EndsWith("in it", StringComparison.Ordinal))
            File.WriteAllBytes(Path.Combine(folder, "screenshot000.png"), [0x89, 0x50, 0x4E, 0x47]);
        // A neighbour without the game's prefix, to show that the clean-up picks folders by name
        // and does not empty the whole temporary folder.
        string unrelated = Directory.CreateDirectory(Path.Combine(Temporary, "someone-else-1234")).FullName;
        var notes = new List<string>();

        Screenshots.ClearDeadRuns(Pictures, notes.Add, Temporary);

        Assert.Equal(!cleared, Directory.Exists(folder));
        Assert.True(Directory.Exists(unrelated));
        if (kind == "a killed run's folder with a screenshot in it")
        {
            // The picture was rescued into the pictures folder first.
            string saved = Assert.Single(Directory.GetFiles(Pictures));
            // The path is a full one, so the pattern is tied to its end only: eight digits of
            // date, six of time, and no "-2", as there is just one picture.
            Assert.Matches(@"qirtaly-\d{8}-\d{6}\.png$", saved);
            Assert.Equal([0x89, 0x50, 0x4E, 0x47], File.ReadAllBytes(saved));
        }
        // The note has to agree with the disk both ways: present when the folder went, absent when
        // it was left.
        Assert.Equal(cleared, notes.Any(n => n.Contains($"removed {folder}", StringComparison.Ordinal)));
    }

    public static TheoryData<string> Planted =>
    [
        "a folder open to all, with a picture and a link to the player's store",
        "a folder of the player's with mode 0755, with a picture",
        "a link named as a run's folder, to a folder holding a picture",
        "a run's own folder holding a link to the player's store named as a picture",
        "a run's own folder holding another user's picture",
    ];

    /// <summary>
    /// What another user of the machine (or anything else) can leave in the temporary folder under a killed run's name:
    /// nothing of it reaches the pictures folder, no link is followed, and what is not the player's own stays as it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void Nothing_planted_in_the_temporary_folder_reaches_the_pictures_and_no_link_is_followed(string kind)
    {
        string store = Path.Combine(Directory.CreateDirectory(Path.Combine(root, "data")).FullName, "prefs.db");
        // Known bytes, compared after the clean-up to show that the store was neither changed nor
        // moved.
        File.WriteAllBytes(store, [1, 2, 3]);
        string name = $"qirtaly-window-{DeadProcess()}-x";
        string planted = Path.Combine(Temporary, name);
        // Stays null only in the case whose folder holds just a link. That case takes the branch
        // below that does not read it; File.Exists(null) is false, so a new case in the other
        // branch must set it.
        string? inside = null;
        switch (kind)
        {
            case "a folder open to all, with a picture and a link to the player's store":
                Directory.CreateDirectory(planted);
                // The mode is set after creation because a mode given at creation is cut by the
                // umask: with 022, 777 would come out as 755.
                File.SetUnixFileMode(planted, (UnixFileMode)0x1FF); // 777, as another user's umask would leave it open
                File.WriteAllBytes(inside = Path.Combine(planted, "screenshot000.png"), [0x89, 0x50, 0x4E, 0x47]);
                File.CreateSymbolicLink(Path.Combine(planted, "screenshot001.png"), store);
                break;
            case "a folder of the player's with mode 0755, with a picture":
                // Owner and contents are as in a real run's folder; only the mode differs, 0755 in
                // place of 0700.
                Directory.CreateDirectory(planted, Private | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                File.WriteAllBytes(inside = Path.Combine(planted, "screenshot000.png"), [0x89, 0x50, 0x4E, 0x47]);
                break;
            case "a link named as a run's folder, to a folder holding a picture":
                // The target is private and the player's own, so the link is the only thing that
                // can rule it out.
                string elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere"), Private).FullName;
                File.WriteAllBytes(inside = Path.Combine(elsewhere, "screenshot000.png"), [0x89, 0x50, 0x4E, 0x47]);
                Directory.CreateSymbolicLink(planted, elsewhere);
                break;
            case "a run's own folder holding a link to the player's store named as a picture":
                Directory.CreateDirectory(planted, Private);
                File.CreateSymbolicLink(Path.Combine(planted, "screenshot000.png"), store);
                break;
            default:
                // The last case, another user's picture. Only root can give a file away, so for
                // other users it is skipped rather than passed untested.
                if (Environment.UserName != "root")
                    Assert.Skip("giving a file to another user needs root");
                Directory.CreateDirectory(planted, Private);
                File.WriteAllBytes(inside = Path.Combine(planted, "screenshot000.png"), [0x89, 0x50, 0x4E, 0x47]);
                // Only the picture changes hands; the folder stays the player's own with mode
                // 0700, so the clean-up still removes it.
                Process.Start("chown", ["nobody", inside])!.WaitForExit();
                break;
        }
        var notes = new List<string>();

        Screenshots.ClearDeadRuns(Pictures, notes.Add, Temporary);

        // A pictures folder that is missing and one that is empty both pass; the notes are joined
        // only to explain a failure.
        Assert.False(Directory.Exists(Pictures) && Directory.EnumerateFileSystemEntries(Pictures).Any(), string.Join("\n", notes));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(store));
        // Reading the bytes would follow a link, so this separately shows that the store is still
        // a plain file.
        Assert.True(new FileInfo(store).LinkTarget is null);
        Assert.DoesNotContain(notes, n => n.Contains("was moved to", StringComparison.Ordinal));
        if (kind.StartsWith("a run's own folder", StringComparison.Ordinal))
            Assert.False(Directory.Exists(planted)); // the player's own folder is cleared, the link in it removed, never followed
        else
        {
            Assert.True(FileChecks.Exists(planted));
            // In the linked-folder case this path lies in the link's target, so it also shows that
            // nothing was deleted through the link.
            Assert.True(File.Exists(inside));
        }
    }

    [Fact]
    public void The_runs_folder_is_made_new_in_the_players_runtime_folder_with_mode_0700()
    {
        string runtime = Directory.CreateDirectory(Path.Combine(root, "run-user"), Private).FullName;
        string open = Directory.CreateDirectory(Path.Combine(root, "open")).FullName;
        File.SetUnixFileMode(open, (UnixFileMode)0x1FF);

        // The lambda takes the place of the environment, so the machine's own XDG_RUNTIME_DIR has
        // no effect.
        Assert.Equal(runtime, Screenshots.TemporaryRoot(name => name == "XDG_RUNTIME_DIR" ? runtime : null));
        // The system's temporary folder is the fallback for a runtime folder open to all, a
        // relative path and an unset variable, in that order.
        Assert.Equal(Path.GetTempPath(), Screenshots.TemporaryRoot(name => name == "XDG_RUNTIME_DIR" ? open : null));
        Assert.Equal(Path.GetTempPath(), Screenshots.TemporaryRoot(name => name == "XDG_RUNTIME_DIR" ? "relative/run" : null));
        Assert.Equal(Path.GetTempPath(), Screenshots.TemporaryRoot(_ => null));

        string made = Screenshots.MakeTemporaryFolder(runtime);
        Assert.StartsWith(Path.Combine(runtime, string.Create(CultureInfo.InvariantCulture, $"qirtaly-window-{Environment.ProcessId}-")), made);
        Assert.Equal(Private, File.GetUnixFileMode(made));
        // The process number is the same in both calls, so the part after it has to differ.
        Assert.NotEqual(made, Screenshots.MakeTemporaryFolder(runtime));
    }

    [Fact]
    public void Screenshots_move_to_the_pictures_folder_under_dated_names_that_never_overwrite()
    {
        string run = Directory.CreateDirectory(Path.Combine(Temporary, "run")).FullName;
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        foreach (string name in new[] { "screenshot000.png", "screenshot001.png" })
        {
            // Each file holds its own old name, so it can still be recognised once renamed.
            File.WriteAllText(Path.Combine(run, name), name);
            // Both get the same second, which forces a clash: the first becomes 20260102-030405
            // and the second gets "-2".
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
        // Home gets Pictures but no Missing, which is why the "$HOME/Missing" row falls back to
        // the data folder.
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        string config = Directory.CreateDirectory(Path.Combine(home, ".config")).FullName;
        // The row's "/elsewhere/Bilder" is replaced by this real folder when the file is written,
        // so an absolute setting is tested inside the root.
        string elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere", "Bilder")).FullName;
        string file = Path.Combine(config, "user-dirs.dirs");
        // Opening a pipe that has no writer blocks, so a plain read would hang here; the
        // ten-second bound below turns that into a failure.
        if (line == "a named pipe")
            Process.Start("mkfifo", [file])!.WaitForExit();
        else if (line is not null)
            File.WriteAllText(file, "# written by xdg-user-dirs-update\n" + line.Replace("/elsewhere/Bilder", elsewhere, StringComparison.Ordinal) + "\n");
        // Answers for HOME alone, so the settings file has to be found in .config under it.
        string? Variable(string name) => name == "HOME" ? home : null;

        var (found, failure) = Bounded.Run(() => Qirtaly.Platform.OS.LinuxDesktop.PicturesFolderFrom(Variable, () => null), TimeSpan.FromSeconds(10), "reading user-dirs.dirs");

        Assert.Null(failure);
        var storage = new StoragePaths(Path.Combine(root, "data"), root, picturesFolder: found);
        // The fallback shows only here, in what StoragePaths makes of the folder found, not in the
        // lookup's own result.
        Assert.Equal(expected switch
        {
            "data" => Path.Combine(root, "data"),
            "/elsewhere/Bilder" => elsewhere,
            _ => Path.Combine(root, expected),
        }, storage.PicturesFolder);
    }
}
