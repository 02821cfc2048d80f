using Microsoft.Data.Sqlite;
using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;

namespace Qirtaly.Data;

/// <summary>
/// A word database shipped with the game: copied from the game's files into the data folder on first
/// use, then opened there and kept open for the service's life. Lookups are lazy: their statement
/// runs each time the result is walked.
/// <para>
/// The copy is written under a temporary name and renamed, so a stopped copy never leaves half a file.
/// A copy in the data folder that is not a readable database is moved aside (to "NAME.damaged") and
/// copied again. When the game's own file is missing or not a database, the log says so, nothing is
/// left in the data folder, and every lookup finds nothing.
/// </para>
/// </summary>
public sealed class DataService : IDisposable
{
    private readonly Log log;
    private readonly SqliteConnection? _connection;

    public DataService(World world, string DatabaseName)
    {
        log = world.Log;
        var storage = world.Storage;
        string dbPath = storage.DataFile(DatabaseName);
        bool copied = false;
        if (!FileChecks.Exists(dbPath))
        {
            log.Debug("Database not in Persistent path");
            if (!CopyFromPackage(storage, DatabaseName, dbPath))
                return;
            log.Debug("Database written");
            copied = true;
        }
        _connection = OpenChecked(dbPath, out string? problem);
        if (_connection is null && !copied)
        {
            string aside = dbPath + ".damaged";
            log.Warn($"the database {dbPath} cannot be read ({problem}); it is moved to {aside} and copied again from the game's files");
            try
            {
                File.Move(dbPath, aside, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warn($"the damaged database could not be moved aside ({ex.Message}); lookups find nothing");
                return;
            }
            if (!CopyFromPackage(storage, DatabaseName, dbPath))
                return;
            log.Debug("Database written");
            _connection = OpenChecked(dbPath, out problem);
        }
        if (_connection is null)
        {
            // The game's own file is at fault: take the copy away again, so the next run does not trust it.
            log.Warn($"the game's database '{DatabaseName}' is not a readable database ({problem}); lookups find nothing");
            TryDelete(dbPath);
            return;
        }
        log.Debug("Final PATH: " + dbPath);
    }

    /// <summary>Whether the database is open (false after a missing or unreadable file).</summary>
    public bool IsOpen => _connection is not null;

    /// <summary>The meaning rows whose word is the level's preview text, lower-cased.</summary>
    public IEnumerable<tbl_meaning> GetAllWords()
    {
        var controller = GameManager.instance;
        if (controller is null || controller.IsDestroyed || controller.justcheck is null)
        {
            log.Warn("the meaning lookup needs the level scene's preview text, and there is none; it finds nothing");
            return [];
        }
        string text = controller.justcheck.Value.ToLowerInvariant();
        log.Debug(text);
        return Query("SELECT Id, word FROM tbl_meaning WHERE word = $text", text,
            r => new tbl_meaning { Id = r.GetInt32(0), word = TextAt(r, 1) });
    }

    /// <summary>The word rows whose lower-cased field1 is the board's current word, lower-cased.</summary>
    public IEnumerable<words> GetWords()
    {
        var board = CharObject.instance;
        if (board is null || board.IsDestroyed)
        {
            log.Warn("the word lookup needs the level scene's board, and there is none; it finds nothing");
            return [];
        }
        string text = (board.currentword ?? "").ToLowerInvariant();
        log.Debug(text);
        return Query("SELECT Id, field1 FROM words WHERE lower(field1) = $text", text,
            r => new words { Id = r.GetInt32(0), field1 = TextAt(r, 1) });
    }

    /// <summary>Every row of the dictionary table.</summary>
    public IEnumerable<dic_words> GetDicWords() =>
        Query("SELECT word FROM dic_words", null, r => new dic_words { word = TextAt(r, 0) });

    private IEnumerable<T> Query<T>(string sql, string? text, Func<SqliteDataReader, T> read)
    {
        if (_connection is null)
            yield break;
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (text is not null)
            command.Parameters.Add("$text", SqliteType.Text).Value = text;
        using var reader = command.ExecuteReader();
        while (reader.Read())
            yield return read(reader);
    }

    private static string TextAt(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? "" : reader.GetString(column);

    private bool CopyFromPackage(StoragePaths storage, string name, string dbPath)
    {
        // The packaged file is read directly; nothing waits in a loop for it.
        byte[] bytes;
        try
        {
            bytes = storage.LoadAsset(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warn($"the game's database '{name}' cannot be read from {storage.AssetFolder}: {ex.Message}; lookups find nothing");
            return false;
        }
        string temporary = dbPath + ".tmp";
        try
        {
            storage.EnsureDataFolder();
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, dbPath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the database could not be written to {dbPath}: {ex.Message}; lookups find nothing");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Opens the file read-write (it exists by now; it is never made empty here) and checks that it is a database with tables in it.</summary>
    private static SqliteConnection? OpenChecked(string path, out string? problem)
    {
        try
        {
            // SQLite would wait for ever on a pipe, and read a device without end.
            FileChecks.RequireRegular(path, "a database");
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return null;
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            string result = check.ExecuteScalar() as string ?? "";
            if (result != "ok")
            {
                problem = "damaged: " + result;
                connection.Dispose();
                return null;
            }
            check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table'";
            if (Convert.ToInt64(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                problem = "it holds no tables";
                connection.Dispose();
                return null;
            }
            problem = null;
            return connection;
        }
        catch (SqliteException ex)
        {
            problem = ex.Message;
            connection.Dispose();
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose() => _connection?.Dispose();
}
