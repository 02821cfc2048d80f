namespace Qirtaly.Platform.Services;

/// <summary>
/// The game's log: kept in memory for tests and tools, and written to a sink when there is one. A line is
/// what a maintainer needs (<see cref="Write"/>, <see cref="Warn"/>, <see cref="Problem"/>), or one of the
/// game's diagnostic lines (<see cref="Debug"/>: each word checked, each letter swiped), which the sink gets
/// only when the log is <paramref name="verbose"/>.
/// </summary>
/// <param name="sink">Where lines are written; the log owns it once writing fails.</param>
/// <param name="failures">Told once, in one line, when the sink cannot be written (the game's standard error).</param>
/// <param name="verbose">Whether the sink gets the diagnostic lines too.</param>
public sealed class Log(TextWriter? sink, TextWriter? failures = null, bool verbose = false)
{
    private const int Kept = 10_000;
    private readonly Queue<string> lines = new();
    private TextWriter? sink = sink;

    /// <summary>The latest lines, diagnostic ones included, as they were written.</summary>
    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>Whether the sink gets the diagnostic lines.</summary>
    public bool Verbose { get; } = verbose;

    /// <summary>Lines written since the world began, including those no longer kept in memory.</summary>
    public long Count { get; private set; }

    /// <summary>False once the sink failed and was dropped; the lines are still kept in memory.</summary>
    public bool Writing => sink is not null;

    public void Write(string line)
    {
        Keep(line);
        ToSink(line);
    }

    /// <summary>A diagnostic line of the game's: kept in memory; in the sink, marked "debug: ", only when the log is verbose.</summary>
    public void Debug(string line)
    {
        Keep(line);
        if (Verbose)
            ToSink("debug: " + line);
    }

    private void Keep(string line)
    {
        Count++;
        lines.Enqueue(line);
        if (lines.Count > Kept)
            lines.Dequeue();
    }

    private void ToSink(string line)
    {
        if (sink is null)
            return;
        try
        {
            sink.WriteLine(line);
            sink.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Drop(ex);
        }
    }

    public void Warn(string line) => Write("warning: " + line);

    /// <summary>
    /// A warning the player must see even when the log cannot be written or read: kept in the log, and said on
    /// standard error too (the <c>failures</c> writer).
    /// </summary>
    public void Problem(string line)
    {
        Warn(line);
        try
        {
            failures?.WriteLine("qirtaly: " + line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
        }
    }

    /// <summary>The one line that says the log file cannot be written, and what to do.</summary>
    public static string CannotWrite(string reason) =>
        $"qirtaly: the log cannot be written ({reason}); the game goes on without it. Free some disk space, or choose another folder with --data-dir PATH.";

    public bool Contains(string line) => lines.Contains(line);

    // A full disk must not stop the game. A failed write can stay buffered and fail again when the sink
    // is closed, so the sink is closed here, where that is caught, and never written again.
    private void Drop(Exception reason)
    {
        var dropped = sink!;
        sink = null;
        try
        {
            dropped.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
        if (reason is ObjectDisposedException)
            return;
        try
        {
            failures?.WriteLine(CannotWrite(reason.Message));
        }
        catch (IOException)
        {
        }
    }
}
