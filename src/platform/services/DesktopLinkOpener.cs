namespace Qirtaly.Platform.Services;

/// <summary>Hands a link to xdg-open (or the platform's equivalent), never through a shell.</summary>
public sealed class DesktopLinkOpener(Log log) : ILinkOpener
{
    public void Open(Uri link)
    {
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(link.AbsoluteUri);
            using var process = System.Diagnostics.Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open {link.AbsoluteUri}: {ex.Message}");
        }
    }
}
