using Qirtaly.Platform.OS;

namespace Qirtaly.Platform.Services;

/// <summary>
/// Where the game keeps things: a writable data folder, a cache folder, the folder it runs from, and
/// its packaged assets. This is the one place that knows those folders; nothing else builds them.
/// </summary>
public sealed class StoragePaths
{
    /// <param name="cacheFolder">The cache folder; null puts it in "cache" inside the data folder.</param>
    /// <param name="picturesFolder">Where the player's screenshots go; null puts them in the data folder.</param>
    /// <param name="installedAssetFolder">Where an installed game keeps its assets when they are not beside the program.</param>
    public StoragePaths(string dataFolder, string applicationDataPath, string? cacheFolder = null, string? picturesFolder = null, string? installedAssetFolder = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ApplicationDataPath = Path.GetFullPath(applicationDataPath);
        CacheFolder = Path.GetFullPath(cacheFolder ?? Path.Combine(DataFolder, "cache"));
        AssetFolder = FindAssetFolder(ApplicationDataPath, installedAssetFolder);
        PicturesFolder = Path.GetFullPath(picturesFolder ?? DataFolder);
    }

    /// <summary>
    /// The folders of a desktop start: with --data-dir, that folder and "cache" inside it; else the data and cache
    /// folders the operating system gives the game (<paramref name="system"/>, by default <see cref="Desktop.Current"/>).
    /// Throws <see cref="IOException"/> when no absolute data folder can be had.
    /// </summary>
    public static StoragePaths ForDesktop(GameNames names, string? dataDirOverride, string applicationDataPath, IDesktopSystem? system = null)
    {
        system ??= Desktop.Current;
        return string.IsNullOrWhiteSpace(dataDirOverride)
            ? new StoragePaths(system.DataFolder(names), applicationDataPath, system.CacheFolder(names), system.PicturesFolder(), system.InstalledAssetFolder(applicationDataPath, names))
            : new StoragePaths(Path.GetFullPath(dataDirOverride), applicationDataPath, picturesFolder: system.PicturesFolder(), installedAssetFolder: system.InstalledAssetFolder(applicationDataPath, names));
    }

    /// <summary>The writable folder for saves and logs.</summary>
    public string DataFolder { get; }

    /// <summary>The folder for what can be made again (the font choice, the start-up profile); it need not exist yet.</summary>
    public string CacheFolder { get; }

    /// <summary>Where the screenshots the player takes (F12) go: the desktop's pictures folder, else the data folder.</summary>
    public string PicturesFolder { get; }

    /// <summary>The folder the game runs from (read-only for the game).</summary>
    public string ApplicationDataPath { get; }

    /// <summary>
    /// The packaged assets: "content" beside the executable, as a build, the Windows installer and the zip lay
    /// them out; else the installed game's own place (as the Debian package lays them out, /usr/share/games/qirtaly
    /// for the program in /usr/lib/qirtaly). When neither is there, the folder beside the executable, which the
    /// errors of a missing asset name.
    /// </summary>
    public string AssetFolder { get; }

    private static string FindAssetFolder(string applicationDataPath, string? installed)
    {
        string beside = Path.Combine(applicationDataPath, "content");
        return !Directory.Exists(beside) && installed is not null && Directory.Exists(installed) ? installed : beside;
    }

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
