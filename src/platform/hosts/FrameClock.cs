using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Paces the window's frames: each frame lasts at least one period, counted from when the last one
/// ended, as raylib's own frame end counts it. The wait sleeps until the period is over instead of
/// sleeping most of it and spinning the rest, as raylib does: the spin costs a frame that draws
/// nothing more than the frame's own work.
/// </summary>
internal sealed partial class FrameClock(int framesPerSecond)
{
    private readonly long period = 1_000_000_000L / Math.Max(1, framesPerSecond);
    private long last = Now();

    /// <summary>How long the last frame took, waiting included; zero before the first has ended.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Waits until a period has passed since the last frame ended, and starts the next one.</summary>
    public void EndFrame()
    {
        long due = last + period;
        if (Now() < due)
            SleepUntil(due);
        long now = Now();
        LastFrameSeconds = (float)((now - last) / 1e9);
        last = now;
    }

    /// <summary>The monotonic clock, in nanoseconds.</summary>
    private static long Now()
    {
        if (!OperatingSystem.IsLinux())
            return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
        _ = ClockGettime(MonotonicClock, out var now);
        return now.Seconds * 1_000_000_000 + now.Nanoseconds;
    }

    private static void SleepUntil(long nanoseconds)
    {
        if (!OperatingSystem.IsLinux())
        {
            long left = nanoseconds - Now();
            if (left > 0)
                Thread.Sleep(TimeSpan.FromTicks(left / 100));
            return;
        }
        var until = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        // Woken early by a signal, it sleeps again until the time.
        while (ClockNanosleep(MonotonicClock, AbsoluteTime, in until, 0) == Interrupted)
        {
        }
    }

    private const int MonotonicClock = 1;
    private const int AbsoluteTime = 1;
    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGettime(int clock, out TimeSpec now);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec until, nint remaining);
}
