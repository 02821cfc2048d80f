namespace Qirtaly.LevelGen;

/// <summary>The display form of a word, as the game's preview shows it.</summary>
public static class Shaping
{
    public static string Shape(string word) => word;
}
