using BenchmarkDotNet.Attributes;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;

namespace Qirtaly.Bench;

/// <summary>
/// The preference store as the game uses it: a write that changes a value (goes through to SQLite), the same
/// value written again (the level scene does it every frame while a level is complete), and a read.
/// Goal: a changing write at most 50 µs median.
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class PreferenceBench
{
    private string folder = "";
    private SqlitePreferenceStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "qirtaly-bench-prefs-" + Guid.NewGuid().ToString("N"));
        store = SqlitePreferenceStore.Open(folder, new Log(null));
        store.SetInt("beginnerlvls", 7);
        store.SetInt("Diamonds", 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void WriteChangedValue() => store.SetInt("Diamonds", ++counter);

    [Benchmark]
    public void WriteSameValue() => store.SetInt("beginnerlvls", 7);

    [Benchmark]
    public int Read() => store.GetInt("Diamonds");
}
