/*
 * Pins down the behaviour of SqlitePreferenceStore as its callers see it: values and keys of three
 * kinds, deletion, bad arguments, locking between two open stores, folders that cannot be used,
 * and writes that fail. Many tests go through WriteThenReopen, whose first delegate changes a
 * store and whose second checks it after reopening, so a value held just in memory does not pass.
 * Write and ReadsDefault work as a pair on the one key "key" for the tests that mix kinds. The
 * failure tests read the messages and the warnings collected by the shared StoreFolder.
 */
using Qirtaly.Platform.Prefs;
using Xunit;

namespace Qirtaly.Tests.Platform.Prefs;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files or
    /// warnings of another.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntegersComeBackInTheSameRunAndAfterReopening(int value)
    {
        // The default 12345 is none of the tested values. With a default of 0, the case that
        // stores 0 could not tell a saved value from a missing one.
        folder.WriteThenReopen(
            store =>
            {
                store.SetInt("Diamonds", value);
                Assert.Equal(value, store.GetInt("Diamonds", 12345));
            },
            store => Assert.Equal(value, store.GetInt("Diamonds", 12345)));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FloatsComeBackBitForBit(float value)
    {
        // Bits are compared because -0f == 0f is true, so an ordinary comparison would miss a lost
        // sign. NaN is the other hard case: SQLite has no stored NaN, so a store that bound the
        // float as a plain real would fail it.
        int bits = BitConverter.SingleToInt32Bits(value);
        folder.WriteThenReopen(
            store =>
            {
                store.SetFloat("volume", value);
                Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("volume", 7f)));
            },
            store => Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("volume", 7f))));
    }

    /// <summary>
    /// These serve both as values and as keys. The emoji needs a surrogate pair, the \0 would cut a
    /// string handled as zero-terminated, and the quoted SQL does harm if it is pasted into a
    /// statement instead of bound. The last text takes 200,000 bytes in UTF-8, far more than one
    /// database page.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "ہیرے",
        "اردو 😀 emoji outside the basic plane",
        "a\0b",
        "'; DROP TABLE prefs; --",
        new string('ب', 100_000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void StringsComeBackUnchanged(string text)
    {
        folder.WriteThenReopen(
            store =>
            {
                store.SetString("name", text);
                Assert.Equal(text, store.GetString("name", "absent"));
            },
            store => Assert.Equal(text, store.GetString("name", "absent")));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void AnyWellFormedTextIsAKey(string key)
    {
        folder.WriteThenReopen(
            store =>
            {
                store.SetInt(key, 42);
                // A near twin of the key shows that the whole text counts. If "a\0b" were cut at
                // the \0, it and "a\0b!" would be one key, and the 42 would be overwritten by 43.
                store.SetInt(key + "!", 43);
            },
            store =>
            {
                Assert.True(store.HasKey(key));
                Assert.Equal(42, store.GetInt(key));
                Assert.Equal(43, store.GetInt(key + "!"));
            });
    }

    [Fact]
    public void AbsentKeysGiveTheDefaultAndAreNotCreatedByReading()
    {
        using var store = folder.Open();
        Assert.Equal(0, store.GetInt("beginnerlvls"));
        // A different default on the second read would expose a first read that had stored its 0.
        Assert.Equal(-5, store.GetInt("beginnerlvls", -5));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal(0.5f, store.GetFloat("volume", 0.5f));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal("x", store.GetString("name", "x"));
        // These checks come after the reads, since the question is whether reading created the
        // keys.
        Assert.False(store.HasKey("beginnerlvls"));
        Assert.False(store.HasKey("volume"));
        Assert.False(store.HasKey("name"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        using var store = folder.Open();
        store.SetInt("Diamonds", 30);
        Assert.False(store.HasKey("diamonds"));
        Assert.Equal(0, store.GetInt("diamonds"));
    }

    [Fact]
    public void DeleteKeyErasesOneKeyForGood()
    {
        folder.WriteThenReopen(
            store =>
            {
                store.SetInt("Rate", 1);
                store.SetInt("Played", 3);
                store.DeleteKey("Rate");
                // Deleting a key that does not exist must pass quietly.
                store.DeleteKey("never written");
                Assert.False(store.HasKey("Rate"));
                Assert.Equal(0, store.GetInt("Rate"));
            },
            store =>
            {
                Assert.False(store.HasKey("Rate"));
                Assert.Equal(3, store.GetInt("Played"));
            });
    }

    [Fact]
    public void DeleteAllErasesEveryKindOfKeyForGood()
    {
        folder.WriteThenReopen(
            store =>
            {
                store.SetInt("Diamonds", 90);
                store.SetFloat("music volume", 0.25f);
                store.SetString("music track", "menu");
                store.DeleteAll();
                Assert.False(store.HasKey("Diamonds"));
                Assert.False(store.HasKey("music volume"));
                Assert.False(store.HasKey("music track"));
            },
            store =>
            {
                Assert.False(store.HasKey("Diamonds"));
                Assert.False(store.HasKey("music volume"));
                Assert.False(store.HasKey("music track"));
                // The emptied store must still take writes, and the third open below shows that
                // this one was saved.
                store.SetInt("Rate", 1);
            });
        using var again = folder.Open();
        Assert.Equal(1, again.GetInt("Rate"));
    }

    [Fact]
    public void TheLastOfManyWritesIsTheOneKeptIncludingRepeatsOfTheSameValue()
    {
        folder.WriteThenReopen(
            store =>
            {
                for (int level = 1; level <= 50; level++)
                {
                    // Each level is written twice, so a repeated value must neither fail nor
                    // disturb the next change.
                    store.SetInt("beginnerlvls", level);
                    store.SetInt("beginnerlvls", level);
                }
                store.SetInt("Diamonds", 60);
                store.SetInt("Diamonds", 0);
                // Returns to an earlier value. A store that skipped writes by comparing with a
                // stale copy could take this 60 for the first one and leave 0 in the file.
                store.SetInt("Diamonds", 60);
            },
            store =>
            {
                Assert.Equal(50, store.GetInt("beginnerlvls"));
                Assert.Equal(60, store.GetInt("Diamonds"));
            });
    }

    /// <summary>
    /// Three kinds give 3 x 2 = 6 ordered pairs of different kinds, and all six are listed.
    /// </summary>
    public static TheoryData<string, string> KindPairs => new()
    {
        { "integer", "float" },
        { "integer", "string" },
        { "float", "integer" },
        { "float", "string" },
        { "string", "integer" },
        { "string", "float" },
    };

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void ReadingAKeyAsAnotherKindGivesTheDefault(string written, string read)
    {
        folder.WriteThenReopen(
            store =>
            {
                Write(store, written);
                Assert.True(ReadsDefault(store, read));
            },
            store =>
            {
                Assert.True(store.HasKey("key"));
                Assert.True(ReadsDefault(store, read));
                // The misread must not have harmed the value: read as the kind it was written, it
                // is still there.
                Assert.False(ReadsDefault(store, written));
            });
    }

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void WritingAKeyAsAnotherKindReplacesIt(string first, string second)
    {
        folder.WriteThenReopen(
            store =>
            {
                Write(store, first);
                Write(store, second);
            },
            store =>
            {
                // A key holds one kind at a time. After an integer and then a float are written,
                // the integer read gives its default even though the key exists.
                Assert.True(ReadsDefault(store, first));
                Assert.False(ReadsDefault(store, second));
            });
    }

    /// <summary>
    /// The three values look alike on purpose of the checks: a store that converted between kinds
    /// would turn "5" into 5 and be caught by ReadsDefault. Any kind not named here is written as a
    /// string.
    /// </summary>
    private static void Write(SqlitePreferenceStore store, string kind)
    {
        switch (kind)
        {
            case "integer": store.SetInt("key", 5); break;
            case "float": store.SetFloat("key", 5f); break;
            default: store.SetString("key", "5"); break;
        }
    }

    /// <summary>
    /// The defaults differ from what Write stores (-1 against 5, "default" against "5"), so true
    /// means that the key is absent or holds another kind.
    /// </summary>
    private static bool ReadsDefault(SqlitePreferenceStore store, string kind) => kind switch
    {
        "integer" => store.GetInt("key", -1) == -1,
        "float" => store.GetFloat("key", -1f) == -1f,
        _ => store.GetString("key", "default") == "default",
    };

    [Fact]
    public void BadArgumentsAreRefusedAndChangeNothing()
    {
        using var store = folder.Open();
        store.SetString("name", "kept");
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        var lone = Assert.Throws<ArgumentException>(() => store.SetString("name", "broken \uD800 text"));
        Assert.Contains("surrogate", lone.Message);
        Assert.Throws<ArgumentException>(() => store.SetInt("key \uDC00", 1));
        Assert.Equal("kept", store.GetString("name"));
        // Asking about a malformed key gives false, while writing one throws.
        Assert.False(store.HasKey("key \uDC00"));
    }

    [Fact]
    public void AClosedStoreRefusesToBeUsed()
    {
        var store = folder.Open();
        store.Dispose();
        // A second Dispose must do nothing; other tests rely on this when they close a store by
        // hand inside a using.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Diamonds"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Diamonds", 1));
    }

    [Fact]
    public void OpeningMakesTheDataFolderAndClosingLeavesOnlyTheStoreFile()
    {
        string nested = Path.Combine(folder.Path, "deeper", "qirtaly");
        // Opened directly, because two levels of the path do not exist yet. Passing folder.Log
        // keeps the warnings visible to the check below.
        using (var store = SqlitePreferenceStore.Open(nested, folder.Log))
        {
            store.SetInt("Played", 1);
            Assert.Equal(Path.Combine(nested, "prefs.db"), store.FilePath);
        }
        // Once closed, the store must leave no -wal or -shm file beside it.
        Assert.Equal(["prefs.db"], Directory.GetFiles(nested).Select(Path.GetFileName));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void ASecondCopyOfTheGameGetsAClearErrorAndTheFirstCarriesOn()
    {
        using var first = folder.Open();
        first.SetInt("Diamonds", 30);
        // The first store still holds the file, so this open waits out its 200 ms and then throws.
        // The short timeout keeps the test quick.
        var error = Assert.Throws<PreferenceStoreException>(() => folder.Open(TimeSpan.FromMilliseconds(200)));
        Assert.Contains(folder.StoreFile, error.Message);
        Assert.Contains("another running copy", error.Message);
        first.SetInt("Diamonds", 60);
        // Closed by hand, since the store opened next could not get the file while this one held
        // it.
        first.Dispose();
        using var after = folder.Open();
        Assert.Equal(60, after.GetInt("Diamonds"));
    }

    [Fact]
    public async Task AStoreLetGoOfWithinTheBusyTimeoutOpens()
    {
        var first = folder.Open();
        first.SetInt("Played", 4);
        // Must be started before the second open, which blocks this thread while it waits. The
        // file is let go after about 300 ms, well within the 20 seconds allowed.
        var release = Task.Delay(300, TestContext.Current.CancellationToken).ContinueWith(_ => first.Dispose(), TestContext.Current.CancellationToken);
        using var second = folder.Open(TimeSpan.FromSeconds(20));
        // Brings any exception from closing the first store into the test.
        await release;
        Assert.Equal(4, second.GetInt("Played"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesAClearError()
    {
        Directory.CreateDirectory(folder.Path);
        string file = Path.Combine(folder.Path, "not a folder");
        File.WriteAllText(file, "a plain file where the data folder should go");
        // The path runs through a plain file, so the folder cannot be created. The message must
        // name that path and the option that chooses another.
        var error = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open(Path.Combine(file, "qirtaly"), folder.Log));
        Assert.Contains(Path.Combine(file, "qirtaly"), error.Message);
        Assert.Contains("--data-dir", error.Message);
    }

    [Fact]
    public void AFolderWithoutWritePermissionGivesAClearError()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("needs Linux file permissions and /proc");
            return;
        }
        if (Environment.UserName == "root")
        {
            // Permissions do not bind root; /proc refuses new files to everyone.
            var procError = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open("/proc", folder.Log));
            Assert.Contains("/proc/prefs.db", procError.Message);
            Assert.Contains("writable", procError.Message);
            return;
        }
        Directory.CreateDirectory(folder.Path);
        // Read and execute let the folder be listed and entered, but without write no file can be
        // made in it.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var error = Assert.Throws<PreferenceStoreException>(() => folder.Open());
            Assert.Contains(folder.StoreFile, error.Message);
            Assert.Contains("writable", error.Message);
        }
        finally
        {
            // Write permission must come back even when an assertion fails, or the folder's
            // contents could not be deleted in Dispose.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void AFolderNamedLikeTheStoreIsNotTakenForIt()
    {
        Directory.CreateDirectory(folder.StoreFile);
        var error = Assert.Throws<PreferenceStoreException>(() => folder.Open());
        Assert.Contains("is a folder", error.Message);
        // The folder must stay where it is, unlike a damaged file, which is moved aside.
        Assert.True(Directory.Exists(folder.StoreFile));
    }

    [Fact]
    public void AFailedWriteKeepsTheValueForTheRunAndIsSavedAtTheNextChance()
    {
        using (var store = folder.Open())
        {
            // With no interval to wait out, each later change may try again to save what is
            // pending.
            store.SaveRetryInterval = TimeSpan.Zero;
            store.SetInt("Diamonds", 30);
            store.LimitPages(1);
            // 20,000 characters cannot fit under the page limit, so this save fails and the value
            // stays in memory.
            store.SetString("big", new string('x', 20_000));
            store.SetInt("Diamonds", 90);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(90, store.GetInt("Diamonds"));
            Assert.Contains(folder.Warnings, line => line.Contains("could not save 'big'"));

            store.LimitPages(1_000_000);
            // The value is already 90 in memory, yet this call must still save. It also carries
            // the pending 'big' to the file, as the length check after reopening shows.
            store.SetInt("Diamonds", 90);
            Assert.False(store.HasUnsavedChanges);
        }
        using var reopened = folder.Open();
        Assert.Equal(90, reopened.GetInt("Diamonds"));
        Assert.Equal(20_000, reopened.GetString("big").Length);
    }

    [Fact]
    public void ChangesLeftUnsavedByAFailedWriteAreSavedWhenTheStoreCloses()
    {
        using (var store = folder.Open())
        {
            // An hour's wait rules out a retry during the test, so closing the store is what must
            // save the changes.
            store.SaveRetryInterval = TimeSpan.FromHours(1);
            store.LimitPages(1);
            store.SetString("big", new string('x', 20_000));
            // The failed write and this deletion concern the same key. The later one must win, so
            // 'big' is absent after reopening.
            store.DeleteKey("big");
            store.SetInt("Played", 2);
            Assert.True(store.HasUnsavedChanges);
            // The limit has to be lifted before the using block ends, or the save on closing would
            // meet it too.
            store.LimitPages(1_000_000);
        }
        using var reopened = folder.Open();
        Assert.False(reopened.HasKey("big"));
        Assert.Equal(2, reopened.GetInt("Played"));
    }
}
