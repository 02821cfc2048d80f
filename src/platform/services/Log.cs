namespace Qirtaly.Platform.Services;

/// <summary>The game's log: kept in memory for tests and tools, and written to a sink when there is one.</summary>
public sealed class Log(TextWriter? sink)
{
    private const int Kept = 10_000;
    private readonly Queue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>Lines written since the world began, including those no longer kept in memory.</summary>
    public long Count { get; private set; }

    public void Write(string line)
    {
        Count++;
        lines.Enqueue(line);
        if (lines.Count > Kept)
            lines.Dequeue();
        if (sink is null)
            return;
        try
        {
            sink.WriteLine(line);
            sink.Flush();
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the line is still in memory.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Warn(string line) => Write("warning: " + line);

    public bool Contains(string line) => lines.Contains(line);
}
