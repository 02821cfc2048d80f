/*
 * Opens a preference store over files that are not usable stores and checks what becomes of them.
 * Damage puts one named kind of bad file in the store's place by writing bytes, cutting short a
 * real store from WriteRealStore, or building a foreign SQLite database through Sql. The tests
 * then look at the values read, the names and bytes left in the folder, and the warnings logged.
 * Two cases mark the border: an empty file, and a bad log beside a good store.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Prefs;
using Xunit;

namespace Qirtaly.Tests.Platform.Prefs;

/// <summary>A store file that cannot be read is kept aside under a dated name, and the game starts with a fresh store.</summary>
public sealed partial class DamagedStoreTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each name needs its own case in Damage, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "garbage bytes",
        "a text file",
        "truncated inside the header",
        "truncated to half its pages",
        "another program's database",
        "a table of another shape",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsKeptAsideAndAFreshStoreStarts(string damage)
    {
        Damage(damage);
        // Read before the open, because the open renames the file; the later comparison shows the
        // kept copy is unaltered.
        byte[] before = File.ReadAllBytes(folder.StoreFile);

        using (var store = folder.Open())
        {
            // The text file case contains "Diamonds=30", so this also shows that nothing is
            // salvaged from damaged content.
            Assert.False(store.HasKey("Diamonds"));
            store.SetInt("Diamonds", 30);
        }

        string aside = Assert.Single(folder.Files(), name => name.StartsWith("prefs.db.corrupt-", StringComparison.Ordinal));
        Assert.Matches(DatedName(), aside);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.Path, aside)));
        string warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.StoreFile, warning);
        Assert.Contains(aside, warning);

        using var reopened = folder.Open();
        Assert.Equal(30, reopened.GetInt("Diamonds"));
        // Still one warning, so the second open accepted the store that the first one started.
        Assert.Single(folder.Warnings);
    }

    [Fact]
    public void TheCompanionFilesOfADamagedStoreGoAsideWithIt()
    {
        Damage("garbage bytes");
        File.WriteAllText(folder.StoreFile + "-wal", "not a log either");
        File.WriteAllText(folder.StoreFile + "-shm", "nor an index");

        folder.Open().Dispose();

        var asides = folder.Files().Where(name => name.StartsWith("prefs.db.corrupt-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, asides.Length);
        // A name sorts before longer names that begin with it, so the first entry is the main
        // file's copy, provided Files() returns sorted names.
        string stem = asides[0];
        Assert.Equal([stem, stem + "-shm", stem + "-wal"], asides);
        Assert.Equal("not a log either", File.ReadAllText(Path.Combine(folder.Path, stem + "-wal")));
    }

    [Fact]
    public void DamageTwiceInOneSecondKeepsBothCopies()
    {
        Damage("garbage bytes");
        folder.Open().Dispose();
        // Overwrites the fresh store left by the first open. Both opens can fall in the same
        // second and form the same dated name, so the second copy needs the extra number that
        // DatedName allows.
        Damage("a text file");
        folder.Open().Dispose();

        var asides = folder.Files().Where(name => name.StartsWith("prefs.db.corrupt-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, asides.Length);
        Assert.Equal(2, folder.Warnings.Count());
    }

    [Fact]
    public void AnEmptyFileIsAnEmptyStoreNotADamagedOne()
    {
        Directory.CreateDirectory(folder.Path);
        // SQLite takes a zero-length file for a new, empty database, so there is nothing to keep
        // aside.
        File.WriteAllBytes(folder.StoreFile, []);

        using (var store = folder.Open())
            store.SetString("name", "fresh");

        Assert.Equal(["prefs.db"], folder.Files());
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void AGarbageLogBesideAGoodStoreLosesNothingThatWasSaved()
    {
        using (var store = folder.Open())
            store.SetInt("advancelvls", 12);
        // The store is closed by now, so the 12 is already in the main file and does not depend on
        // the log.
        File.WriteAllBytes(folder.StoreFile + "-wal", RandomBytes(9000));

        using var reopened = folder.Open();
        Assert.Equal(12, reopened.GetInt("advancelvls"));
    }

    private void Damage(string damage)
    {
        Directory.CreateDirectory(folder.Path);
        string file = folder.StoreFile;
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(file, RandomBytes(5000));
                break;
            case "a text file":
                File.WriteAllText(file, "Diamonds=30\n");
                break;
            case "truncated inside the header":
                WriteRealStore();
                // SQLite's file header is 100 bytes long, so 60 bytes leave it incomplete.
                Truncate(file, 60);
                break;
            case "truncated to half its pages":
                WriteRealStore();
                // The header survives here but describes more pages than the file still has.
                Truncate(file, new FileInfo(file).Length / 2);
                break;
            case "another program's database":
                Sql(file, "PRAGMA application_id = 1234; CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value)");
                break;
            case "a table of another shape":
                // No application_id is set, so the file has to be judged by its columns.
                Sql(file, "CREATE TABLE prefs (name TEXT, setting TEXT); INSERT INTO prefs VALUES ('a', 'b')");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>A real store of several pages, closed so that everything is in the main file.</summary>
    private void WriteRealStore()
    {
        if (File.Exists(folder.StoreFile))
            File.Delete(folder.StoreFile);
        using var store = folder.Open();
        for (int i = 0; i < 300; i++)
            store.SetString("key " + i, new string((char)('a' + i % 26), 200));
    }

    private static void Truncate(string file, long length)
    {
        using var stream = new FileStream(file, FileMode.Open);
        stream.SetLength(length);
    }

    private static void Sql(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle or lock
        // is left when the store opens it.
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(20261223).NextBytes(bytes);
        return bytes;
    }

    [GeneratedRegex(@"^prefs\.db\.corrupt-\d{8}-\d{6}(-\d+)?$")]
    private static partial Regex DatedName();
}
