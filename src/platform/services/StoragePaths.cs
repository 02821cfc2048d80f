namespace Qirtaly.Platform.Services;

/// <summary>
/// Where the game keeps things: a writable data folder, a cache folder, the folder it runs from, and
/// its packaged assets. This is the one place that knows those folders; nothing else builds them.
/// </summary>
public sealed class StoragePaths
{
    /// <param name="cacheFolder">The cache folder; null puts it in "cache" inside the data folder.</param>
    public StoragePaths(string dataFolder, string applicationDataPath, string? cacheFolder = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ApplicationDataPath = Path.GetFullPath(applicationDataPath);
        CacheFolder = Path.GetFullPath(cacheFolder ?? Path.Combine(DataFolder, "cache"));
    }

    /// <summary>
    /// The folders of a desktop start: with --data-dir, that folder and "cache" inside it; else the
    /// data folder of <see cref="DefaultDataFolder"/> and the cache folder of <see cref="DefaultCacheFolder"/>.
    /// </summary>
    public static StoragePaths ForDesktop(string? dataDirOverride, string applicationDataPath) =>
        string.IsNullOrWhiteSpace(dataDirOverride)
            ? new StoragePaths(DefaultDataFolder(), applicationDataPath, DefaultCacheFolder())
            : new StoragePaths(Path.GetFullPath(dataDirOverride), applicationDataPath);

    /// <summary>The writable folder for saves and logs.</summary>
    public string DataFolder { get; }

    /// <summary>The folder for what can be made again (the font choice, the start-up profile); it need not exist yet.</summary>
    public string CacheFolder { get; }

    /// <summary>The folder the game runs from (read-only for the game).</summary>
    public string ApplicationDataPath { get; }

    /// <summary>Packaged assets live in "content" beside the executable.</summary>
    public string AssetFolder => Path.Combine(ApplicationDataPath, "content");

    /// <summary>The data folder of the desktop: --data-dir, else $XDG_DATA_HOME/qirtaly, else ~/.local/share/qirtaly.</summary>
    public static string DefaultDataFolder(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Path.GetFullPath(overridePath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "qirtaly");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "qirtaly");
    }

    /// <summary>The cache folder of the desktop: $XDG_CACHE_HOME/qirtaly, else ~/.cache/qirtaly.</summary>
    public static string DefaultCacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "qirtaly");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".cache", "qirtaly");
    }

    /// <summary>The path of a file directly in the data folder, written "folder/name". Names with a folder in them are refused.</summary>
    public string DataFile(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a file name.", nameof(name));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", DataFolder, name);
    }

    /// <summary>Makes the data folder if it is missing.</summary>
    public void EnsureDataFolder() => Directory.CreateDirectory(DataFolder);

    /// <summary>Reads a packaged asset by its name, such as "levels/beginner.json". Names that leave the asset folder are refused.</summary>
    public byte[] LoadAsset(string name) => File.ReadAllBytes(AssetPath(name));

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
