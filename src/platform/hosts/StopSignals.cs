using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) into a request to stop, so the window
/// host ends its loop and closes as it does when the window is closed: the store is closed and the
/// temporary folder removed, instead of the process ending where it stands.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool requested;

    public StopSignals()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                requested = true;
            }));
        }
    }

    /// <summary>True once one of the signals arrived.</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
        registrations.Clear();
    }
}
