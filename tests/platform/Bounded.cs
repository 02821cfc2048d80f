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
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }) { IsBackground = true, Name = "Bounded: " + what };
        thread.Start();
        if (!thread.Join(within))
            throw new Xunit.Sdk.XunitException($"{what} did not end within {within.TotalSeconds:0} s");
        return (result, failure);
    }
}
