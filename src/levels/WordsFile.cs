using System.Text;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;

namespace Qirtaly.Levels;

/// <summary>
/// The dictionary file words.txt: a header of lines starting with "#", then one word per line
/// in ordinal order; a word that may fill a board row carries a tab and "board" after it.
/// </summary>
public static class WordsFile
{
    public const string FileName = "words.txt";
    public const string BoardMark = "\tboard";

    /// <summary>The largest dictionary file: the real one is about 120 KB.</summary>
    public const long MaxFileBytes = 16L << 20;

    public static string Format(IEnumerable<string> words, IReadOnlySet<string> boardTier)
    {
        var text = new StringBuilder();
        text.Append("# Qirtaly dictionary, made by tools/levelgen: one word per line.\n");
        text.Append("# A tab and \"board\" after a word marks the board tier (words that may fill a row);\n");
        text.Append("# every word here is accepted as a bonus word.\n");
        foreach (string word in words.Order(StringComparer.Ordinal))
        {
            text.Append(word);
            if (boardTier.Contains(word))
                text.Append(BoardMark);
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Reads words.txt: every word, and the board-tier ones.</summary>
    public static (IReadOnlySet<string> Words, IReadOnlySet<string> BoardTier) Read(string path)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        var board = new HashSet<string>(StringComparer.Ordinal);
        int lineNumber = 0;
        string text = DataText.Read(path, MaxFileBytes, "the dictionary", FileName);
        using var lines = new StringReader(text);
        while (lines.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.StartsWith('#'))
                continue;
            bool isBoard = line.EndsWith(BoardMark, StringComparison.Ordinal);
            string word = isBoard ? line[..^BoardMark.Length] : line;
            if (word.Length == 0 || word.Any(c => !LevelRules.UrduLetters.Contains(c)) || !UnicodeNormalization.IsNormalized(word))
                throw new LevelPackException($"{FileName}, line {lineNumber}: \"{line}\" is not an Urdu word in NFC");
            if (!words.Add(word))
                throw new LevelPackException($"{FileName}, line {lineNumber}: \"{word}\" is listed twice");
            if (isBoard)
                board.Add(word);
        }
        return (words, board);
    }
}
