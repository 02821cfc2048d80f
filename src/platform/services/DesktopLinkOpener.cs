namespace Qirtaly.Platform.Services;

/// <summary>Hands a link to xdg-open (open on a Mac), never through a shell. Windows has the shell's own (OS.ShellLinkOpener).</summary>
/// <param name="program">The opener to run; the platform's own when null.</param>
public sealed class DesktopLinkOpener(Log log, string? program = null) : ILinkOpener
{
    private readonly string program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    /// <summary>Starts the opener and does not wait for it; false when it cannot be started (it is not installed).</summary>
    public bool Open(Uri link)
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(link.AbsoluteUri);
            using var process = System.Diagnostics.Process.Start(info);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open {link.AbsoluteUri} with {program}: {ex.Message}");
            return false;
        }
    }
}
