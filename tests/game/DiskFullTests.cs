using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Game.Scenes;
using Qirtaly.Tests.Platform.Hosts;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The data folder on a small disk of its own (a tmpfs, which needs root to mount) that fills up while the game
/// runs. The game keeps every value, tells the player in the game and on standard error that progress cannot be
/// saved and why, saves again as soon as there is room, ends a headless tool with a non-zero exit, prints the
/// progress the file really holds, and never lets its own log take the space the saves need.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class DiskFullTests
{
    public static TheoryData<string> Cases =>
    [
        "the disk fills during a level, then space is freed",
        "the disk fills during --autoplay",
        "the log writes while the disk is nearly full",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void On_a_full_disk_nothing_is_lost_without_the_player_being_told(string kind)
    {
        using var disk = SmallDisk.Mount(4 << 20);
        string data = Directory.CreateDirectory(Path.Combine(disk.Folder, "data")).FullName;
        switch (kind)
        {
            case "the disk fills during a level, then space is freed":
                DuringALevel(disk, data);
                break;
            case "the disk fills during --autoplay":
                DuringAutoplay(disk, data);
                break;
            default:
                LogNearlyFull(disk, data);
                break;
        }
    }

    private static void DuringALevel(SmallDisk disk, string data)
    {
        var errors = new StringWriter();
        var store = SqlitePreferenceStore.Open(data, new Log(null, errors));
        // The store waits a second of real time between tries; the headless host's frames take no real time.
        store.SaveRetryInterval = TimeSpan.Zero;
        try
        {
            store.SetInt("SwipeGuideSeen", 1); // the first level's guide has been seen: the first write to fail is the board's first word
            var host = Play(Category.Beginner, 1, store);
            var notices = host.World.Find(Notices.ObjectName)!.Get<Notices>();
            Assert.False(notices.IsShown);

            disk.Fill();
            var result = Qirtaly.Autoplay.PlayShownLevel(host, Category.Beginner, 1, Pack[Category.Beginner][0].WordList);
            Assert.True(result.Full, result.ToString());

            // The progress is kept for the run, and the player is told why it is not saved: in the game and on standard error.
            Assert.Equal(1, store.GetInt(Qirtaly.Level.StoredKeys.Beginner));
            Assert.Equal(SaveFailureKind.DiskFull, store.SaveFailure?.Kind);
            Assert.StartsWith($"Progress cannot be saved: the disk holding {Notices.ForPlayer(data)} is full. Free some space", notices.Showing);
            AssertUrduAboveEnglish(notices);
            string told = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"could not save '{Qirtaly.Board.UnfinishedBoards.Key}'", told);
            Assert.Contains("the disk is full", told);

            // Room again: the next write (the level writes its progress every frame while complete) saves everything.
            disk.Free();
            host.StepSeconds(1.5f);
            Assert.Null(store.SaveFailure);
            Assert.Contains(notices.Shown, n => n.English == "Progress is saved again.");
            Assert.Contains("is saved again", errors.ToString());
        }
        finally
        {
            store.Dispose();
        }
        Assert.Equal(1, SqlitePreferenceStore.ReadIntegers(Path.Combine(data, SqlitePreferenceStore.FileName))[Qirtaly.Level.StoredKeys.Beginner]);
    }

    private static void DuringAutoplay(SmallDisk disk, string data)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { WindowProbeRunner.GamePath, "--headless", "--autoplay", "--data-dir", data })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var output = new List<string>();
        // Once beginner 3 is printed the game is held while the disk fills, so the fill lands at one moment.
        for (string? line; (line = game.StandardOutput.ReadLine()) is not null;)
        {
            output.Add(line);
            if (line.StartsWith("beginner 3:", StringComparison.Ordinal))
            {
                Signal("STOP", game.Id);
                disk.Fill();
                Signal("CONT", game.Id);
            }
        }
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the autoplay did not end");
        string all = string.Join('\n', output);

        Assert.True(game.ExitCode == Qirtaly.Game.ExitNotSaved, $"exit {game.ExitCode}\n{all}\n{errors.Result}");
        Assert.Contains("autoplay: 174/174 boards full", all);
        Assert.Contains($"progress could not be saved to {Path.Combine(data, "prefs.db")}: the disk is full", errors.Result);
        // What it prints is what the file holds, read back from it: beginner 3 and its reward, not the whole game.
        var printed = PrintedStore().Match(all);
        Assert.True(printed.Success, all);
        var file = SqlitePreferenceStore.ReadIntegers(Path.Combine(data, "prefs.db"));
        int Value(string key) => file.TryGetValue(key, out int v) ? v : 0;
        Assert.Equal(
            string.Create(CultureInfo.InvariantCulture, $"{Value("beginnerlvls")} {Value("interlvls")} {Value("advancelvls")} {Value("Diamonds")}"),
            $"{printed.Groups[1].Value} {printed.Groups[2].Value} {printed.Groups[3].Value} {printed.Groups[4].Value}");
        // The game plays on while its lines wait in the pipe, so the fill lands some levels after beginner 3,
        // but long before the end: what the file holds is less than the whole game.
        Assert.InRange(Value("beginnerlvls"), 3, 100);
        Assert.NotEqual("100 32 42", string.Create(CultureInfo.InvariantCulture, $"{Value("beginnerlvls")} {Value("interlvls")} {Value("advancelvls")}"));
    }

    private const long FreeForLog = (3 << 20) / 2;

    private static void LogNearlyFull(SmallDisk disk, string data)
    {
        // Less than the log's two files may hold together, so a log that did not wait would take it all.
        disk.LeaveFree(FreeForLog);
        var errors = new StringWriter();
        using var file = LogFile.Open(Path.Combine(data, "qirtaly.log"), errors);
        var log = new Log(file, errors);
        using var store = SqlitePreferenceStore.Open(data, log);
        string line = new('w', 1000);
        for (int i = 0; i < 5000; i++)
        {
            log.Write(line);
            // Spread so that the store's -wal file is still growing when a log that did not wait would fill the disk.
            if (i % 40 == 0)
            {
                store.SetInt("Diamonds", i);
                Assert.True(store.SaveFailure is null, $"line {i}: {store.SaveFailure}");
            }
        }
        Assert.True(file.Waiting);
        // The log took no more than what lay beyond its reserve.
        long logged = Directory.GetFiles(data, "qirtaly.log*").Sum(f => new FileInfo(f).Length);
        Assert.True(logged <= FreeForLog - LogFile.ReserveBytes, $"the log holds {logged} bytes");
        Assert.Contains("the log stops writing", errors.ToString());
        Assert.DoesNotContain("could not save", errors.ToString());
    }

    private static void AssertUrduAboveEnglish(Notices notices)
    {
        var card = notices.SceneObject.GetChild(0);
        var urdu = card.GetChild(0).Get<Text>();
        var english = card.GetChild(1).Get<Text>();
        Assert.Contains(urdu.Value, c => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFEFF');
        Assert.True(urdu.Transform.LocalPosition.Y > english.Transform.LocalPosition.Y, "the Urdu line is not above the English one");
    }

    private static void Signal(string signal, int process) =>
        Process.Start("kill", ["-" + signal, process.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();

    [GeneratedRegex(@"^store: beginnerlvls (-?\d+), interlvls (-?\d+), advancelvls (-?\d+), Diamonds (-?\d+) \(read back from ", RegexOptions.Multiline)]
    private static partial Regex PrintedStore();

    /// <summary>A tmpfs of a given size mounted on a fresh folder, and a filler file to make it full.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private SmallDisk(string folder) => Folder = folder;

        public string Folder { get; }

        private string Filler => Path.Combine(Folder, "filler");

        /// <summary>Mounts the disk, or skips the test with the reason it cannot be mounted here.</summary>
        public static SmallDisk Mount(long bytes)
        {
            if (!OperatingSystem.IsLinux())
                Assert.Skip("a small disk is a Linux tmpfs");
            if (Environment.UserName != "root")
                Assert.Skip("mounting a small tmpfs needs root: run the tests as root to see a disk fill up (CI does)");
            string folder = Directory.CreateTempSubdirectory("qirtaly-disk-").FullName;
            var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", string.Create(CultureInfo.InvariantCulture, $"size={bytes}"), "tmpfs", folder])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
            string why = mount.StandardError.ReadToEnd();
            mount.WaitForExit();
            if (mount.ExitCode != 0)
            {
                Directory.Delete(folder);
                Assert.Skip($"a tmpfs cannot be mounted here ({why.Trim()}); a container needs CAP_SYS_ADMIN for it");
            }
            return new SmallDisk(folder);
        }

        public long FreeBytes => new DriveInfo(Folder).AvailableFreeSpace;

        /// <summary>Writes the filler until the disk refuses more.</summary>
        public void Fill()
        {
            using var stream = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            try
            {
                while (true)
                    stream.Write(block);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>Fills the disk, then gives back this many bytes.</summary>
        public void LeaveFree(long bytes)
        {
            Fill();
            using var stream = new FileStream(Filler, FileMode.Open);
            stream.SetLength(Math.Max(0, stream.Length - bytes));
        }

        public void Free() => File.Delete(Filler);

        public void Dispose()
        {
            Process.Start("umount", ["-l", Folder])!.WaitForExit();
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
