namespace Qirtaly.Platform.Services;

/// <summary>Hands a link to xdg-open (open on a Mac), never through a shell. Windows has the shell's own (OS.ShellLinkOpener).</summary>
/// <param name="program">The opener to run; the platform's own when null.</param>
public sealed class DesktopLinkOpener(Log log, string? program = null, TimeSpan? exitWait = null) : ILinkOpener
{
    /// <summary>
    /// How long the opener's exit is waited for, off the main thread. xdg-open that finds nothing to open a link
    /// with (no browser) ends within a moment with a status that says so; one that started a browser may run on
    /// as long as the browser does, and is then taken to have opened the link.
    /// </summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    private readonly string program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    private readonly TimeSpan exitWait = exitWait ?? ExitWait;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Uri Link, int Status)> failed = new();

    /// <summary>
    /// Starts the opener and does not wait for it; false when it cannot be started (it is not installed). When it
    /// ends within <see cref="ExitWait"/> saying it failed, <see cref="TakeFailed"/> gives the link in a later frame.
    /// </summary>
    public bool Open(Uri link)
    {
        System.Diagnostics.Process process;
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(link.AbsoluteUri);
            process = System.Diagnostics.Process.Start(info)!;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open {link.AbsoluteUri} with {program}: {ex.Message}");
            return false;
        }
        // Explorer's status says nothing: it ends with 1 when it opened the link.
        if (OperatingSystem.IsWindows())
            process.Dispose();
        else
            _ = WatchAsync(process, link);
        return true;
    }

    /// <summary>Waits for the opener to end, at most <see cref="ExitWait"/>; a status other than 0 means the link did not open.</summary>
    private async Task WatchAsync(System.Diagnostics.Process process, Uri link)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(exitWait);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                if (process.ExitCode != 0)
                    failed.Enqueue((link, process.ExitCode));
            }
            catch (Exception ex) when (ex is OperationCanceledException or InvalidOperationException)
            {
                // Still running: it is showing the link.
            }
        }
    }

    /// <summary>A link whose opener ended with a status other than 0, said in the log; null when there is none.</summary>
    public Uri? TakeFailed()
    {
        if (!failed.TryDequeue(out var f))
            return null;
        log.Warn($"could not open {f.Link.AbsoluteUri} with {program}: it ended with status {f.Status}, so nothing on this computer opened the link");
        return f.Link;
    }
}
