using System.Runtime.InteropServices;
using Qirtaly.Platform.Services;

namespace Qirtaly.Platform.OS;

/// <summary>
/// Linux as a desktop sets it out: the XDG folders, xdg-open for links, fontconfig and Debian's Noto
/// fonts, the window's X selection for the clipboard, and a lock on the data folder itself.
/// </summary>
internal sealed partial class LinuxDesktop : IDesktopSystem
{
    public string Name => "Linux";

    /// <summary>$XDG_DATA_HOME/NAME, else $HOME/.local/share/NAME; throws <see cref="IOException"/> when neither gives an absolute folder.</summary>
    public string DataFolder(GameNames names) =>
        DataFolderFrom(Environment.GetEnvironmentVariable, AccountHome, names.FileName)
        ?? throw new IOException(
            "no data folder can be found: XDG_DATA_HOME and HOME are both unset or not absolute paths. " +
            "Set HOME (or XDG_DATA_HOME) to your home folder");

    /// <summary>$XDG_CACHE_HOME/NAME, else $HOME/.cache/NAME.</summary>
    public string? CacheFolder(GameNames names) => CacheFolderFrom(Environment.GetEnvironmentVariable, AccountHome, names.FileName);

    /// <summary>XDG_PICTURES_DIR of user-dirs.dirs, when it names a folder that is there.</summary>
    public string? PicturesFolder() => PicturesFolderFrom(Environment.GetEnvironmentVariable, AccountHome);

    /// <summary>As Debian lays out games: the program in /usr/lib/NAME, its data in /usr/share/games/NAME.</summary>
    public string? InstalledAssetFolder(string applicationFolder, GameNames names) =>
        Path.GetFullPath(Path.Combine(applicationFolder, "..", "..", "share", "games", names.FileName));

    public ILinkOpener LinkOpener(Log log) => new DesktopLinkOpener(log);

    public FontPlaces Fonts(string applicationFolder) => new(
        "/usr/share/fonts/truetype/noto/", null,
        "apt-get install fonts-noto-core (Debian and Ubuntu)",
        "apt-get install --reinstall fonts-noto-core (Debian and Ubuntu)");

    /// <summary>The window's own: X hands the text to whoever pastes it while the game runs.</summary>
    public IClipboard Clipboard(IClipboard window) => window;

    /// <summary>
    /// An advisory lock (flock) on the data folder itself, which the kernel lets go of when the process ends,
    /// however it ends. A folder that cannot be opened for it is not locked: the store's own lock still keeps
    /// a second copy out.
    /// </summary>
    public IDisposable? HoldSingleCopy(string dataFolder, GameNames names)
    {
        int folder;
        try
        {
            folder = Open(dataFolder, ReadOnly | Directory | CloseOnExec);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Held(-1);
        }
        if (folder < 0)
            return new Held(-1);
        if (Lock(folder, Exclusive | NoWait) == 0)
            return new Held(folder);
        int error = Marshal.GetLastPInvokeError();
        Close(folder);
        return error == WouldBlock ? null : new Held(-1);
    }

    private sealed class Held(int folder) : IDisposable
    {
        private int folder = folder;

        public void Dispose()
        {
            if (folder >= 0)
                Close(folder);
            folder = -1;
        }
    }

    private const int ReadOnly = 0, Directory = 0x10000, CloseOnExec = 0x80000;
    private const int Exclusive = 2, NoWait = 4, WouldBlock = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(int file, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int file);

    // xdg-user-dirs keeps the folder in $XDG_CONFIG_HOME/user-dirs.dirs (else ~/.config/user-dirs.dirs) as a line
    // XDG_PICTURES_DIR="$HOME/Pictures"; a folder set to the home folder itself means none.
    internal static string? PicturesFolderFrom(Func<string, string?> variable, Func<string?> accountHome)
    {
        string? home = Home(variable, accountHome);
        string? config = Absolute(variable("XDG_CONFIG_HOME")) ?? (home is null ? null : Path.Combine(home, ".config"));
        if (config is null)
            return null;
        string text;
        try
        {
            text = System.Text.Encoding.UTF8.GetString(FileChecks.ReadAtMost(Path.Combine(config, "user-dirs.dirs"), 64 << 10, "the list of the desktop's folders"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            const string Name = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(Name, StringComparison.Ordinal))
                continue;
            string value = line[Name.Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home is null ? "" : home + value["$HOME".Length..];
            if (Absolute(value) is not { } folder || home is not null && Path.TrimEndingDirectorySeparator(folder) == Path.TrimEndingDirectorySeparator(home))
                return null;
            return System.IO.Directory.Exists(folder) ? folder : null;
        }
        return null;
    }

    // The base-directory rules of XDG: a variable that is unset, empty or not an absolute path is
    // ignored, and then the folder under the home folder is used. Only absolute folders come out, so the
    // saves never land in whatever folder the game was started from.
    internal static string? DataFolderFrom(Func<string, string?> variable, Func<string?> accountHome, string name) =>
        Under(Absolute(variable("XDG_DATA_HOME")), name) ?? Under(Home(variable, accountHome), name, ".local", "share");

    internal static string? CacheFolderFrom(Func<string, string?> variable, Func<string?> accountHome, string name) =>
        Under(Absolute(variable("XDG_CACHE_HOME")), name) ?? Under(Home(variable, accountHome), name, ".cache");

    private static string? Under(string? folder, string name, params string[] parts) =>
        folder is null ? null : Path.Combine([folder, .. parts, name]);

    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    // HOME when it is set (even to a folder that does not exist yet: it is made on first use); the
    // account's home folder when HOME is unset.
    private static string? Home(Func<string, string?> variable, Func<string?> accountHome)
    {
        string? home = variable("HOME");
        return string.IsNullOrEmpty(home) ? Absolute(accountHome()) : Absolute(home);
    }

    // Without HOME, .NET reads the account's entry in the password database.
    private static string? AccountHome() =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
}
