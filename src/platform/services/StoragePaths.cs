namespace Qirtaly.Platform.Services;

/// <summary>
/// Where the game keeps things: a writable data folder, a cache folder, the folder it runs from, and
/// its packaged assets. This is the one place that knows those folders; nothing else builds them.
/// </summary>
public sealed class StoragePaths
{
    /// <param name="cacheFolder">The cache folder; null puts it in "cache" inside the data folder.</param>
    /// <param name="picturesFolder">Where the player's screenshots go; null puts them in the data folder.</param>
    public StoragePaths(string dataFolder, string applicationDataPath, string? cacheFolder = null, string? picturesFolder = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ApplicationDataPath = Path.GetFullPath(applicationDataPath);
        CacheFolder = Path.GetFullPath(cacheFolder ?? Path.Combine(DataFolder, "cache"));
        AssetFolder = FindAssetFolder(ApplicationDataPath);
        PicturesFolder = Path.GetFullPath(picturesFolder ?? DataFolder);
    }

    /// <summary>
    /// The folders of a desktop start: with --data-dir, that folder and "cache" inside it; else the
    /// data folder of <see cref="DefaultDataFolder"/> and the cache folder of <see cref="DefaultCacheFolder"/>.
    /// Throws <see cref="IOException"/> when no absolute data folder can be had.
    /// </summary>
    public static StoragePaths ForDesktop(string? dataDirOverride, string applicationDataPath) =>
        string.IsNullOrWhiteSpace(dataDirOverride)
            ? new StoragePaths(DefaultDataFolder(), applicationDataPath, DefaultCacheFolder(), DefaultPicturesFolder())
            : new StoragePaths(Path.GetFullPath(dataDirOverride), applicationDataPath, picturesFolder: DefaultPicturesFolder());

    /// <summary>The writable folder for saves and logs.</summary>
    public string DataFolder { get; }

    /// <summary>The folder for what can be made again (the font choice, the start-up profile); it need not exist yet.</summary>
    public string CacheFolder { get; }

    /// <summary>Where the screenshots the player takes (F12) go: the desktop's pictures folder, else the data folder.</summary>
    public string PicturesFolder { get; }

    /// <summary>The folder the game runs from (read-only for the game).</summary>
    public string ApplicationDataPath { get; }

    /// <summary>
    /// The packaged assets: "content" beside the executable, as a build lays them out; else, as the Debian
    /// package lays them out, share/games/qirtaly two folders above it (the program in /usr/lib/qirtaly, its
    /// data in /usr/share/games/qirtaly). When neither is there, the folder beside the executable, which the
    /// errors of a missing asset name.
    /// </summary>
    public string AssetFolder { get; }

    private static string FindAssetFolder(string applicationDataPath)
    {
        string beside = Path.Combine(applicationDataPath, "content");
        string installed = Path.GetFullPath(Path.Combine(applicationDataPath, "..", "..", "share", "games", "qirtaly"));
        return !Directory.Exists(beside) && Directory.Exists(installed) ? installed : beside;
    }

    /// <summary>
    /// The data folder of the desktop: --data-dir, else $XDG_DATA_HOME/qirtaly, else $HOME/.local/share/qirtaly.
    /// Throws <see cref="IOException"/> when neither variable gives an absolute folder.
    /// </summary>
    public static string DefaultDataFolder(string? overridePath = null) =>
        !string.IsNullOrWhiteSpace(overridePath)
            ? Path.GetFullPath(overridePath)
            : DataFolderFrom(Environment.GetEnvironmentVariable, AccountHome)
              ?? throw new IOException(
                  "no data folder can be found: XDG_DATA_HOME and HOME are both unset or not absolute paths. " +
                  "Set HOME (or XDG_DATA_HOME) to your home folder");

    /// <summary>The cache folder of the desktop: $XDG_CACHE_HOME/qirtaly, else $HOME/.cache/qirtaly, else "cache" in the data folder.</summary>
    public static string DefaultCacheFolder() =>
        CacheFolderFrom(Environment.GetEnvironmentVariable, AccountHome) ?? Path.Combine(DefaultDataFolder(), "cache");

    /// <summary>The desktop's pictures folder (XDG_PICTURES_DIR in user-dirs.dirs) when it names one that is there; else null.</summary>
    public static string? DefaultPicturesFolder() => PicturesFolderFrom(Environment.GetEnvironmentVariable, AccountHome);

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
            return Directory.Exists(folder) ? folder : null;
        }
        return null;
    }

    // The base-directory rules of XDG: a variable that is unset, empty or not an absolute path is
    // ignored, and then the folder under the home folder is used. Only absolute folders come out, so the
    // saves never land in whatever folder the game was started from.
    internal static string? DataFolderFrom(Func<string, string?> variable, Func<string?> accountHome) =>
        Under(Absolute(variable("XDG_DATA_HOME"))) ?? Under(Home(variable, accountHome), ".local", "share");

    internal static string? CacheFolderFrom(Func<string, string?> variable, Func<string?> accountHome) =>
        Under(Absolute(variable("XDG_CACHE_HOME"))) ?? Under(Home(variable, accountHome), ".cache");

    private static string? Under(string? folder, params string[] parts) =>
        folder is null ? null : Path.Combine([folder, .. parts, "qirtaly"]);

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

    /// <summary>The path of a file directly in the data folder, written "folder/name". Names with a folder in them are refused.</summary>
    public string DataFile(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a file name.", nameof(name));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", DataFolder, name);
    }

    /// <summary>
    /// Makes the data folder if it is missing. Throws <see cref="IOException"/> naming the folder when it cannot be
    /// made or this user cannot write in it (a read-only file system, for one).
    /// </summary>
    public void EnsureDataFolder()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string? above = Path.GetDirectoryName(DataFolder);
            string why = above is not null && Directory.Exists(above) && FileChecks.WhyNotWritable(above) is { } reason ? reason : ex.Message;
            throw new IOException($"{DataFolder} cannot be made: {why}", ex);
        }
        if (FileChecks.WhyNotWritable(DataFolder) is { } notWritable)
            throw new IOException($"{DataFolder} cannot be written: {notWritable}");
    }

    /// <summary>The largest packaged asset <see cref="LoadAsset"/> reads (the word databases are a few hundred kilobytes).</summary>
    public const long MaxAssetBytes = 64 << 20;

    /// <summary>
    /// Reads a packaged asset by its name, such as "levels/beginner.json", through <see cref="FileChecks"/>: names that
    /// leave the asset folder are refused, and so (with <see cref="IOException"/>) are pipes, devices and huge files.
    /// </summary>
    public byte[] LoadAsset(string name) => FileChecks.ReadAtMost(AssetPath(name), MaxAssetBytes, "a packaged file");

    public string AssetPath(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name))
            throw new ArgumentException($"'{name}' is not an asset name.", nameof(name));
        var root = Path.GetFullPath(AssetFolder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' leaves the asset folder.", nameof(name));
        if (!File.Exists(full))
            throw new FileNotFoundException($"The packaged asset '{name}' is missing from {AssetFolder}.", full);
        return full;
    }

    /// <summary>A fresh temporary data folder and the running program's folder, for tests.</summary>
    public static StoragePaths ForTests() =>
        new(Path.Combine(Path.GetTempPath(), "qirtaly-test-" + Guid.NewGuid().ToString("N")), AppContext.BaseDirectory);
}
