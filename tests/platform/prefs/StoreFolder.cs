using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;

namespace Qirtaly.Tests.Platform.Prefs;

/// <summary>A fresh data folder for one test, with a log that keeps the store's warnings; deleted afterwards.</summary>
public sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qirtaly-prefs-" + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public Log Log { get; } = new(null);

    public string StoreFile => System.IO.Path.Combine(Path, SqlitePreferenceStore.FileName);

    public SqlitePreferenceStore Open(TimeSpan? busyTimeout = null) => SqlitePreferenceStore.Open(Path, Log, busyTimeout);

    /// <summary>Writes with one store, closes it, and hands a freshly opened one to <paramref name="read"/>.</summary>
    public void WriteThenReopen(Action<SqlitePreferenceStore> write, Action<SqlitePreferenceStore> read)
    {
        using (var store = Open())
            write(store);
        using (var store = Open())
            read(store);
    }

    public string[] Files() =>
        Directory.Exists(Path) ? Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order().ToArray() : [];

    /// <summary>Every name in the folder, links (dangling ones too) and folders included.</summary>
    public string[] Entries() =>
        Directory.Exists(Path) ? Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order().ToArray() : [];

    public IEnumerable<string> Warnings => Log.Lines.Where(line => line.StartsWith("warning: ", StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
