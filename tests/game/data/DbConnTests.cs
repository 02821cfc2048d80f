/*
 * Checks what db_conn writes to a text and to the log when its dictionary database has rows, is
 * missing or cannot be read. The first three tests prepare the fixture's asset folder, load an
 * empty scene on that storage and then place the component. The assertions follow with no frame
 * stepped, so the reading must be done by the time Place returns, and the database must be there
 * before it. The last test uses default world options and so reads the shipped dictionary.
 */
using Qirtaly.Data;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;

namespace Qirtaly.Tests.Game.Data;

public sealed class DbConnTests
{
    private static HeadlessHost SceneOn(DataFixture f)
    {
        var world = new World(new WorldOptions { Storage = f.Storage });
        world.RegisterScene(0, _ => { });
        world.LoadSceneNow(0);
        return new HeadlessHost(world);
    }

    /// <summary>The dictionary's rows in order (null for a NULL word): the text shows the last one, and each is logged.</summary>
    [Theory]
    [InlineData(new string[0], "before")]
    [InlineData(new[] { "alif" }, "alif")]
    [InlineData(new[] { "alif", "be", "pe" }, "pe")]
    [InlineData(new[] { "alif", null }, "")]
    public void The_dictionary_reader_shows_the_last_row_and_logs_each(string?[] rows, string shown)
    {
        using var f = new DataFixture();
        f.Package(db_conn.DatabaseName,
        [
            "CREATE TABLE dic_words (word TEXT PRIMARY KEY)",
            .. rows.Select(r => r is null ? "INSERT INTO dic_words (word) VALUES (NULL)" : $"INSERT INTO dic_words (word) VALUES ('{r}')"),
        ]);
        var host = SceneOn(f);
        var text = DataFixture.Place(host, "before", t => new db_conn { from_dic = t });

        Assert.Equal(shown, text.Value);
        // A null word adds nothing to the prefix, so alif and null must log "value= alif" and then
        // "value= ", while an empty table must log no such line.
        Assert.Equal(rows.Select(r => "value= " + r), host.World.Log.Lines.Where(l => l.StartsWith("value= ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_dictionary_is_told_and_never_made()
    {
        using var f = new DataFixture();
        var host = SceneOn(f);
        var text = DataFixture.Place(host, "before", t => new db_conn { from_dic = t });

        Assert.Equal("before", text.Value);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("Morvanta.db is missing", StringComparison.Ordinal));
        // Opening a database can create an empty file, so the folder must still hold none after
        // the failed read.
        Assert.Empty(Directory.GetFiles(f.Storage.AssetFolder));
    }

    [Fact]
    public void A_dictionary_that_is_not_a_database_leaves_the_text_as_it_was()
    {
        using var f = new DataFixture();
        File.WriteAllText(Path.Combine(f.Storage.AssetFolder, db_conn.DatabaseName), "not a database at all, just words");
        var host = SceneOn(f);
        var text = DataFixture.Place(host, "before", t => new db_conn { from_dic = t });

        Assert.Equal("before", text.Value);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_dictionary_is_read_to_its_last_word()
    {
        var world = new World(new WorldOptions());
        world.RegisterScene(0, _ => { });
        world.LoadSceneNow(0);
        var host = new HeadlessHost(world);
        var text = DataFixture.Place(host, "", t => new db_conn { from_dic = t });

        var values = world.Log.Lines.Where(l => l.StartsWith("value= ", StringComparison.Ordinal)).ToList();
        Assert.True(values.Count > 1000, $"{values.Count} rows");
        Assert.Equal(values[^1]["value= ".Length..], text.Value);
        // The text starts empty, so this shows that the reader wrote a word to it.
        Assert.NotEqual("", text.Value);
    }
}
