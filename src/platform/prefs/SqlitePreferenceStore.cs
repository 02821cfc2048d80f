using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Services;

namespace Qirtaly.Platform.Prefs;

/// <summary>
/// The game's preferences kept in one SQLite file, <c>prefs.db</c> in the data folder.
/// </summary>
/// <remarks>
/// <para>
/// Every key lives in one table, <c>prefs(key, kind, value)</c>, with the kind of value it was written as
/// (integer, float or string). Reading a key as another kind than it was written returns the default, as if
/// the key were absent; writing it as another kind replaces it. SQLite has no NaN, so a float NaN is kept as SQL
/// NULL and read back as <see cref="float.NaN"/>.
/// </para>
/// <para>
/// Reads come from an in-memory copy loaded at open, so they never touch the disk. Every write that changes
/// the copy goes straight through to SQLite in its own autocommit transaction, with commands prepared once and
/// reused; a write of the value a key already holds does nothing, because the level scene writes the same
/// progress key on every frame while a level is complete.
/// </para>
/// <para>
/// Durability: the file is in WAL mode with synchronous=NORMAL. A commit then appends its pages to the -wal file
/// with write() before it returns, but does not fsync. Once write() has returned the bytes belong to the
/// operating system, so a process killed at any moment (even by SIGKILL) loses nothing that was committed; on the
/// next open SQLite replays the intact frames of the -wal file and ignores a torn last frame, so the file always
/// opens. Only a power cut or an operating-system crash can drop the last few commits, and even then the file
/// stays consistent, because checkpoints do fsync. FULL would add an fsync to every write, costing milliseconds
/// per write on an ordinary disk for no gain against a killed process.
/// </para>
/// <para>
/// The connection holds the file in exclusive locking mode for as long as the store is open. The in-memory copy
/// is only right while this process is the file's single writer, so a second running copy of the game waits for
/// the busy timeout and then gets a <see cref="PreferenceStoreException"/> instead of quietly overwriting the
/// first copy's progress. In exclusive mode SQLite keeps the WAL index in process memory, so there is no -shm file.
/// </para>
/// <para>
/// A file that is not a usable store (garbage, truncated, another program's database, a 'prefs' that was dropped,
/// is a view or lost its primary key, a file of more than <see cref="MaxFileBytes"/>, a link out of the data folder
/// or to nowhere, a companion file that is a link or a pipe) is moved aside under a dated name with its companions
/// (a link is moved itself, never followed), the reason is told on standard error and in the log and kept in
/// <see cref="MovedAside"/> for the game to tell the player, and a fresh store starts: the old bytes are never
/// overwritten. A file whose tables are exactly the game's but which has lost the game's mark (a copy restored with
/// sqlite3's .dump does) is the game's: it is used and marked again. If a write fails later (a full disk), the value
/// is still kept in memory for the rest of the run, the first failure is told on standard error and in the log and
/// kept in <see cref="SaveFailure"/>, and the whole copy is written again at the next write or when the store is
/// closed. The -wal file is folded back every <see cref="WalPages"/> pages, so the saves need little room.
/// </para>
/// <para>Use the store from one thread, as the game does (its main thread).</para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>How long an open waits for another copy of the game to let go of the file.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(3);

    // "Qirt": marks the file as this game's store, so that another program's database is never taken for one.
    private const int ApplicationId = 0x51697274;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private readonly Dictionary<string, StoredValue> values;
    private readonly Log log;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand deleteOne;
    private readonly SqliteCommand deleteEverything;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteParameter deleteKey;
    private bool unsaved;
    private long lastSaveAttempt;
    private bool disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, StoredValue> values, Log log)
    {
        FilePath = path;
        this.connection = connection;
        this.values = values;
        this.log = log;

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value is bound as what it is (INTEGER, REAL or TEXT).
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value", Value = DBNull.Value });
        upsert.Prepare();

        deleteOne = connection.CreateCommand();
        deleteOne.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = deleteOne.Parameters.Add("$key", SqliteType.Text);
        deleteOne.Prepare();

        deleteEverything = connection.CreateCommand();
        deleteEverything.CommandText = "DELETE FROM prefs";
        deleteEverything.Prepare();
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>True while a write failed and the file lags behind the values in memory.</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <inheritdoc />
    public SaveFailure? SaveFailure { get; private set; }

    /// <inheritdoc />
    public MovedAsideStore? MovedAside { get; private set; }

    /// <summary>The most pages the -wal file grows to before it is folded into the store (SQLite's default is 1000).</summary>
    internal const int WalPages = 64;

    /// <summary>The largest store file that is opened; the game's own is a few kilobytes.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>After a failed write, the shortest wait before the store tries to write everything again.</summary>
    internal TimeSpan SaveRetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="dataFolder"/>, making the folder when it is missing.
    /// Throws <see cref="PreferenceStoreException"/> when the store cannot be used at all.
    /// </summary>
    public static SqlitePreferenceStore Open(string dataFolder, Log log, TimeSpan? busyTimeout = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        TimeSpan timeout = busyTimeout ?? DefaultBusyTimeout;
        if (timeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(busyTimeout), "The busy timeout must be positive.");

        string folder = Path.GetFullPath(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The data folder {folder} cannot be created ({ex.Message}). {WhatToDo}", ex);
        }

        string path = Path.Combine(folder, FileName);
        switch (FileChecks.IsLink(path) ? FileKind.Regular : FileChecks.KindOf(path))
        {
            case FileKind.Folder:
                throw new PreferenceStoreException($"{path} is a folder, not the game's preference store. Move it out of the way, or {UseAnotherFolder}.");
            case FileKind.Pipe or FileKind.Device:
                // Opening a named pipe would wait for a writer for ever.
                throw new PreferenceStoreException($"{path} is a pipe or a device, not the game's preference store. Move it out of the way, or {UseAnotherFolder}.");
        }

        try
        {
            return OpenFile(path, log, timeout);
        }
        catch (UnreadableStoreException unreadable)
        {
            string kept = MoveAside(path);
            var moved = new MovedAsideStore(path, kept, unreadable.Message);
            log.Problem($"the preference store {path} could not be used ({unreadable.Message}); it was kept as {kept} and a fresh store was started");
            try
            {
                var fresh = OpenFile(path, log, timeout);
                fresh.MovedAside = moved;
                return fresh;
            }
            catch (UnreadableStoreException again)
            {
                throw new PreferenceStoreException(
                    $"A fresh preference store at {path} could not be read either ({again.Message}). Check the disk, or {UseAnotherFolder}.", again);
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, StoredKind.Integer) is { } stored ? (int)stored.Number : defaultValue;

    public void SetInt(string key, int value) => Write(key, StoredValue.Of(value));

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        ThrowIfDisposed();
        foreach (var (key, _) in entries)
        {
            ArgumentNullException.ThrowIfNull(key);
            RequireWellFormed(key, nameof(entries));
        }
        bool changed = false;
        foreach (var (key, value) in entries)
        {
            var stored = StoredValue.Of(value);
            if (values.TryGetValue(key, out var old) && old == stored)
                continue;
            values[key] = stored;
            changed = true;
        }
        if (unsaved)
        {
            TrySaveEverything();
            return;
        }
        if (!changed)
            return;
        try
        {
            using var transaction = connection.BeginTransaction();
            upsert.Transaction = transaction;
            foreach (var (key, value) in entries)
            {
                Bind(key, StoredValue.Of(value));
                upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (SqliteException ex)
        {
            unsaved = true;
            lastSaveAttempt = Stopwatch.GetTimestamp();
            Failed(ex, $"could not save {string.Join(" and ", entries.ToArray().Select(e => $"'{e.Key}'"))} in the preference store {FilePath}");
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, StoredKind.Float) is { } stored ? stored.Float : defaultValue;

    public void SetFloat(string key, float value) => Write(key, StoredValue.Of(value));

    public string GetString(string key, string defaultValue = "") =>
        Find(key, StoredKind.Text) is { } stored ? stored.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Write(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (!values.Remove(key))
            return;
        if (unsaved)
        {
            TrySaveEverything();
            return;
        }
        deleteKey.Value = key;
        Run(deleteOne, $"erase '{key}'");
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        if (unsaved)
        {
            TrySaveEverything();
            return;
        }
        Run(deleteEverything, "erase every preference");
    }

    /// <summary>Writes whatever a failed write left unsaved, folds the -wal file into the store and closes it.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            if (unsaved)
            {
                SaveEverything();
                unsaved = false;
            }
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            if (unsaved)
            {
                SaveFailure = new SaveFailure(FailureKind(ex), FilePath, ex.Message.TrimEnd('.'));
                log.Problem($"the preference store {FilePath} could not be saved as the game closed ({Describe(SaveFailure)}); the latest changes were lost");
            }
            else
                log.Warn($"the preference store {FilePath} was not closed cleanly ({ex.Message})");
        }
        finally
        {
            upsert.Dispose();
            deleteOne.Dispose();
            deleteEverything.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>
    /// The integers a closed store's file holds, read from the file itself with a connection of its own (not from any
    /// store's copy in memory): what the next start will find. Throws <see cref="PreferenceStoreException"/> when the
    /// file cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, int> ReadIntegers(string file)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            FileChecks.RequireRegular(file, "a preference store");
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            connection.Open();
            // Exclusive before the first read: the -wal is read without making a -shm file, which a full disk may refuse.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT key, value FROM prefs WHERE kind = " + ((int)StoredKind.Integer).ToString(CultureInfo.InvariantCulture);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is string key && reader.GetValue(1) is long n && n is >= int.MinValue and <= int.MaxValue)
                    values[key] = (int)n;
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException)
        {
            throw new PreferenceStoreException($"The preference store {file} cannot be read back ({ex.Message}).", ex);
        }
        return values;
    }

    /// <summary>Caps the file's size in pages, so that tests can make writes fail as on a full disk.</summary>
    internal void LimitPages(long pages)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture);
        command.ExecuteNonQuery();
    }

    private const string UseAnotherFolder = "start the game with --data-dir pointing at a writable folder";

    private const string WhatToDo = "Make it writable for your user, or " + UseAnotherFolder + ".";

    private StoredValue? Find(string key, StoredKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        return values.TryGetValue(key, out var stored) && stored.Kind == kind ? stored : null;
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        ThrowIfDisposed();
        if (values.TryGetValue(key, out var old) && old == value)
        {
            if (unsaved)
                TrySaveEverything();
            return;
        }
        values[key] = value;
        if (unsaved)
        {
            TrySaveEverything();
            return;
        }
        Bind(key, value);
        Run(upsert, $"save '{key}'");
    }

    private void Bind(string key, StoredValue value)
    {
        upsertKey.Value = key;
        upsertKind.Value = (long)value.Kind;
        upsertValue.Value = value.Kind switch
        {
            StoredKind.Integer => value.Number,
            // SQLite has no NaN; it is kept as NULL and read back as float.NaN.
            StoredKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
            _ => value.Text!,
        };
    }

    private void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            unsaved = true;
            lastSaveAttempt = Stopwatch.GetTimestamp();
            Failed(ex, $"could not {what} in the preference store {FilePath}");
        }
    }

    /// <summary>Records why writes fail; the first failure of a run of them is told on standard error as well as in the log.</summary>
    private void Failed(SqliteException ex, string what)
    {
        bool first = SaveFailure is null;
        SaveFailure = new SaveFailure(FailureKind(ex), FilePath, ex.Message.TrimEnd('.'));
        if (first)
            log.Problem($"{what} ({Describe(SaveFailure)}); the values are kept for this run and saved again at the next change");
    }

    /// <summary>The failure in plain words: "the disk is full (SQLite Error 13: 'database or disk is full')".</summary>
    public static string Describe(SaveFailure failure) => failure.Kind switch
    {
        SaveFailureKind.DiskFull => $"the disk is full ({failure.Detail})",
        SaveFailureKind.NotWritable => $"the file cannot be written ({failure.Detail})",
        _ => $"the disk refused the write ({failure.Detail})",
    };

    private static SaveFailureKind FailureKind(SqliteException ex) => PrimaryCode(ex) switch
    {
        SqliteFull => SaveFailureKind.DiskFull,
        SqliteReadOnly or SqlitePermission or SqliteCannotOpen => SaveFailureKind.NotWritable,
        _ => SaveFailureKind.DiskError,
    };

    private void TrySaveEverything()
    {
        if (Stopwatch.GetElapsedTime(lastSaveAttempt) < SaveRetryInterval)
            return;
        lastSaveAttempt = Stopwatch.GetTimestamp();
        try
        {
            SaveEverything();
            unsaved = false;
            SaveFailure = null;
            log.Problem($"the preference store {FilePath} is saved again");
        }
        catch (SqliteException ex)
        {
            // Still failing; the values stay in memory and the next change tries again.
            SaveFailure = new SaveFailure(FailureKind(ex), FilePath, ex.Message.TrimEnd('.'));
        }
    }

    /// <summary>Replaces the file's contents with the in-memory copy in one transaction.</summary>
    private void SaveEverything()
    {
        using var transaction = connection.BeginTransaction();
        try
        {
            deleteEverything.Transaction = transaction;
            upsert.Transaction = transaction;
            deleteEverything.ExecuteNonQuery();
            foreach (var (key, value) in values)
            {
                Bind(key, value);
                upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        finally
        {
            deleteEverything.Transaction = null;
            upsert.Transaction = null;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>SQLite keeps text as UTF-8, which cannot hold a lone surrogate; refuse it rather than store something else.</summary>
    private static void RequireWellFormed(string text, string parameter)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                throw new ArgumentException($"The text has a lone surrogate at index {i}, which the preference store cannot keep.", parameter);
        }
    }

    private static SqlitePreferenceStore OpenFile(string path, Log log, TimeSpan timeout)
    {
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, disposing the store really closes the file and lets go of its lock.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds)),
        };
        // SQLite replays or deletes a -wal file as soon as it opens the store, before it has read a byte of the
        // store itself, so a file that is plainly not a database is turned down before SQLite sees it: then the
        // file and its companions go aside exactly as they were found. SQLite follows links, so a link out of the
        // data folder is turned down too, before anything is made at its target.
        if ((LinkProblem(path) ?? CompanionProblem(path) ?? SizeProblem(path) ?? HeaderProblem(path)) is { } problem)
            throw new UnreadableStoreException(problem);
        if (FileChecks.KindOf(path) == FileKind.Regular)
            RequireWritable(path);
        var connection = new SqliteConnection(settings.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + ((long)timeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
            // Exclusive mode must be set before the first read so that the WAL index lives in process memory.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            // Look before writing anything: a file that is not ours must be moved aside byte for byte.
            string check = Scalar(connection, "PRAGMA quick_check")?.ToString() ?? "";
            if (check != "ok")
                throw new UnreadableStoreException("the integrity check says: " + check);
            long owner = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            if (owner != 0 && owner != ApplicationId)
                throw new UnreadableStoreException("it is another program's database");
            if (SchemaProblem(connection, marked: owner == ApplicationId, out bool empty) is { } wrong)
                throw new UnreadableStoreException(wrong);
            // A copy made with "sqlite3 prefs.db .dump" loses the mark; its tables are exactly the game's, so it is
            // the game's store: the open below marks it again.
            bool restored = owner == 0 && !empty;

            string journal = Scalar(connection, "PRAGMA journal_mode = WAL")?.ToString() ?? "";
            if (!journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                log.Warn($"the preference store {path} runs in journal mode '{journal}' instead of WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // The -wal file is folded into the store every WalPages commits and then written from its start again,
            // so the saves never need more than about a quarter of a megabyte beside the store: the log's reserve
            // (LogFile.ReserveBytes) keeps that much free for them.
            Execute(connection, "PRAGMA wal_autocheckpoint = " + WalPages.ToString(CultureInfo.InvariantCulture));

            // A real write at open: takes the file's lock now, and proves that the folder lets us make the -wal file.
            Execute(connection, "BEGIN IMMEDIATE; " + CreateTable + "; PRAGMA application_id = " +
                ApplicationId.ToString(CultureInfo.InvariantCulture) + "; COMMIT");

            var values = Load(connection, path, log);
            if (restored)
                log.Write($"the preference store {path} had lost the game's mark (a copy made with sqlite3's .dump does); its table is the game's, so it is used and marked again");
            return new SqlitePreferenceStore(path, connection, values, log);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Explain(ex, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>SQLite opens a file it may not write read-only and fails later with a disk error; say what it is instead.</summary>
    private static void RequireWritable(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new PreferenceStoreException(
                $"The preference store {path} cannot be written: the file is read-only for this user. Make it writable (chmod u+w {path}), or {UseAnotherFolder}.", ex);
        }
        catch (IOException)
        {
            // Let SQLite's open report what is wrong with the file.
        }
    }

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Why the file cannot be an SQLite database at all, or null when it may be one (or is missing or empty).</summary>
    private static string? HeaderProblem(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0)
                return null;
            var header = new byte[100];
            int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read < header.Length)
                return $"it is {read} bytes long, too short for a database";
            return header.AsSpan(0, SqliteMagic.Length).SequenceEqual(SqliteMagic) ? null : "it is not an SQLite database";
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Let SQLite's open report what is wrong with the file.
            return null;
        }
    }

    /// <summary>
    /// Why the file's tables are not the game's one table <c>prefs(key primary key, kind, value)</c>, in words for the
    /// player; null when they are, or when the file has none yet (<paramref name="empty"/>). A file marked as the game's
    /// may hold other things beside a good table; an unmarked one must hold exactly the game's.
    /// </summary>
    private static string? SchemaProblem(SqliteConnection connection, bool marked, out bool empty)
    {
        var objects = new List<(string Type, string Name)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name FROM sqlite_schema";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                objects.Add((reader.GetString(0), reader.GetString(1)));
        }
        empty = objects.Count == 0;
        // The game marks a file in the same transaction that makes its table, so a marked file without one lost it.
        if (empty)
            return marked ? "its 'prefs' table is missing: it was dropped" : null;
        var others = objects.Where(o => o.Name != "prefs" && !o.Name.StartsWith("sqlite_autoindex_prefs", StringComparison.Ordinal))
            .Select(o => $"{o.Type} '{o.Name}'").ToList();
        var prefs = objects.FirstOrDefault(o => o.Name == "prefs");
        if (prefs.Name is null)
            return marked ? "its 'prefs' table is missing: it was dropped" : $"it holds tables that are not the game's ({string.Join(", ", others)})";
        if (prefs.Type != "table")
            return $"its 'prefs' is a {prefs.Type}, not the game's table";
        var columns = new List<(string Name, long Key)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        if (!columns.Select(c => c.Name).SequenceEqual(["key", "kind", "value"]))
            return $"its 'prefs' table has the columns ({string.Join(", ", columns.Select(c => c.Name))}), not the game's (key, kind, value)";
        if (columns.Any(c => (c.Name == "key") != (c.Key == 1)))
            return "its 'prefs' table has no primary key on 'key', so a key could hold two values";
        if (!marked && others.Count > 0)
            return $"it holds tables that are not the game's ({string.Join(", ", others)})";
        return null;
    }

    /// <summary>Why a link in the store's place must not be followed: it leads out of the data folder, or nowhere.</summary>
    private static string? LinkProblem(string path)
    {
        if (!FileChecks.IsLink(path))
            return null;
        FileSystemInfo? target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException ex)
        {
            return $"it is a link that cannot be followed ({ex.Message})";
        }
        if (target is null)
            return null;
        if (!target.Exists)
            return $"it is a link to {target.FullName}, which does not exist";
        if (Path.GetDirectoryName(target.FullName) != Path.GetDirectoryName(Path.GetFullPath(path)))
            return $"it is a link to {target.FullName}, outside the data folder";
        return FileChecks.KindOf(target.FullName) == FileKind.Regular ? null : $"it is a link to {target.FullName}, which is not a file";
    }

    /// <summary>SQLite opens the -wal and -journal files itself: one that is a link, a pipe or a device is not the game's.</summary>
    private static string? CompanionProblem(string path)
    {
        foreach (string suffix in CompanionSuffixes.Skip(1))
        {
            string companion = path + suffix;
            if (FileChecks.IsLink(companion))
                return $"its companion {Path.GetFileName(companion)} is a link";
            if (FileChecks.KindOf(companion) is not (FileKind.Missing or FileKind.Regular))
                return $"its companion {Path.GetFileName(companion)} is a folder, a pipe or a device";
        }
        return null;
    }

    private static string? SizeProblem(string path)
    {
        try
        {
            long length = new FileInfo(path).Length;
            return length > MaxFileBytes ? $"it is {FileChecks.Size(length)}, larger than the {FileChecks.Size(MaxFileBytes)} a preference store may be" : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static Dictionary<string, StoredValue> Load(SqliteConnection connection, string path, Log log)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        int skipped = 0;
        try
        {
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT key, kind, value FROM prefs";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is string key && reader.GetValue(1) is long kind &&
                    StoredValue.FromColumn(kind, reader.GetValue(2)) is { } value)
                    values[key] = value;
                else
                    skipped++;
            }
        }
        catch (SqliteException ex) when (PrimaryCode(ex) == SqliteError)
        {
            throw new UnreadableStoreException("its table is not a preference table: " + ex.Message, ex);
        }
        if (skipped > 0)
            log.Warn($"the preference store {path} has {skipped} row(s) that are not an integer, float or string; they are ignored until written again");
        return values;
    }

    private const int SqliteError = 1;
    private const int SqlitePermission = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    private static int PrimaryCode(SqliteException ex) => ex.SqliteErrorCode & 0xFF;

    private static Exception Explain(SqliteException ex, string path) => PrimaryCode(ex) switch
    {
        SqliteCorrupt or SqliteNotADatabase => new UnreadableStoreException(ex.Message, ex),
        SqliteBusy or SqliteLocked => new PreferenceStoreException(
            $"The preference store {path} is in use by another running copy of Qirtaly. Close the other copy and start the game again, or {UseAnotherFolder}.", ex),
        SqliteCannotOpen or SqliteReadOnly or SqlitePermission => new PreferenceStoreException(
            $"The preference store {path} cannot be opened for writing ({ex.Message}). {WhatToDo}", ex),
        SqliteFull => new PreferenceStoreException(
            $"The disk holding the preference store {path} is full. Free some space and start the game again.", ex),
        _ => new PreferenceStoreException($"The preference store {path} cannot be opened ({ex.Message}). Check the disk, or {UseAnotherFolder}.", ex),
    };

    /// <summary>Renames the store and its companion files to a dated name beside it; returns the new name of the store.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Companions(target).Any(c => FileChecks.Exists(c.To)); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A link is moved itself, never what it leads to.
            foreach (var (suffix, to) in Companions(target))
            {
                string from = path + suffix;
                if (!FileChecks.IsLink(from) && FileChecks.KindOf(from) == FileKind.Folder)
                    Directory.Move(from, to);
                else if (FileChecks.Exists(from))
                    File.Move(from, to);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The preference store {path} is damaged and could not be moved aside to {target} ({ex.Message}). Move it away by hand and start the game again.", ex);
        }
        return target;
    }

    private static readonly string[] CompanionSuffixes = ["", "-wal", "-shm", "-journal"];

    private static IEnumerable<(string Suffix, string To)> Companions(string target) =>
        CompanionSuffixes.Select(suffix => (suffix, target + suffix));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class UnreadableStoreException : Exception
    {
        public UnreadableStoreException(string message, Exception? inner = null)
            : base(message, inner)
        {
        }
    }

    private enum StoredKind
    {
        Integer = 1,
        Float = 2,
        Text = 3,
    }

    /// <summary>One stored value with its kind; a float is kept by its bits, so NaN equals NaN and -0 differs from 0.</summary>
    private readonly record struct StoredValue(StoredKind Kind, long Number, string? Text)
    {
        public float Float => BitConverter.Int32BitsToSingle((int)Number);

        public static StoredValue Of(int value) => new(StoredKind.Integer, value, null);

        public static StoredValue Of(float value) => new(StoredKind.Float, BitConverter.SingleToInt32Bits(value), null);

        public static StoredValue Of(string value) => new(StoredKind.Text, 0, value);

        public static StoredValue? FromColumn(long kind, object column) => ((StoredKind)kind, column) switch
        {
            (StoredKind.Integer, long n) when n is >= int.MinValue and <= int.MaxValue => Of((int)n),
            (StoredKind.Float, double d) => Of((float)d),
            (StoredKind.Float, long n) => Of((float)n),
            (StoredKind.Float, DBNull) => Of(float.NaN),
            (StoredKind.Text, string s) => Of(s),
            _ => null,
        };
    }
}
