using System.Security.Cryptography;
using Qirtaly.Platform.Services;

namespace Qirtaly.Platform.OS;

/// <summary>
/// Windows as its programs use it: saves in %APPDATA%, the cache in %LOCALAPPDATA%, screenshots in the
/// Pictures folder, links opened by the shell, the fonts beside the program (then C:\Windows\Fonts), and
/// a named mutex for the single running copy.
/// </summary>
internal sealed class WindowsDesktop : IDesktopSystem
{
    public string Name => "Windows";

    /// <summary>%APPDATA%\NAME (the roaming application data, such as C:\Users\ana\AppData\Roaming\Qirtaly).</summary>
    public string DataFolder(GameNames names) =>
        Known(Environment.SpecialFolder.ApplicationData, names.Title)
        ?? throw new IOException("no data folder can be found: Windows names no application data folder (%APPDATA%) for this user");

    /// <summary>%LOCALAPPDATA%\NAME, which stays on this machine.</summary>
    public string? CacheFolder(GameNames names) => Known(Environment.SpecialFolder.LocalApplicationData, names.Title);

    /// <summary>The Pictures folder, when it is there.</summary>
    public string? PicturesFolder()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(folder) && Directory.Exists(folder) ? folder : null;
    }

    /// <summary>The installer and the zip keep everything beside the program.</summary>
    public string? InstalledAssetFolder(string applicationFolder, GameNames names) => null;

    public ILinkOpener LinkOpener(Log log) => new ShellLinkOpener(log);

    /// <summary>The fonts the game ships in its own folder's "fonts", then the system's.</summary>
    public FontPlaces Fonts(string applicationFolder)
    {
        string own = Path.Combine(applicationFolder, "fonts") + Path.DirectorySeparatorChar;
        string system = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows, Environment.SpecialFolderOption.DoNotVerify), "Fonts");
        return new FontPlaces(own, [own, system],
            $"install Qirtaly again (its fonts belong in {own})",
            $"install Qirtaly again (its fonts belong in {own})");
    }

    /// <summary>The window's own: raylib puts the text on Windows' clipboard, where it stays after the game closes.</summary>
    public IClipboard Clipboard(IClipboard window) => window;

    /// <summary>
    /// A mutex named after the data folder (letter case aside, as Windows compares paths), in the session's
    /// namespace. Windows lets go of it when the process ends, however it ends; the next copy then finds it
    /// abandoned and takes it. It must be let go of on the thread that took it.
    /// </summary>
    public IDisposable? HoldSingleCopy(string dataFolder, GameNames names)
    {
        string key = Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder).ToUpperInvariant())));
        var mutex = new Mutex(false, $@"Local\{names.Title}-{key}");
        bool owned;
        try
        {
            owned = mutex.WaitOne(0);
        }
        catch (AbandonedMutexException)
        {
            owned = true;
        }
        if (owned)
            return new Held(mutex);
        mutex.Dispose();
        return null;
    }

    private sealed class Held(Mutex mutex) : IDisposable
    {
        private Mutex? mutex = mutex;

        public void Dispose()
        {
            if (mutex is null)
                return;
            mutex.ReleaseMutex();
            mutex.Dispose();
            mutex = null;
        }
    }

    private static string? Known(Environment.SpecialFolder folder, string name)
    {
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(path) ? Path.Combine(path, name) : null;
    }
}

/// <summary>
/// Hands a link to the Windows shell (ShellExecute), which opens it in the player's browser or mail program. The
/// shell would as readily run a program or open a file: <see cref="Device.OpenLink"/> hands on web and mail links only.
/// </summary>
internal sealed class ShellLinkOpener(Log log) : ILinkOpener
{
    public bool Open(Uri link)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open {link.AbsoluteUri} through the shell: {ex.Message}");
            return false;
        }
    }
}
