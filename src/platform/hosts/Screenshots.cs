using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// The screenshots the player takes with F12. The host saves them into a temporary folder of the run's own
/// (the current folder while the window is open), so the player's working folder stays clean; the host then moves
/// each one to the pictures folder under a dated name. The temporary folder is one only the player can write in:
/// it is made in $XDG_RUNTIME_DIR when that is the player's own (else in the system's temporary folder) with mode
/// 0700, by the call that makes a folder only if none is there. A run that was killed leaves its temporary folder
/// behind: the next window start clears it, moving any screenshot in it to the pictures folder first. Only folders
/// of the player's own with mode 0700 are cleared, only the player's own regular files are moved, and no link is
/// ever followed, so that another user of the machine can put nothing into the player's pictures through /tmp.
/// </summary>
internal static partial class Screenshots
{
    public const string TemporaryPrefix = "qirtaly-window-";

    private const UnixFileMode PrivateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Where the run's temporary folder is made: $XDG_RUNTIME_DIR when it is a folder of the player's own that only
    /// the player may use (as the desktop's session makes it), else the system's temporary folder.
    /// </summary>
    public static string TemporaryRoot(Func<string, string?>? variable = null)
    {
        string? runtime = (variable ?? Environment.GetEnvironmentVariable)("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && IsPrivateFolder(runtime))
            return runtime;
        return Path.GetTempPath();
    }

    /// <summary>
    /// A fresh temporary folder for this run in <paramref name="root"/> (by default <see cref="TemporaryRoot"/>), named
    /// after the process so a later start can tell whether it is still running. It is made new, with mode 0700,
    /// never taken over from what stood there.
    /// </summary>
    public static string MakeTemporaryFolder(string? root = null)
    {
        root ??= TemporaryRoot();
        string prefix = string.Create(CultureInfo.InvariantCulture, $"{TemporaryPrefix}{Environment.ProcessId}-");
        if (!OperatingSystem.IsLinux())
            return root == Path.GetTempPath() ? Directory.CreateTempSubdirectory(prefix).FullName : Directory.CreateDirectory(Path.Combine(root, prefix + Path.GetRandomFileName())).FullName;
        var template = System.Text.Encoding.UTF8.GetBytes(Path.Combine(root, prefix + "XXXXXX") + "\0");
        if (MakeTemporaryDirectory(template) == 0)
            throw new IOException($"a temporary folder cannot be made in {root} (error {Marshal.GetLastPInvokeError()})");
        string made = System.Text.Encoding.UTF8.GetString(template, 0, template.Length - 1);
        if (!IsPrivateFolder(made))
            throw new IOException($"the temporary folder {made} is not the player's own");
        return made;
    }

    /// <summary>
    /// Moves every picture in <paramref name="from"/> into <paramref name="to"/> as "qirtaly-DATE-TIME.png"; returns
    /// where each went. A picture is a regular file of the player's own: a link, or another user's file, stays.
    /// </summary>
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
            if (!IsOwnRegularFile(picture))
            {
                note?.Invoke($"warning: {picture} is not a screenshot of this user's (a link, or another user's file); it is left where it is");
                continue;
            }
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
    /// Removes the temporary folders that window runs no longer running left in <paramref name="roots"/> (by default
    /// <see cref="TemporaryRoot"/> and the system's temporary folder, where older games made them), after moving their
    /// screenshots to <paramref name="pictures"/> (when given). A folder of an older game, whose name says no process,
    /// is removed only when empty. Folders of running games are left alone, and so is anything that is not a folder of
    /// the player's own with mode 0700 (another user's, one open to all, a link). What was done is told to
    /// <paramref name="note"/>, a line each.
    /// </summary>
    public static void ClearDeadRuns(string? pictures, Action<string>? note, params string[] roots)
    {
        if (roots.Length == 0)
            roots = [TemporaryRoot(), Path.GetTempPath()];
        foreach (string root in roots.Select(Path.TrimEndingDirectorySeparator).Distinct(StringComparer.Ordinal))
            ClearDeadRunsIn(root, pictures, note);
    }

    private static void ClearDeadRunsIn(string temporaryRoot, string? pictures, Action<string>? note)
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
                if (!IsPrivateFolder(folder))
                {
                    note?.Invoke($"left {folder} alone: it is not a folder of this user's that only this user may write in");
                    continue;
                }
                if (process is null && Directory.EnumerateFileSystemEntries(folder).Any())
                    continue;
                if (pictures is not null)
                    foreach (string saved in Shelve(folder, pictures, note))
                        note?.Invoke($"a screenshot left by a run that ended without closing was moved to {saved}");
                // A recursive delete removes a link inside, never what it leads to.
                Directory.Delete(folder, recursive: true);
                note?.Invoke($"removed {folder}, left by a run that ended without closing");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A folder in use, or one that went meanwhile: not ours to clear now.
            }
        }
    }

    /// <summary>A folder itself (not a link), of the running user's, that no one else may use; where owners cannot be told (not Linux), any folder.</summary>
    internal static bool IsPrivateFolder(string path)
    {
        var status = Services.FileChecks.StatusOf(path, followLinks: false);
        if (status is null)
            return Directory.Exists(path) && !Services.FileChecks.IsLink(path);
        return status.Value is { Kind: Services.FileKind.Folder, IsLink: false } folder
            && folder.Owner == Services.FileChecks.CurrentUser && folder.Permissions == PrivateMode;
    }

    /// <summary>A regular file itself (not a link), of the running user's, with no other name; where owners cannot be told, any regular file.</summary>
    private static bool IsOwnRegularFile(string path)
    {
        var status = Services.FileChecks.StatusOf(path, followLinks: false);
        if (status is null)
            return File.Exists(path) && !Services.FileChecks.IsLink(path);
        return status.Value is { Kind: Services.FileKind.Regular, IsLink: false, Links: 1 } file && file.Owner == Services.FileChecks.CurrentUser;
    }

    [LibraryImport("libc", EntryPoint = "mkdtemp", SetLastError = true)]
    private static partial nint MakeTemporaryDirectory([In, Out] byte[] template);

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
