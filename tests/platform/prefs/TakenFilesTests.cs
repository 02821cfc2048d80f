using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Prefs;
using Xunit;

namespace Qirtaly.Tests.Platform.Prefs;

/// <summary>
/// The store's files taken from under a running game: its folder or file deleted, the file replaced by another
/// program's database (renamed over it, or copied over it in place), its -wal file deleted. The store notices before
/// its next write, or within a few seconds when nothing is written, makes the store again at its path with
/// everything it holds, says so, and never writes into the other program's file.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class TakenFilesTests : IDisposable
{
    private readonly StoreFolder folder = new();
    private readonly string outside = Directory.CreateTempSubdirectory("qirtaly-stranger-").FullName;

    public void Dispose()
    {
        folder.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    public static TheoryData<string, string> Events => new()
    {
        // what happens to the files, what the store says happened
        { "the data folder is deleted", "its folder " },
        { "prefs.db is deleted", "prefs.db was deleted" },
        { "prefs.db is replaced by another program's database", "prefs.db was replaced by another file" },
        { "another program's database is copied over prefs.db", "prefs.db was written over by another program" },
        { "prefs.db-wal is deleted", "prefs.db-wal was deleted" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void The_next_write_makes_the_store_again_with_everything_and_leaves_a_strangers_file_as_it_was(string happening, string told)
    {
        byte[]? stranger = null;
        using (var store = folder.Open())
        {
            store.SetInt("Diamonds", 120);
            store.SetString("font", "naskh");
            store.Checkpoint();
            store.SetInt("beginnerlvls", 7); // only in the -wal file until the next checkpoint

            stranger = Happen(happening, store);
            store.SetInt("Diamonds", 150);

            var renewed = store.Renewed ?? throw new Xunit.Sdk.XunitException($"{happening}: not noticed at the next write");
            Assert.Contains(told, renewed.Reason);
            Assert.Equal(1, renewed.Count);
            Assert.Null(store.SaveFailure);
            Assert.Single(folder.Log.Lines, line => line.Contains("is made again with everything it held", StringComparison.Ordinal));
            store.SetInt("interlvls", 2);
            Assert.Equal(1, store.Renewed!.Count);

            // The other program's file went aside whole and is never written again.
            if (stranger is not null)
            {
                Assert.NotNull(renewed.KeptAs);
                Assert.Equal(stranger, File.ReadAllBytes(renewed.KeptAs!));
            }
            else
                Assert.Null(renewed.KeptAs);
        }

        using (var reopened = folder.Open())
        {
            Assert.Null(reopened.MovedAside);
            Assert.Equal((150, 7, 2, "naskh"), (reopened.GetInt("Diamonds"), reopened.GetInt("beginnerlvls"), reopened.GetInt("interlvls"), reopened.GetString("font")));
        }
        if (stranger is not null)
            Assert.Equal(stranger, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"))));
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Without_a_write_the_store_is_made_again_within_its_watch_and_a_kill_then_keeps_everything(string happening, string told)
    {
        using var store = folder.Open();
        store.SetInt("Diamonds", 120);
        store.Checkpoint();
        store.SetInt("beginnerlvls", 7);
        Happen(happening, store);

        store.CheckFiles(); // within the watch interval: nothing is looked at yet
        Assert.Null(store.Renewed);
        store.WatchInterval = TimeSpan.Zero;
        store.CheckFiles();

        Assert.Contains(told, store.Renewed?.Reason);
        // What a kill now would leave: the files as they stand, read by a fresh open.
        string copy = Directory.CreateDirectory(Path.Combine(outside, "after-kill")).FullName;
        foreach (string file in Directory.GetFiles(folder.Path, "prefs.db*").Where(f => !f.Contains("corrupt", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        using var afterKill = SqlitePreferenceStore.Open(copy, new Qirtaly.Platform.Services.Log(null));
        Assert.Equal((120, 7), (afterKill.GetInt("Diamonds"), afterKill.GetInt("beginnerlvls")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_again_keeps_the_values_says_why_and_is_made_once_it_can()
    {
        var store = folder.Open();
        store.SaveRetryInterval = TimeSpan.Zero;
        store.SetInt("Diamonds", 120);
        // The folder is gone, and a file stands in its place: nothing can make the folder, root included.
        Directory.Delete(folder.Path, recursive: true);
        File.WriteAllText(folder.Path, "not a folder");
        try
        {
            store.SetInt("Diamonds", 150);
            Assert.Equal(SaveFailureKind.NotWritable, store.SaveFailure?.Kind);
            Assert.Contains(folder.Path, store.SaveFailure!.Detail);
            Assert.Null(store.Renewed);
            Assert.Equal(150, store.GetInt("Diamonds"));
            store.SetInt("Played", 1);
            Assert.Single(folder.Log.Lines, line => line.Contains("cannot be made again", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(folder.Path);
        }
        store.SetInt("Played", 2);
        Assert.Null(store.SaveFailure);
        Assert.Contains("its folder", store.Renewed?.Reason);
        store.Dispose();
        var saved = SqlitePreferenceStore.ReadIntegers(folder.StoreFile);
        Assert.Equal((150, 2), (saved["Diamonds"], saved["Played"]));
    }

    /// <summary>Does to the store's files what the case says; returns the bytes of another program's file put in its place.</summary>
    private byte[]? Happen(string happening, SqlitePreferenceStore store)
    {
        string file = store.FilePath;
        switch (happening)
        {
            case "the data folder is deleted":
                Directory.Delete(folder.Path, recursive: true);
                return null;
            case "prefs.db is deleted":
                File.Delete(file);
                return null;
            case "prefs.db-wal is deleted":
                File.Delete(file + "-wal");
                return null;
            case "prefs.db is replaced by another program's database":
            {
                string other = OtherProgramsDatabase();
                File.Move(other, file, overwrite: true);
                return File.ReadAllBytes(file);
            }
            default:
            {
                string other = OtherProgramsDatabase();
                File.Copy(other, file, overwrite: true); // written into the same inode, as cp does
                return File.ReadAllBytes(other);
            }
        }
    }

    /// <summary>A small SQLite database of another program's, closed.</summary>
    private string OtherProgramsDatabase()
    {
        string file = Path.Combine(outside, "notes.db");
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes (text) VALUES ('buy milk'), ('call home')";
            command.ExecuteNonQuery();
        }
        return file;
    }
}
