namespace Qirtaly.Tests.Platform;

/// <summary>
/// Runs work that might hang (an open of a named pipe waits for a writer for ever) on a thread of its own, so a
/// test can fail on the hang instead of hanging with it.
/// </summary>
internal static class Bounded
{
    /// <summary>What the work returned or threw; throws itself when the work did not end within the time.</summary>
    public static (T? Result, Exception? Failure) Run<T>(Func<T> work, TimeSpan within, string what)
    {
        var (result, failure, _) = RunCounted(work, within, what);
        return (result, failure);
    }

    /// <summary>
    /// As <see cref="Run{T}"/>, with the bytes the work allocated on its thread: a figure of its own, which no other
    /// work of the process (tests run side by side) or of the machine adds to.
    /// </summary>
    public static (T? Result, Exception? Failure, long Allocated) RunCounted<T>(Func<T> work, TimeSpan within, string what)
    {
        T? result = default;
        Exception? failure = null;
        long allocated = 0;
        var thread = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                result = work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }) { IsBackground = true, Name = "Bounded: " + what };
        thread.Start();
        if (!thread.Join(within))
            throw new Xunit.Sdk.XunitException($"{what} did not end within {within.TotalSeconds:0} s");
        return (result, failure, allocated);
    }
}
