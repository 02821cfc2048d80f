using System.Diagnostics;
using System.Globalization;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// The screenshots the player takes with F12. The host saves them into a temporary folder of the run's own
/// (the current folder while the window is open), so the player's working folder stays
/// clean; the host then moves each one to the pictures folder under a dated name. A run that was killed leaves
/// its temporary folder behind: the next window start clears it, moving any screenshot in it to the pictures
/// folder first.
/// </summary>
internal static class Screenshots
{
    public const string TemporaryPrefix = "qirtaly-window-";

    /// <summary>A fresh temporary folder for this run, named after the process so a later start can tell whether it is still running.</summary>
    public static string MakeTemporaryFolder() =>
        Directory.CreateTempSubdirectory(string.Create(CultureInfo.InvariantCulture, $"{TemporaryPrefix}{Environment.ProcessId}-")).FullName;

    /// <summary>Moves every picture in <paramref name="from"/> into <paramref name="to"/> as "qirtaly-DATE-TIME.png"; returns where each went.</summary>
    public static List<string> Shelve(string from, string to, Action<string>? note)
    {
        var moved = new List<string>();
        string[] pictures;
        try
        {
            pictures = Directory.GetFiles(from, "*.png");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return moved;
        }
        Array.Sort(pictures, StringComparer.Ordinal);
        foreach (string picture in pictures)
        {
            try
            {
                Directory.CreateDirectory(to);
                string stamp = File.GetLastWriteTime(picture).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                string target = Path.Combine(to, $"qirtaly-{stamp}.png");
                for (int n = 2; Services.FileChecks.Exists(target); n++)
                    target = Path.Combine(to, string.Create(CultureInfo.InvariantCulture, $"qirtaly-{stamp}-{n}.png"));
                File.Move(picture, target);
                moved.Add(target);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                note?.Invoke($"warning: the screenshot {picture} could not be moved to {to} ({ex.Message})");
            }
        }
        return moved;
    }

    /// <summary>
    /// Removes the temporary folders that window runs no longer running left in <paramref name="temporaryRoot"/>,
    /// after moving their screenshots to <paramref name="pictures"/> (when given). A folder of an older game, whose
    /// name says no process, is removed only when empty. Folders of running games are left alone. What was done
    /// is told to <paramref name="note"/>, a line each.
    /// </summary>
    public static void ClearDeadRuns(string temporaryRoot, string? pictures, Action<string>? note)
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(temporaryRoot, TemporaryPrefix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string folder in folders)
        {
            try
            {
                if (Services.FileChecks.IsLink(folder))
                    continue;
                int? process = ProcessOf(Path.GetFileName(folder));
                if (process is int id && IsRunning(id))
                    continue;
                if (process is null && Directory.EnumerateFileSystemEntries(folder).Any())
                    continue;
                if (pictures is not null)
                    foreach (string saved in Shelve(folder, pictures, note))
                        note?.Invoke($"a screenshot left by a run that ended without closing was moved to {saved}");
                Directory.Delete(folder, recursive: true);
                note?.Invoke($"removed {folder}, left by a run that ended without closing");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another user's folder, or one in use: not ours to clear.
            }
        }
    }

    /// <summary>The process number in a folder name "qirtaly-window-PID-XXXXXX"; null for an older name without one.</summary>
    internal static int? ProcessOf(string name)
    {
        if (!name.StartsWith(TemporaryPrefix, StringComparison.Ordinal))
            return null;
        string rest = name[TemporaryPrefix.Length..];
        int dash = rest.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;
    }

    private static bool IsRunning(int id)
    {
        if (id == Environment.ProcessId)
            return true;
        if (OperatingSystem.IsLinux())
            return Directory.Exists(string.Create(CultureInfo.InvariantCulture, $"/proc/{id}"));
        try
        {
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
