namespace Qirtaly.Platform.Services;

/// <summary>Where the game keeps things: a writable data folder, the folder it runs from, and its packaged assets.</summary>
public sealed class StoragePaths
{
    public StoragePaths(string dataFolder, string applicationDataPath)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ApplicationDataPath = Path.GetFullPath(applicationDataPath);
    }

    /// <summary>The writable folder for saves and logs.</summary>
    public string DataFolder { get; }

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
