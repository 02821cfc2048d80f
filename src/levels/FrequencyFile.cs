using System.Globalization;
using System.Text;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;

namespace Qirtaly.Levels;

/// <summary>
/// The frequency list frequency.txt: a header of lines starting with "#", then every word of
/// words.txt, the most common first, one a line: the word, its commonness, its lemmas separated by
/// spaces and, for a spelling that another is preferred to, that spelling; the fields are separated
/// by tabs. Whether a word may fill a row is words.txt's to say.
/// </summary>
public static class FrequencyFile
{
    public const string FileName = "frequency.txt";

    /// <summary>The largest frequency list: the real one is about 250 KB.</summary>
    public const long MaxFileBytes = 16L << 20;

    public static string Format(IEnumerable<WordEntry> byFrequency)
    {
        var text = new StringBuilder();
        text.Append("# Qirtaly word frequencies, made by tools/levelgen: every word of words.txt, the most common first.\n");
        text.Append("# Each line: the word, its commonness (higher is more common), the words it is a form of (separated by\n");
        text.Append("# spaces) and, for a spelling that another is preferred to, that spelling; a tab between the fields.\n");
        foreach (var entry in byFrequency)
        {
            text.Append(entry.Word).Append('\t').Append(entry.Commonness.ToString(CultureInfo.InvariantCulture));
            text.Append('\t').Append(string.Join(' ', entry.Lemmas));
            if (entry.PreferredSpelling is { } preferred)
                text.Append('\t').Append(preferred);
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Reads frequency.txt; every entry comes back with <see cref="WordEntry.Board"/> false.</summary>
    public static List<WordEntry> Read(string path)
    {
        string text = DataText.Read(path, MaxFileBytes, "the frequency list", FileName);
        var result = new List<WordEntry>();
        WordEntry? previous = null;
        int lineNumber = 0;
        using var lines = new StringReader(text);
        while (lines.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.StartsWith('#'))
                continue;
            string where = $"{FileName}, line {lineNumber}";
            var fields = line.Split('\t');
            if (fields.Length is < 3 or > 4)
                throw new LevelPackException($"{where}: \"{line}\" does not have 3 or 4 fields separated by tabs");
            string word = fields[0];
            if (!IsWord(word))
                throw new LevelPackException($"{where}: \"{word}\" is not an Urdu word in NFC");
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int commonness))
                throw new LevelPackException($"{where}: the commonness \"{fields[1]}\" of \"{word}\" is not a whole number");
            var lemmas = fields[2].Split(' ');
            if (lemmas.Any(l => l.Length == 0 || !UnicodeNormalization.IsNormalized(l)))
                throw new LevelPackException($"{where}: the lemmas \"{fields[2]}\" of \"{word}\" are not words in NFC separated by single spaces");
            string? preferred = fields.Length == 4 ? fields[3] : null;
            if (preferred is not null && !IsWord(preferred))
                throw new LevelPackException($"{where}: the preferred spelling \"{preferred}\" of \"{word}\" is not an Urdu word in NFC");
            var entry = new WordEntry(word, false, commonness, lemmas, preferred);
            if (previous is not null && (previous.Commonness < commonness || (previous.Commonness == commonness && string.CompareOrdinal(previous.Word, word) >= 0)))
                throw new LevelPackException($"{where}: \"{word}\" is out of order: the list goes from the most common word to the least, words as common as each other in ordinal order");
            previous = entry;
            result.Add(entry);
        }
        return result;
    }

    private static bool IsWord(string word) =>
        word.Length > 0 && word.All(c => LevelRules.UrduLetters.Contains(c)) && UnicodeNormalization.IsNormalized(word);
}
