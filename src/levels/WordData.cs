namespace Qirtaly.Levels;

/// <summary>
/// One dictionary word as the levels are made from it: whether it may fill a row, how common it is
/// (higher is more common), the words it is a form of (its lemmas: two words that share one are
/// inflections of one word), and, for a spelling of a word that is better written another way, that
/// other spelling.
/// </summary>
public sealed record WordEntry(string Word, bool Board, int Commonness, IReadOnlyList<string> Lemmas, string? PreferredSpelling = null);

/// <summary>
/// The game's word data: the dictionary with its board tier (words.txt) and its frequency list
/// (frequency.txt). Levels are planned from it, by the generator and, for the daily puzzle, by the
/// game. Everything here is built from the words in ordinal order, so nothing depends on the order
/// the entries came in, on hashing or on the culture.
/// </summary>
public sealed class WordData
{
    private readonly Dictionary<string, WordEntry> entries;
    private readonly Dictionary<string, int> rarity;
    private readonly Dictionary<char, int> letterRarity;
    private readonly List<string>[] byLength;
    private readonly List<ulong>[] masksByLength;

    /// <summary>The scale of <see cref="Rarity"/> and <see cref="LetterRarity"/>: 1000 stands for 1.</summary>
    public const int RarityScale = 1000;

    public WordData(IEnumerable<WordEntry> words)
    {
        var sorted = words.OrderBy(e => e.Word, StringComparer.Ordinal).ToList();
        entries = new Dictionary<string, WordEntry>(sorted.Count, StringComparer.Ordinal);
        foreach (var entry in sorted)
        {
            if (!entries.TryAdd(entry.Word, entry))
                throw new LevelPackException($"the word data holds \"{entry.Word}\" twice");
        }
        foreach (var entry in sorted)
        {
            if (entry.PreferredSpelling is { } preferred && (preferred == entry.Word || !entries.ContainsKey(preferred)))
                throw new LevelPackException($"the word data prefers \"{preferred}\" to \"{entry.Word}\", which is not another word of it");
        }
        Words = sorted.Select(e => e.Word).ToList();
        int longest = Words.Count == 0 ? 0 : Words.Max(w => w.Length);
        byLength = new List<string>[longest + 1];
        masksByLength = new List<ulong>[longest + 1];
        for (int length = 0; length <= longest; length++)
        {
            byLength[length] = [];
            masksByLength[length] = [];
        }
        foreach (string word in Words)
        {
            byLength[word.Length].Add(word);
            masksByLength[word.Length].Add(LetterMask(word));
        }

        // A word's rarity is its place in the frequency list, from 0 (the most common) towards 1:
        // the words more common than it, and half the others as common as it, over all the words.
        rarity = new Dictionary<string, int>(Words.Count, StringComparer.Ordinal);
        var tiers = sorted.GroupBy(e => e.Commonness).OrderByDescending(g => g.Key).ToList();
        long above = 0;
        long total = Math.Max(1, sorted.Count);
        foreach (var tier in tiers)
        {
            long ties = tier.Count();
            int value = (int)(RarityScale * (2 * above + ties - 1) / (2 * total));
            foreach (var entry in tier)
                rarity[entry.Word] = value;
            above += ties;
        }

        // A letter's rarity is its place in the table of the dictionary's letters by how often they occur.
        var counts = new SortedDictionary<char, int>();
        foreach (string word in Words)
            foreach (char c in word)
                counts[c] = counts.GetValueOrDefault(c) + 1;
        var letters = counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key).ToList();
        letterRarity = [];
        for (int i = 0; i < letters.Count; i++)
            letterRarity[letters[i]] = letters.Count == 1 ? 0 : RarityScale * i / (letters.Count - 1);
        LettersByFrequency = letters;
    }

    /// <summary>Every word, in ordinal order.</summary>
    public IReadOnlyList<string> Words { get; }

    /// <summary>The letters of the dictionary, the most frequent first.</summary>
    public IReadOnlyList<char> LettersByFrequency { get; }

    public int Count => Words.Count;

    /// <summary>The words of a length, in ordinal order; none for a length no word has.</summary>
    public IReadOnlyList<string> OfLength(int length) => length >= 0 && length < byLength.Length ? byLength[length] : [];

    /// <summary>The letter masks (<see cref="LetterMask"/>) of <see cref="OfLength"/>'s words, in the same order.</summary>
    public IReadOnlyList<ulong> MasksOfLength(int length) => length >= 0 && length < masksByLength.Length ? masksByLength[length] : [];

    /// <summary>
    /// One bit for each letter of the alphabet a word holds, so that a word with a letter a wheel lacks
    /// is passed over without spelling it: a word can be spelled only if its mask lies within the wheel's.
    /// </summary>
    public static ulong LetterMask(IEnumerable<char> letters)
    {
        ulong mask = 0;
        foreach (char c in letters)
        {
            int bit = LevelRules.UrduLetters.IndexOf(c);
            mask |= 1UL << (bit < 0 ? 63 : bit);
        }
        return mask;
    }

    public bool Contains(string word) => entries.ContainsKey(word);

    public WordEntry this[string word] => entries.TryGetValue(word, out var entry) ? entry : throw new KeyNotFoundException($"\"{word}\" is not in the dictionary");

    public bool IsBoard(string word) => entries.TryGetValue(word, out var entry) && entry.Board;

    public int Commonness(string word) => this[word].Commonness;

    /// <summary>A word's place in the frequency list, from 0 (the most common) to just under <see cref="RarityScale"/>.</summary>
    public int Rarity(string word) => rarity.TryGetValue(word, out int value) ? value : throw new KeyNotFoundException($"\"{word}\" is not in the dictionary");

    /// <summary>A letter's place in the table of letters by frequency, from 0 (ا, the most frequent) to <see cref="RarityScale"/>; a letter no word has counts as the rarest.</summary>
    public int LetterRarity(char letter) => letterRarity.TryGetValue(letter, out int value) ? value : RarityScale;

    /// <summary>Every entry, the most common first, words as common as each other in ordinal order: the frequency list.</summary>
    public IEnumerable<WordEntry> ByFrequency() =>
        Words.Select(w => entries[w]).OrderByDescending(e => e.Commonness).ThenBy(e => e.Word, StringComparer.Ordinal);

    /// <summary>The board tier: the words that may fill a row.</summary>
    public IReadOnlySet<string> BoardTier() => Words.Where(IsBoard).ToHashSet(StringComparer.Ordinal);

    /// <summary>Reads the word data the game ships in its asset folder: words.txt and frequency.txt, which must agree.</summary>
    public static WordData Load(string assetFolder)
    {
        var (words, board) = WordsFile.Read(Path.Combine(assetFolder, WordsFile.FileName));
        var frequencies = FrequencyFile.Read(Path.Combine(assetFolder, FrequencyFile.FileName));
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<WordEntry>(frequencies.Count);
        foreach (var f in frequencies)
        {
            if (!words.Contains(f.Word))
                throw new LevelPackException($"{FrequencyFile.FileName}: \"{f.Word}\" is not in {WordsFile.FileName}");
            listed.Add(f.Word);
            result.Add(f with { Board = board.Contains(f.Word) });
        }
        if (words.Where(w => !listed.Contains(w)).Order(StringComparer.Ordinal).FirstOrDefault() is { } missing)
            throw new LevelPackException($"{FrequencyFile.FileName}: \"{missing}\" of {WordsFile.FileName} is missing");
        return new WordData(result);
    }
}
