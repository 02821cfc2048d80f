/*
 * Joins fixed relative paths onto the given repository root without touching the disk, so callers
 * must create missing folders.
 */
using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>Where the generated files live in the repository.</summary>
public sealed class PackPaths(string root)
{
    public string Content { get; } = Path.Combine(root, "src", "game", "content");
    /// <summary>
    /// Creating this folder also creates its parent, Content, which must exist before the words,
    /// frequency and daily files are written.
    /// </summary>
    public string Levels => Path.Combine(Content, "levels");
    public string Words => Path.Combine(Content, WordsFile.FileName);
    public string Frequency => Path.Combine(Content, FrequencyFile.FileName);
    public string Daily => Path.Combine(Content, DailyFile.FileName);
    public string Document { get; } = Path.Combine(root, "docs", "levels.md");
    public string Samples { get; } = Path.Combine(root, "tools", "levelgen", "samples.txt");
}
