using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) into a request to stop while the window
/// host's frame loop runs, so it ends its loop and closes as it does when the window is closed: the store is
/// closed and the temporary folder removed, instead of the process ending where it stands. At any other
/// moment (the window still opening, a start that hangs, the host closing) a signal keeps its default
/// action and ends the process at once; so does a second signal, and a loop that has not stopped
/// <see cref="GraceSeconds"/> after the first. Every save is committed as it is made, so ending at once
/// loses nothing.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long the frame loop has to stop after a signal before the process ends regardless.</summary>
    public const int GraceSeconds = 5;

    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool watched;
    private volatile bool requested;

    public StopSignals()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // Not cancelled: the runtime's default action for the signal ends the process.
                if (!watched || requested)
                    return;
                context.Cancel = true;
                requested = true;
                new Thread(() => EndIfStillRunning(128 + number)) { IsBackground = true, Name = "Stop signal grace" }.Start();
            }));
        }
    }

    /// <summary>True once one of the signals arrived while the loop was watching.</summary>
    public bool Requested => requested;

    /// <summary>Set while the frame loop runs and looks at <see cref="Requested"/> every frame.</summary>
    public bool Watched
    {
        get => watched;
        set => watched = value;
    }

    // A frame that never ends (a display that stopped answering) must not hold the stop for ever.
    private void EndIfStillRunning(int exitCode)
    {
        Thread.Sleep(TimeSpan.FromSeconds(GraceSeconds));
        if (watched)
            Environment.Exit(exitCode);
    }

    public void Dispose()
    {
        watched = false;
        foreach (var registration in registrations)
            registration.Dispose();
        registrations.Clear();
    }
}
