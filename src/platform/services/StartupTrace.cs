using System.Globalization;

namespace Qirtaly.Platform.Services;

/// <summary>
/// Marks along the start-up, for timing it: with QIRTALY_TRACE_START set, each mark is printed on
/// standard error as "trace", the wall-clock time in milliseconds since the Unix epoch (so it can be set
/// against a clock read before the process started), the thread and the mark. Unset, a mark costs nothing.
/// </summary>
public static class StartupTrace
{
    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QIRTALY_TRACE_START"));

    public static void Mark(string what)
    {
        if (!On)
            return;
        double ms = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace {ms:F2} {Thread.CurrentThread.Name ?? "main"}: {what}"));
    }
}
