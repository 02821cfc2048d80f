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

    public static string LevelsFolder => Path.Combine(RepositoryRoot, "src", "game", "content", "levels");

    /// <summary>A fresh copy of the committed level files in a temporary folder.</summary>
    public static string CopyLevels()
    {
        string folder = Directory.CreateTempSubdirectory("qirtaly-pack-").FullName;
        foreach (string file in Directory.GetFiles(LevelsFolder, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        return folder;
    }
}
