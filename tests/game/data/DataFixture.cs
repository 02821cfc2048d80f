using System.Numerics;
using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Game.Data;

/// <summary>A data folder and a game folder of their own, with the packaged databases a test makes.</summary>
internal sealed class DataFixture : IDisposable
{
    public DataFixture()
    {
        Root = Directory.CreateTempSubdirectory("qirtaly-data-").FullName;
        Storage = new StoragePaths(Path.Combine(Root, "data"), Path.Combine(Root, "game"));
        Directory.CreateDirectory(Storage.AssetFolder);
    }

    public string Root { get; }

    public StoragePaths Storage { get; }

    public string DataCopy(string name) => Storage.DataFile(name);

    /// <summary>Makes a database among the packaged assets (or in the data folder) with these statements.</summary>
    public void Package(string name, params string[] statements) => Make(Path.Combine(Storage.AssetFolder, name), statements);

    public static void Make(string path, params string[] statements)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The meaning database with these words in tbl_meaning, in order.</summary>
    public void PackageMeanings(params string[] words) =>
        Package("english_to_urdu.db",
        [
            "CREATE TABLE tbl_meaning (Id INTEGER PRIMARY KEY AUTOINCREMENT, word TEXT)",
            "CREATE TABLE words (Id INTEGER PRIMARY KEY AUTOINCREMENT, field1 TEXT)",
            "CREATE TABLE entries (Id INTEGER PRIMARY KEY AUTOINCREMENT, word TEXT)",
            .. words.Select(w => $"INSERT INTO tbl_meaning (word) VALUES ('{w.Replace("'", "''", StringComparison.Ordinal)}')"),
        ]);

    /// <summary>A world on these folders with no scene, as a later run of the game would be.</summary>
    public World NewWorld() => new(new WorldOptions { Storage = Storage });

    /// <summary>Places a text element with a script on it in the running scene, and lets the script start.</summary>
    public static Text Place(HeadlessHost host, string initial, Func<Text, Behaviour> script)
    {
        var obj = Ui.Label(host.World, "DebugText", null, new Vector2(0, 400), new Vector2(500, 80), initial, 20, Color.White);
        var text = obj.Get<Text>();
        obj.Add(script(text));
        host.Step();
        return text;
    }

    public static string[] Lines(World world, params string[] starts) =>
        world.Log.Lines.Where(l => starts.Any(s => l.StartsWith(s, StringComparison.Ordinal))).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
