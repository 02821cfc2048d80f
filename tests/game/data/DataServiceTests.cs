using Microsoft.Data.Sqlite;
using Qirtaly.Board;
using Qirtaly.Data;
using Qirtaly.Level;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Tests.Game.Scenes;

namespace Qirtaly.Tests.Game.Data;

public sealed class DataServiceTests
{
    private const string Meanings = "english_to_urdu.db";

    private static readonly string[] CopyLines = ["Database not in Persistent path", "Database written", "Final PATH: "];

    /// <summary>The level scene of the small fixture level, on the fixture's folders.</summary>
    private static HeadlessHost LevelOn(DataFixture f) => LevelFixture.Start(new() { [Qirtaly.Levels.Category.Beginner] = [LevelFixture.MakeLevel()] }, storage: f.Storage);

    [Fact]
    public void The_first_use_copies_the_packaged_database_with_three_log_lines_and_later_runs_only_open_it()
    {
        using var f = new DataFixture();
        f.PackageMeanings("abc");
        string target = f.Storage.DataFolder + "/" + Meanings;

        var first = f.NewWorld();
        using (var service = new DataService(first, Meanings))
            Assert.True(service.IsOpen);
        Assert.Equal(["Database not in Persistent path", "Database written", "Final PATH: " + target], DataFixture.Lines(first, CopyLines));
        Assert.Equal(File.ReadAllBytes(f.Storage.AssetPath(Meanings)), File.ReadAllBytes(target));
        Assert.Equal([target], Directory.GetFiles(f.Storage.DataFolder)); // no temporary file left

        var later = f.NewWorld();
        using (new DataService(later, Meanings))
        {
        }
        Assert.Equal(["Final PATH: " + target], DataFixture.Lines(later, CopyLines));
    }

    public enum Package
    {
        Good,
        Missing,
        NotADatabase,
        NamedPipe,
    }

    public enum InDataFolder
    {
        Nothing,
        Garbage,
        EmptyFile,
        Truncated,
        NamedPipe,
    }

    /// <summary>
    /// What is packaged and what an earlier run left in the data folder. A damaged copy is moved aside and
    /// copied again; a fault in the package leaves no database behind; the listing never crashes and is
    /// left as it was when nothing can be read.
    /// </summary>
    [Theory]
    [InlineData(Package.Good, InDataFolder.Garbage, "cannot be read", true)]
    [InlineData(Package.Good, InDataFolder.EmptyFile, "holds no tables", true)]
    [InlineData(Package.Good, InDataFolder.Truncated, "cannot be read", true)]
    [InlineData(Package.Missing, InDataFolder.Nothing, "cannot be read from", false)]
    [InlineData(Package.NotADatabase, InDataFolder.Nothing, "is not a readable database", false)]
    [InlineData(Package.Missing, InDataFolder.Garbage, "cannot be read from", false)]
    // SQLite would wait for ever on a pipe: it is checked like every file the game reads, and never opened.
    [InlineData(Package.Good, InDataFolder.NamedPipe, "is a device or a pipe, not a database", true)]
    [InlineData(Package.NamedPipe, InDataFolder.Nothing, "is a device or a pipe, not a packaged file", false)]
    public void A_missing_or_damaged_database_is_told_in_the_log_mended_where_it_can_be_and_never_crashes(Package package, InDataFolder earlier, string warning, bool listed)
    {
        using var f = new DataFixture();
        var many = Enumerable.Range(0, 400).Select(i => "word " + i).Prepend("abc").ToArray();
        if (package == Package.Good)
            f.PackageMeanings(many);
        else if (package == Package.NotADatabase)
            File.WriteAllText(Path.Combine(f.Storage.AssetFolder, Meanings), "these are not the pages of a database");
        else if (package == Package.NamedPipe)
            System.Diagnostics.Process.Start("mkfifo", [Path.Combine(f.Storage.AssetFolder, Meanings)])!.WaitForExit();
        string copy = f.DataCopy(Meanings);
        Directory.CreateDirectory(f.Storage.DataFolder);
        switch (earlier)
        {
            case InDataFolder.Garbage:
                File.WriteAllBytes(copy, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
                break;
            case InDataFolder.EmptyFile:
                File.WriteAllBytes(copy, []);
                break;
            case InDataFolder.NamedPipe:
                System.Diagnostics.Process.Start("mkfifo", [copy])!.WaitForExit();
                break;
            case InDataFolder.Truncated:
                var whole = File.ReadAllBytes(f.Storage.AssetPath(Meanings));
                File.WriteAllBytes(copy, whole[..(whole.Length / 2)]);
                break;
        }

        var host = LevelOn(f);
        GameManager.instance!.justcheck!.Value = "abc";
        var text = DataFixture.Place(host, "before", t => new ExistingDBScript { DebugText = t });

        Assert.Equal(listed ? "before\nabc" : "before", text.Value);
        Assert.Contains(host.World.Log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(warning, StringComparison.Ordinal));
        Assert.Equal(listed, File.Exists(copy));
        Assert.Equal(earlier != InDataFolder.Nothing, File.Exists(copy + ".damaged"));
        Assert.False(File.Exists(copy + ".tmp"));

        if (!listed)
            return;
        // Mended: the next run opens the fresh copy without a word of warning.
        var later = f.NewWorld();
        using (new DataService(later, Meanings))
        {
        }
        Assert.Equal(["Final PATH: " + copy], DataFixture.Lines(later, ["Final PATH: ", "warning: "]));
    }

    /// <summary>The listing looks up the preview text, lower-cased and bound as a parameter, and appends each row on a line of its own.</summary>
    [Theory]
    [InlineData("", "before\n")]
    [InlineData("ABC", "before\nabc\nabc")]
    [InlineData("nothing like it", "before")]
    [InlineData("x' OR '1'='1", "before")]
    public void The_listing_appends_the_meaning_rows_of_the_preview_text(string preview, string expected)
    {
        using var f = new DataFixture();
        f.PackageMeanings("", "abc", "xyz", "abc");
        var host = LevelOn(f);
        GameManager.instance!.justcheck!.Value = preview;
        var text = DataFixture.Place(host, "before", t => new ExistingDBScript { DebugText = t });

        Assert.Equal(expected, text.Value);
        Assert.Contains(preview.ToLowerInvariant(), host.World.Log.Lines);
    }

    [Fact]
    public void The_preview_of_a_word_being_swiped_finds_its_row_in_the_shipped_database()
    {
        using var f = new DataFixture();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", Meanings), Path.Combine(f.Storage.AssetFolder, Meanings));
        var host = LevelOn(f);
        // Down on ک, across ت, ا and ب, and still held.
        host.PointerDown(LevelFixture.ButtonCentre("ک"));
        host.Step();
        foreach (var letter in new[] { "ت", "ا", "ب" })
        {
            host.PointerMove(LevelFixture.ButtonCentre(letter));
            host.Step();
        }
        host.Step(); // the probe reaches the last letter
        Assert.Equal("کتاب", CharObject.instance!.currentword);
        // The preview's display form is the word itself, in logical order, as tbl_meaning holds it.
        Assert.Equal("کتاب", GameManager.instance!.justcheck!.Value);

        var text = DataFixture.Place(host, "", t => new ExistingDBScript { DebugText = t });
        Assert.Equal("\n" + ArabicShaper.Shape("کتاب"), text.Value);
    }

    [Fact]
    public void Lookups_take_their_text_when_called_and_run_their_statement_on_every_walk()
    {
        using var f = new DataFixture();
        f.Package(Meanings,
            "CREATE TABLE tbl_meaning (Id INTEGER PRIMARY KEY AUTOINCREMENT, word TEXT)",
            "CREATE TABLE words (Id INTEGER PRIMARY KEY AUTOINCREMENT, field1 TEXT)",
            "INSERT INTO words (field1) VALUES ('Kitab'), ('KITAB'), ('pen')");
        var host = LevelOn(f);
        using var service = new DataService(host.World, Meanings);

        CharObject.instance!.currentword = "KiTaB";
        var found = service.GetWords();
        CharObject.instance.currentword = "pen"; // too late: the text was taken at the call
        Assert.Equal(["Kitab", "KITAB"], found.Select(r => r.field1));
        Assert.Contains("kitab", host.World.Log.Lines);

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = f.DataCopy(Meanings), Pooling = false }.ToString()))
        {
            other.Open();
            using var insert = other.CreateCommand();
            insert.CommandText = "INSERT INTO words (field1) VALUES ('kitaB')";
            insert.ExecuteNonQuery();
        }
        Assert.Equal(["Kitab", "KITAB", "kitaB"], found.Select(r => r.field1));
    }

    [Fact]
    public void After_the_level_scene_is_gone_the_lookups_find_nothing_and_say_why()
    {
        using var f = new DataFixture();
        f.PackageMeanings("");
        var host = LevelOn(f);
        host.World.RegisterScene(0, _ => { });
        host.World.LoadSceneNow(0); // the controller and the board go with the level scene
        using var service = new DataService(host.World, Meanings);

        Assert.Empty(service.GetAllWords());
        Assert.Empty(service.GetWords());
        Assert.Contains(host.World.Log.Lines, l => l.Contains("meaning lookup needs the level scene", StringComparison.Ordinal));
        Assert.Contains(host.World.Log.Lines, l => l.Contains("word lookup needs the level scene", StringComparison.Ordinal));
    }
}
