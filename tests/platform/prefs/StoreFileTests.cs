using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Prefs;
using Qirtaly.Tests.Platform;
using Xunit;

namespace Qirtaly.Tests.Platform.Prefs;

/// <summary>
/// What stands where the store's file should be, and what the store does with it: a file that is not a store is
/// refused or moved aside with a reason that names what is wrong, a link is never followed out of the data folder,
/// and a store restored the usual SQLite way (its dump loaded into a new file) is the game's and is used.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFileTests : IDisposable
{
    private readonly StoreFolder folder = new();
    private readonly string outside = Directory.CreateTempSubdirectory("qirtaly-outside-").FullName;

    public void Dispose()
    {
        folder.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>What the store must do with the file.</summary>
    public enum Outcome
    {
        /// <summary>Refused at once with a <see cref="PreferenceStoreException"/> naming the file (no wait, nothing changed).</summary>
        Refused,

        /// <summary>Moved aside as it was (a link as a link), told with the reason, and a fresh store started.</summary>
        MovedAside,

        /// <summary>Used as the game's store: the values written before are read.</summary>
        Used,
    }

    public static TheoryData<string, Outcome, string> Cases => new()
    {
        { "a named pipe", Outcome.Refused, "is a pipe or a device, not the game's preference store" },
        { "a link to /dev/zero", Outcome.MovedAside, "it is a link to /dev/zero, outside the data folder" },
        { "a huge file", Outcome.MovedAside, "it is 3.0 GB, larger than the 64 MB a preference store may be" },
        { "a dangling link", Outcome.MovedAside, "which does not exist" },
        { "a link to a store outside the data folder", Outcome.MovedAside, "outside the data folder" },
        { "a link to a store beside it in the data folder", Outcome.Used, "" },
        { "a store restored from its dump", Outcome.Used, "" },
        { "a store whose table was dropped", Outcome.MovedAside, "its 'prefs' table is missing: it was dropped" },
        { "a view named prefs", Outcome.MovedAside, "its 'prefs' is a view, not the game's table" },
        { "a table without its primary key", Outcome.MovedAside, "its 'prefs' table has no primary key on 'key'" },
        { "a write-ahead log that is a named pipe", Outcome.MovedAside, "its companion prefs.db-wal is a folder, a pipe or a device" },
        { "a write-ahead log that is a link", Outcome.MovedAside, "its companion prefs.db-wal is a link" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_file_in_the_stores_place_is_refused_moved_aside_or_used_as_it_should_be(string kind, Outcome outcome, string reason)
    {
        string? linkTarget = Make(kind);
        var clock = Stopwatch.StartNew();

        // A store that waits on a pipe would hang the test: it gets ten seconds. What the open allocates is counted
        // on its own thread: reading a 3 GB file or /dev/zero would be far beyond the limit below.
        var (opened, failure, allocated) = Bounded.RunCounted(() => folder.Open(), TimeSpan.FromSeconds(10), $"{kind}: the open");

        switch (outcome)
        {
            case Outcome.Refused:
                var refused = Assert.IsType<PreferenceStoreException>(failure);
                Assert.Contains(folder.StoreFile, refused.Message);
                Assert.Contains(reason, refused.Message);
                break;
            case Outcome.MovedAside:
            {
                Assert.Null(failure);
                using var store = opened!;
                Assert.False(store.HasKey("Diamonds"));
                var moved = store.MovedAside ?? throw new Xunit.Sdk.XunitException($"{kind}: not told as moved aside");
                Assert.Contains(reason, moved.Reason);
                string aside = Assert.Single(folder.Entries(), name => System.Text.RegularExpressions.Regex.IsMatch(name, @"^prefs\.db\.corrupt-\d{8}-\d{6}(-\d+)?$"));
                if (kind.StartsWith("a write-ahead log", StringComparison.Ordinal))
                    Assert.Contains(aside + "-wal", folder.Entries());
                Assert.Equal(Path.Combine(folder.Path, aside), moved.KeptAs);
                string warning = Assert.Single(folder.Warnings);
                Assert.Contains(reason, warning);
                Assert.Contains(aside, warning);
                if (linkTarget is not null)
                {
                    // The link itself went aside, still pointing where it did; nothing was made or changed at its target.
                    Assert.Equal(linkTarget, new FileInfo(moved.KeptAs).LinkTarget);
                    Assert.Equal(outsideBefore, Snapshot(outside));
                    Assert.False(File.Exists(Path.Combine(outside, "gone.db")));
                }
                store.SetInt("Diamonds", 30);
                break;
            }
            default:
            {
                Assert.Null(failure);
                using var store = opened!;
                Assert.Null(store.MovedAside);
                Assert.Equal(120, store.GetInt("Diamonds"));
                Assert.Equal(7, store.GetInt("beginnerlvls"));
                Assert.Empty(folder.Warnings);
                Assert.DoesNotContain(folder.Entries(), name => name.Contains("corrupt", StringComparison.Ordinal));
                store.SetInt("Diamonds", 150);
                break;
            }
        }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{kind}: took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(allocated < 64 << 20, $"{kind}: allocated {allocated >> 20} MB");
        if (outcome == Outcome.Refused)
            return;
        // The next open finds the game's store, marked as the game's, with what was written.
        string path;
        using (var reopened = folder.Open())
        {
            Assert.Equal(outcome == Outcome.Used ? 150 : 30, reopened.GetInt("Diamonds"));
            Assert.Null(reopened.MovedAside);
            path = reopened.FilePath;
        }
        Assert.Equal(0x51697274L, ApplicationId(path));
    }

    /// <summary>Every file under a folder with its size and bytes' hash.</summary>
    private static string[] Snapshot(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}").ToArray();

    [Fact]
    public void A_restored_store_is_said_in_the_log_to_be_marked_again_and_its_values_all_come_back()
    {
        Make("a store restored from its dump");
        Assert.Equal(0L, ApplicationId(folder.StoreFile));

        using (var store = folder.Open())
        {
            Assert.Equal(120, store.GetInt("Diamonds"));
            Assert.Equal("Nastaliq", store.GetString("font"));
            Assert.Equal(0.25f, store.GetFloat("volume"));
        }

        Assert.Contains(folder.Log.Lines, line => line.Contains("had lost the game's mark", StringComparison.Ordinal) && line.Contains("marked again", StringComparison.Ordinal));
        Assert.Equal(0x51697274L, ApplicationId(folder.StoreFile));
    }

    private string[] outsideBefore = [];

    /// <summary>Puts the case's file where the store is; returns the target of a link it made.</summary>
    private string? Make(string kind)
    {
        Directory.CreateDirectory(folder.Path);
        string file = folder.StoreFile;
        string? target = null;
        switch (kind)
        {
            case "a named pipe":
                MakePipe(file);
                break;
            case "a link to /dev/zero":
                target = "/dev/zero";
                break;
            case "a huge file":
                using (var stream = File.Create(file))
                    stream.SetLength(3L << 30);
                break;
            case "a dangling link":
                // A folder that is there, so a store that followed the link would be made at its target.
                target = Path.Combine(outside, "gone.db");
                break;
            case "a link to a store outside the data folder":
                WriteGameStore(Path.Combine(outside, "prefs.db"));
                target = Path.Combine(outside, "prefs.db");
                break;
            case "a link to a store beside it in the data folder":
                WriteGameStore(Path.Combine(folder.Path, "prefs-real.db"));
                File.CreateSymbolicLink(file, "prefs-real.db");
                break;
            case "a store restored from its dump":
                WriteGameStore(Path.Combine(outside, "prefs.db"));
                Restore(Path.Combine(outside, "prefs.db"), file);
                break;
            case "a store whose table was dropped":
                WriteGameStore(file);
                Sql(file, "DROP TABLE prefs");
                break;
            case "a view named prefs":
                WriteGameStore(file);
                Sql(file, "DROP TABLE prefs; CREATE VIEW prefs AS SELECT 'Diamonds' AS key, 1 AS kind, 5 AS value");
                break;
            case "a table without its primary key":
                WriteGameStore(file);
                Sql(file, "DROP TABLE prefs; CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('Diamonds', 1, 5), ('Diamonds', 1, 6)");
                break;
            case "a write-ahead log that is a named pipe":
                WriteGameStore(file);
                MakePipe(file + "-wal");
                break;
            case "a write-ahead log that is a link":
                WriteGameStore(file);
                File.CreateSymbolicLink(file + "-wal", Path.Combine(outside, "wal"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        if (target is not null)
            File.CreateSymbolicLink(file, target);
        outsideBefore = Snapshot(outside);
        return target;
    }

    /// <summary>A store the game wrote: a few values of each kind, closed.</summary>
    private static void WriteGameStore(string file)
    {
        using var store = SqlitePreferenceStore.Open(Path.GetDirectoryName(file)!, new Qirtaly.Platform.Services.Log(null));
        store.SetInt("Diamonds", 120);
        store.SetInt("beginnerlvls", 7);
        store.SetString("font", "Nastaliq");
        store.SetFloat("volume", 0.25f);
        string written = store.FilePath;
        store.Dispose();
        if (written != file)
            File.Move(written, file);
    }

    /// <summary>
    /// "sqlite3 from .dump | sqlite3 to", the route repair guides give: with the sqlite3 program when it is installed,
    /// else the same statements made here (the schema's own CREATE text and one INSERT a row). Either way the copy
    /// has no application_id.
    /// </summary>
    private static void Restore(string from, string to)
    {
        if (File.Exists("/usr/bin/sqlite3"))
        {
            var dump = Process.Start(new ProcessStartInfo("bash", ["-c", $"sqlite3 '{from}' .dump | sqlite3 '{to}'"]) { UseShellExecute = false })!;
            dump.WaitForExit();
            Assert.Equal(0, dump.ExitCode);
            return;
        }
        var statements = new List<string>();
        using (var source = new SqliteConnection($"Data Source={from};Pooling=False;Mode=ReadOnly"))
        {
            source.Open();
            using var schema = source.CreateCommand();
            schema.CommandText = "SELECT sql FROM sqlite_schema WHERE sql IS NOT NULL";
            using (var reader = schema.ExecuteReader())
                while (reader.Read())
                    statements.Add(reader.GetString(0));
            schema.CommandText = "SELECT quote(key), quote(kind), quote(value) FROM prefs";
            using (var reader = schema.ExecuteReader())
                while (reader.Read())
                    statements.Add($"INSERT INTO prefs VALUES({reader.GetString(0)},{reader.GetString(1)},{reader.GetString(2)})");
        }
        Sql(to, string.Join(";\n", statements));
    }

    private static long ApplicationId(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA application_id";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Sql(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void MakePipe(string path) => Process.Start("mkfifo", [path])!.WaitForExit();
}
