namespace Qirtaly.Tests.Levels;

/// <summary>Paths of the committed pack, and scratch copies of it that a test may break.</summary>
internal static class PackFixture
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Qirtaly.sln")))
                    return dir.FullName;
            throw new InvalidOperationException("Qirtaly.sln not found above the test binaries");
        }
    }

    public static string ContentFolder => Path.Combine(RepositoryRoot, "src", "game", "content");

    public static string LevelsFolder => Path.Combine(ContentFolder, "levels");

    /// <summary>A fresh copy of the committed level files in a temporary folder.</summary>
    public static string CopyLevels()
    {
        string folder = Directory.CreateTempSubdirectory("qirtaly-pack-").FullName;
        foreach (string file in Directory.GetFiles(LevelsFolder, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        return folder;
    }

    /// <summary>
    /// A temporary repository root holding a fresh copy of the committed content (the level files,
    /// words.txt and the databases), laid out as <c>PackPaths</c> expects.
    /// </summary>
    public static string CopyContent()
    {
        string root = Directory.CreateTempSubdirectory("qirtaly-content-").FullName;
        string content = Path.Combine(root, "src", "game", "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        foreach (string file in Directory.GetFiles(LevelsFolder, "*.json"))
            File.Copy(file, Path.Combine(content, "levels", Path.GetFileName(file)));
        foreach (string file in Directory.GetFiles(ContentFolder).Where(f => f.EndsWith(".txt", StringComparison.Ordinal) || f.EndsWith(".db", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        return root;
    }
}
