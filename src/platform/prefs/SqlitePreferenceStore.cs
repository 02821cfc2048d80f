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
/// (integer, float or string). Reading a key as another kind than it was written returns the default, as if the
/// key were absent; writing it as another kind replaces it. SQLite has no NaN, so a float NaN is kept as SQL NULL
/// and read back as <see cref="float.NaN"/>.
/// </para>
/// <para>
/// Reads come from an in-memory copy loaded at open, so they never touch the disk. Every write that changes the
/// copy goes straight through to SQLite in its own autocommit transaction, with commands prepared once and reused;
/// a write of the value a key already holds does nothing, because the level scene writes the same progress key on
/// every frame while a level is complete.
/// </para>
/// <para>
/// Durability: the file is in WAL mode with synchronous=NORMAL. A commit then appends its pages to the -wal file
/// with write() before it returns, but does not fsync. Once write() has returned the bytes belong to the operating
/// system, so a process killed at any moment (even by SIGKILL) loses nothing that was committed; on the next open
/// SQLite replays the intact frames of the -wal file and ignores a torn last frame, so the file always opens. A
/// power cut or an operating-system crash can drop the commits since the last checkpoint, and so can a -wal file
/// deleted under the running game; the file itself stays consistent, because checkpoints do fsync. The game
/// checkpoints (<see cref="Checkpoint"/>) after each level's reward, so such a loss is at most the level in play.
/// FULL would add an fsync to every write, costing milliseconds per write on an ordinary disk for no gain against
/// a killed process.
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
/// <para>
/// The files under the game's feet: before every write, and at least every <see cref="WatchInterval"/>
/// (<see cref="CheckFiles"/>), the store looks whether the file and the -wal file at its path are still the ones it
/// opened (the same device and inode, the game's mark in the file's header). When they are not (the data folder or
/// the file was deleted, the file was replaced or written over by another program, the -wal file was deleted), it
/// lets go of the old files without writing to them again, moves a stranger's file aside as at open, makes the
/// folder again and writes everything it holds into a new store at the same path, and says so once
/// (<see cref="Renewed"/>): nothing is lost, and another program's file is never written over.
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
    private readonly TimeSpan busyTimeout;
    private Session? session;
    private FileSet? opened;
    private bool unsaved;
    private long lastSaveAttempt;
    private long lastWatch;
    private bool disposed;

    private SqlitePreferenceStore(string path, Session session, Dictionary<string, StoredValue> values, Log log, TimeSpan busyTimeout)
    {
        FilePath = path;
        this.session = session;
        this.values = values;
        this.log = log;
        this.busyTimeout = busyTimeout;
        opened = FileSet.Of(path, session.Connection);
        lastWatch = Stopwatch.GetTimestamp();
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>True while a write failed and the file lags behind the values in memory.</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <inheritdoc />
    public SaveFailure? SaveFailure { get; private set; }

    /// <inheritdoc />
    public MovedAsideStore? MovedAside { get; private set; }

    /// <inheritdoc />
    public RenewedStore? Renewed { get; private set; }

    /// <summary>The most pages the -wal file grows to before it is folded into the store (SQLite's default is 1000).</summary>
    internal const int WalPages = 64;

    /// <summary>The largest store file that is opened; the game's own is a few kilobytes.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>After a failed write, the shortest wait before the store tries to write everything again.</summary>
    internal TimeSpan SaveRetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest time between two looks at the store's files (<see cref="CheckFiles"/>); every write looks as well.</summary>
    internal TimeSpan WatchInterval { get; set; } = TimeSpan.FromSeconds(2);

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
        MakeFolder(folder);

        string path = Path.Combine(folder, FileName);
        switch (FileChecks.IsLink(path) ? FileKind.Regular : FileChecks.KindOf(path))
        {
            case FileKind.Folder:
                throw new PreferenceStoreException($"{path} is a folder, not the game's preference store. Move it out of the way, or {UseAnotherFolder}.");
            case FileKind.Pipe or FileKind.Device:
                // Opening a named pipe would wait for a writer for ever.
                throw new PreferenceStoreException($"{path} is a pipe or a device, not the game's preference store. Move it out of the way, or {UseAnotherFolder}.");
        }

        var (session, values, moved) = OpenOrStartAfresh(path, log, timeout);
        return new SqlitePreferenceStore(path, session, values, log, timeout) { MovedAside = moved };
    }

    /// <summary>Makes the data folder when it is missing; a folder that cannot be made, or that this user cannot write in, is refused with the reason.</summary>
    private static void MakeFolder(string folder)
    {
        string store = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The data folder {folder}, where the preference store {store} is kept, cannot be created ({FolderProblem(folder, ex)}). {WhatToDo}", ex);
        }
        if (FileChecks.WhyNotWritable(folder) is { } why)
            throw new PreferenceStoreException(
                $"The data folder {folder}, where the preference store {store} is kept, cannot be written: {why}. Start the game with --data-dir pointing at a writable folder.");
    }

    /// <summary>Why a folder cannot be made: what stops the writes in the folder above it when that can be told, else what the system said.</summary>
    private static string FolderProblem(string folder, Exception ex) =>
        Path.GetDirectoryName(folder) is { } above && Directory.Exists(above) && FileChecks.WhyNotWritable(above) is { } why ? why : ex.Message;

    /// <summary>Opens the store at the path; a file there that is not a usable store is moved aside first, and a fresh one started.</summary>
    private static (Session Session, Dictionary<string, StoredValue> Values, MovedAsideStore? Moved) OpenOrStartAfresh(string path, Log log, TimeSpan timeout)
    {
        try
        {
            var (session, values) = OpenFile(path, log, timeout);
            return (session, values, null);
        }
        catch (UnreadableStoreException unreadable)
        {
            string kept = MoveAside(path);
            var moved = new MovedAsideStore(path, kept, unreadable.Message);
            log.Problem($"the preference store {path} could not be used ({unreadable.Message}); it was kept as {kept} and a fresh store was started");
            try
            {
                var (session, values) = OpenFile(path, log, timeout);
                return (session, values, moved);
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

    public void Apply(params ReadOnlySpan<PreferenceChange> changes)
    {
        ThrowIfDisposed();
        var wanted = new (string Key, StoredValue? Value)[changes.Length];
        for (int i = 0; i < changes.Length; i++)
        {
            string key = changes[i].Key;
            RequireWellFormed(key, nameof(changes));
            StoredValue? value = changes[i].Value switch
            {
                null => null,
                int n => StoredValue.Of(n),
                float f => StoredValue.Of(f),
                string text => StoredValue.Of(text),
                var other => throw new ArgumentException($"'{key}' is given a {other.GetType().Name}; a preference is an integer, a float or a string.", nameof(changes)),
            };
            if (value is { Text: { } text2 })
                RequireWellFormed(text2, nameof(changes));
            wanted[i] = (key, value);
        }
        bool changed = false;
        foreach (var (key, value) in wanted)
        {
            if (value is { } v)
            {
                if (values.TryGetValue(key, out var old) && old == v)
                    continue;
                values[key] = v;
                changed = true;
            }
            else
                changed |= values.Remove(key);
        }
        if (!changed && !unsaved)
            return;
        if (!BeforeWrite())
            return;
        var current = session!;
        try
        {
            using var transaction = current.Connection.BeginTransaction();
            current.Upsert.Transaction = transaction;
            current.DeleteOne.Transaction = transaction;
            foreach (var (key, value) in wanted)
            {
                if (value is { } v)
                {
                    current.Bind(key, v);
                    current.Upsert.ExecuteNonQuery();
                }
                else
                {
                    current.DeleteKey.Value = key;
                    current.DeleteOne.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        catch (SqliteException ex)
        {
            unsaved = true;
            lastSaveAttempt = Stopwatch.GetTimestamp();
            Failed(ex, $"could not save {string.Join(" and ", wanted.Select(e => $"'{e.Key}'"))} in the preference store {FilePath}");
        }
        finally
        {
            current.Upsert.Transaction = null;
            current.DeleteOne.Transaction = null;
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
        if (!values.Remove(key) && !unsaved)
            return;
        if (!BeforeWrite())
            return;
        session!.DeleteKey.Value = key;
        Run(session.DeleteOne, $"erase '{key}'");
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        if (!BeforeWrite())
            return;
        Run(session!.DeleteEverything, "erase every preference");
    }

    /// <inheritdoc />
    public void Checkpoint()
    {
        ThrowIfDisposed();
        if (!BeforeWrite())
            return;
        try
        {
            Execute(session!.Connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException ex)
        {
            log.Warn($"the preference store {FilePath} could not fold its -wal file into the store ({ex.Message}); it is folded later");
        }
    }

    /// <inheritdoc />
    public void CheckFiles()
    {
        if (disposed || Stopwatch.GetElapsedTime(lastWatch) < WatchInterval)
            return;
        Watch();
    }

    /// <summary>Writes whatever a failed write left unsaved, folds the -wal file into the store and closes it.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        try
        {
            Watch();
            if (session is null)
                return;
            if (unsaved)
            {
                SaveEverything(session);
                unsaved = false;
            }
            Execute(session.Connection, "PRAGMA wal_checkpoint(TRUNCATE)");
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
            if (session is null && unsaved)
                log.Problem($"the preference store {FilePath} could not be made again as the game closed ({(SaveFailure is { } failure ? Describe(failure) : "its folder cannot be written")}); the latest changes were lost");
            disposed = true;
            session?.Dispose();
            session = null;
        }
    }

    /// <summary>
    /// Looks at the files before a write, making them again if they were taken; true when the caller may write its
    /// change itself, false when the change is already written with everything else, or is kept until it can be.
    /// </summary>
    private bool BeforeWrite()
    {
        Watch();
        if (session is null)
            return false;
        if (unsaved)
        {
            TrySaveEverything();
            return false;
        }
        return true;
    }

    /// <summary>Whether the files are still the ones opened; when they are not, the store is made again at its path.</summary>
    private void Watch()
    {
        lastWatch = Stopwatch.GetTimestamp();
        if (session is null)
        {
            // The store could not be made again last time: try again, as a failed write is.
            if (Stopwatch.GetElapsedTime(lastSaveAttempt) >= SaveRetryInterval)
                Renew(pendingRenewal ?? "its files could not be used");
            return;
        }
        if (opened?.WhatChanged() is { } reason)
            Renew(reason);
    }

    private string? pendingRenewal;
    private string? pendingKeptAs;
    private int renewals;

    /// <summary>
    /// Lets go of the old files without writing to them again, clears the store's place (another file moved aside as
    /// at open, the store's own stale -wal file removed), makes the folder and a fresh store at the path, and writes
    /// every value into it. When that cannot be done now, the values stay in memory and it is tried again later.
    /// </summary>
    private void Renew(string reason)
    {
        var old = opened;
        session?.Abandon(log);
        session = null;
        opened = null;
        unsaved = true;
        lastSaveAttempt = Stopwatch.GetTimestamp();
        if (pendingRenewal is null)
            log.Warn($"the preference store {FilePath} was taken from under the game: {reason}; everything it holds is written again into a new store there");
        pendingRenewal = reason;
        try
        {
            if (old?.ClearPlace() is { } kept)
                pendingKeptAs = kept;
            MakeFolder(Path.GetDirectoryName(FilePath)!);
            var (fresh, _, moved) = OpenOrStartAfresh(FilePath, log, busyTimeout);
            pendingKeptAs ??= moved?.KeptAs;
            session = fresh;
            opened = FileSet.Of(FilePath, fresh.Connection);
        }
        catch (Exception ex) when (ex is PreferenceStoreException or IOException or UnauthorizedAccessException)
        {
            bool first = SaveFailure is null;
            SaveFailure = new SaveFailure(SaveFailureKind.NotWritable, FilePath, ex.Message.TrimEnd('.'));
            if (first)
                log.Problem($"the preference store {FilePath} cannot be made again ({ex.Message.TrimEnd('.')}); the values are kept for this run and saved again as soon as it can be");
            return;
        }
        lastSaveAttempt = 0;
        TrySaveEverything();
    }

    /// <summary>The store was made again and everything is in it: told once, and kept for the game to tell the player.</summary>
    private void Renewal()
    {
        if (pendingRenewal is not { } reason)
            return;
        renewals++;
        Renewed = new RenewedStore(FilePath, reason, pendingKeptAs, renewals);
        log.Problem($"the preference store {FilePath} is made again with everything it held ({reason}" +
            (pendingKeptAs is { } kept ? $"; the file found in its place was kept as {kept}" : "") + ")");
        pendingRenewal = null;
        pendingKeptAs = null;
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        ThrowIfDisposed();
        if (values.TryGetValue(key, out var old) && old == value && !unsaved)
            return;
        values[key] = value;
        if (!BeforeWrite())
            return;
        session!.Bind(key, value);
        Run(session.Upsert, $"save '{key}'");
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
        if (session is null || Stopwatch.GetElapsedTime(lastSaveAttempt) < SaveRetryInterval)
            return;
        lastSaveAttempt = Stopwatch.GetTimestamp();
        try
        {
            SaveEverything(session);
            unsaved = false;
            if (SaveFailure is not null)
                log.Problem($"the preference store {FilePath} is saved again");
            SaveFailure = null;
            Renewal();
        }
        catch (SqliteException ex)
        {
            // Still failing; the values stay in memory and the next change tries again.
            bool first = SaveFailure is null;
            SaveFailure = new SaveFailure(FailureKind(ex), FilePath, ex.Message.TrimEnd('.'));
            if (first)
                log.Problem($"could not save the preference store {FilePath} ({Describe(SaveFailure)}); the values are kept for this run and saved again at the next change");
        }
    }

    /// <summary>Replaces the file's contents with the in-memory copy in one transaction.</summary>
    private void SaveEverything(Session into)
    {
        using var transaction = into.Connection.BeginTransaction();
        try
        {
            into.DeleteEverything.Transaction = transaction;
            into.Upsert.Transaction = transaction;
            into.DeleteEverything.ExecuteNonQuery();
            foreach (var (key, value) in values)
            {
                into.Bind(key, value);
                into.Upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        finally
        {
            into.DeleteEverything.Transaction = null;
            into.Upsert.Transaction = null;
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

    private static (Session Session, Dictionary<string, StoredValue> Values) OpenFile(string path, Log log, TimeSpan timeout)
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
        if ((FileChecks.LinkProblem(path) ?? CompanionProblem(path) ?? SizeProblem(path) ?? HeaderProblem(path)) is { } problem)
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
            return (new Session(connection), values);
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

    /// <summary>One open connection to the store's file and the commands prepared on it.</summary>
    private sealed class Session : IDisposable
    {
        private const int NoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

        private readonly SqliteParameter upsertKey;
        private readonly SqliteParameter upsertKind;
        private readonly SqliteParameter upsertValue;

        public Session(SqliteConnection connection)
        {
            Connection = connection;
            Upsert = connection.CreateCommand();
            Upsert.CommandText =
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            upsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            upsertKind = Upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No declared type: each value is bound as what it is (INTEGER, REAL or TEXT).
            upsertValue = Upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value", Value = DBNull.Value });
            Upsert.Prepare();

            DeleteOne = connection.CreateCommand();
            DeleteOne.CommandText = "DELETE FROM prefs WHERE key = $key";
            DeleteKey = DeleteOne.Parameters.Add("$key", SqliteType.Text);
            DeleteOne.Prepare();

            DeleteEverything = connection.CreateCommand();
            DeleteEverything.CommandText = "DELETE FROM prefs";
            DeleteEverything.Prepare();
        }

        public SqliteConnection Connection { get; }

        public SqliteCommand Upsert { get; }

        public SqliteCommand DeleteOne { get; }

        public SqliteParameter DeleteKey { get; }

        public SqliteCommand DeleteEverything { get; }

        public void Bind(string key, StoredValue value)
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

        /// <summary>
        /// Lets go of files that are no longer the store's: closed without the checkpoint that would write the -wal
        /// file's pages into whatever file it holds open, and without deleting the -wal file by its name.
        /// </summary>
        public void Abandon(Log log)
        {
            int result = SQLitePCL.raw.sqlite3_db_config(Connection.Handle, NoCheckpointOnClose, 1, out _);
            if (result != SQLitePCL.raw.SQLITE_OK)
                log.Warn($"SQLite would not close the old preference store without a checkpoint (error {result})");
            Dispose();
        }

        public void Dispose()
        {
            Upsert.Dispose();
            DeleteOne.Dispose();
            DeleteEverything.Dispose();
            Connection.Dispose();
        }
    }

    /// <summary>
    /// The files a session opened, by identity: the store (its link followed, as SQLite follows it), its -wal file
    /// beside the file SQLite opened, and whether the game's mark stands in the store's header on disk.
    /// </summary>
    private sealed class FileSet
    {
        private readonly string path;
        private readonly FileIdentity store;
        private readonly string wal;
        private readonly FileIdentity? walIdentity;
        private readonly bool marked;

        private FileSet(string path, FileIdentity store, string wal, FileIdentity? walIdentity, bool marked)
        {
            this.path = path;
            this.store = store;
            this.wal = wal;
            this.walIdentity = walIdentity;
            this.marked = marked;
        }

        /// <summary>The files as they stand just after an open; null where their identity cannot be told (not Linux).</summary>
        public static FileSet? Of(string path, SqliteConnection connection)
        {
            if (FileChecks.StatusOf(path) is not { Kind: FileKind.Regular } status)
                return null;
            string real = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            string wal = real + "-wal";
            FileIdentity? walIdentity = FileChecks.StatusOf(wal, followLinks: false) is { Kind: FileKind.Regular } w ? w.Identity : null;
            // A new store's header reaches the disk at its first checkpoint: fold it in now, so the mark can be looked for.
            if (!HeaderIsMarked(path))
                Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
            return new FileSet(path, status.Identity, wal, walIdentity, HeaderIsMarked(path));
        }

        /// <summary>What happened to the files since they were opened, in words for the player; null while they are as they were.</summary>
        public string? WhatChanged()
        {
            var status = FileChecks.StatusOf(path);
            if (status is null)
                return null;
            if (status.Value.Kind == FileKind.Missing)
                return Directory.Exists(Path.GetDirectoryName(path)) ? $"{FileName} was deleted" : $"its folder {Path.GetDirectoryName(path)} was deleted";
            if (status.Value.Identity != store)
                return $"{FileName} was replaced by another file";
            if (marked && !HeaderIsMarked(path))
                return $"{FileName} was written over by another program";
            if (walIdentity is { } ours && FileChecks.StatusOf(wal, followLinks: false) is { } now && now.Identity != ours)
                return now.Kind == FileKind.Missing ? $"{FileName}-wal was deleted" : $"{FileName}-wal was replaced by another file";
            return null;
        }

        /// <summary>
        /// Clears the store's place for a fresh store, once the old session has let go: a file there that is not the
        /// one opened (or that another program wrote over) is moved aside with its companions, as at open; a -wal file
        /// that is not the store's is moved aside too; the store's own -wal file, which holds nothing the values in
        /// memory lack and would be replayed onto the fresh store, is removed. Returns where a moved file went.
        /// </summary>
        public string? ClearPlace()
        {
            string? kept = null;
            bool ownWal(string file) => walIdentity is { } ours && FileChecks.StatusOf(file, followLinks: false) is { } s && s.Identity == ours && s.Kind == FileKind.Regular;
            if (FileChecks.StatusOf(path) is { Kind: not FileKind.Missing } status && (status.Identity != store || !HeaderIsMarked(path)))
                kept = MoveAside(path, keep: ownWal);
            if (ownWal(wal))
                File.Delete(wal);
            else if (FileChecks.Exists(wal))
                File.Move(wal, FileChecks.AsideName(wal));
            return kept;
        }
    }

    /// <summary>Whether the first page of the file on disk carries the game's mark.</summary>
    private static bool HeaderIsMarked(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            Span<byte> header = stackalloc byte[100];
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return false;
            return header[..SqliteMagic.Length].SequenceEqual(SqliteMagic) &&
                System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[68..]) == ApplicationId;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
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
        Execute(session!.Connection, "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture));
    }

    private const string UseAnotherFolder = "start the game with --data-dir pointing at a writable folder";

    private const string WhatToDo = "Make it writable for your user, or " + UseAnotherFolder + ".";

    private StoredValue? Find(string key, StoredKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        return values.TryGetValue(key, out var stored) && stored.Kind == kind ? stored : null;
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

    /// <summary>
    /// Renames the store and its companion files to a dated name beside it, leaving any companion that
    /// <paramref name="keep"/> says is not to go with it; returns the new name of the store.
    /// </summary>
    private static string MoveAside(string path, Func<string, bool>? keep = null)
    {
        string target = FileChecks.AsideName(path, name => Companions(name).Any(c => FileChecks.Exists(c.To)));
        try
        {
            // A link is moved itself, never what it leads to.
            foreach (var (suffix, to) in Companions(target))
            {
                string from = path + suffix;
                if (suffix.Length > 0 && keep?.Invoke(from) == true)
                    continue;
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
