using Qirtaly.Scenes;
namespace Qirtaly.Content;

/// <summary>
/// A model of one board that follows the game's own word check step by step: the open words,
/// the unplaced words of each length, the slot assignment and the fill. It has no scene, no
/// sound and no letter boxes, so the pack check can play every level through in microseconds.
/// </summary>
public sealed class BoardSimulation
{
    private readonly int[] boxes;
    private readonly string[] slotWords = new string[LevelRules.SlotCount];
    private readonly bool[] filled = new bool[LevelRules.SlotCount];
    private readonly List<string>[] unplaced = [[], [], [], [], [], []];

    /// <summary>The open words: every line of the word list, minus the words found, plus the head copies.</summary>
    public List<string> OpenWords { get; } = [];

    /// <summary>The word-list text as the board shows it: every stored word is cut out of it.</summary>
    public string WordListText { get; private set; }

    public BoardSimulation(LevelDefinition level)
    {
        boxes = level.Slots.ToArray();
        if (boxes.Length != LevelRules.SlotCount)
            throw new ArgumentException($"a board has {LevelRules.SlotCount} slots, not {boxes.Length}");
        Array.Fill(slotWords, "");
        foreach (var (slot, word) in level.Presets)
            slotWords[slot - 1] = word;

        WordListText = level.WordList;
        foreach (string piece in level.WordList.Split('\n'))
        {
            OpenWords.Add(piece);
            if (piece.Length is >= 2 and <= 5)
                unplaced[piece.Length].Add(piece);
        }
    }

    /// <summary>The word stored in a slot (zero-based), "" while it is free.</summary>
    public string SlotWord(int slot) => slotWords[slot];

    /// <summary>True when a slot (zero-based) has letter boxes and they show a word.</summary>
    public bool IsFilled(int slot) => filled[slot];

    /// <summary>The unplaced words of one length, in list order.</summary>
    public IReadOnlyList<string> Unplaced(int length) => unplaced[length];

    /// <summary>True when a slot (zero-based) has exactly as many boxes as its length.</summary>
    public bool IsUsable(int slot) => boxes[slot] == LevelRules.SlotLengths[slot];

    /// <summary>True when every letter box of the board is filled.</summary>
    public bool Complete
    {
        get
        {
            for (int i = 0; i < LevelRules.SlotCount; i++)
                if (boxes[i] > 0 && !filled[i])
                    return false;
            return true;
        }
    }

    /// <summary>
    /// Releases a swipe of the given word. Returns the number of slots it filled; a word that is
    /// not open (or has fewer than two letters) changes nothing and fills none.
    /// </summary>
    public int Swipe(string word)
    {
        if (word.Length <= 1 || !OpenWords.Contains(word))
            return 0;

        // The slot assignment: the first free usable slot of the word's length takes it.
        int length = word.Length;
        if (length is >= 2 and <= 5)
        {
            int first = LevelRules.FirstSlotOf(length);
            for (int i = first; i < first + LevelRules.SlotsOf(length); i++)
            {
                if (slotWords[i].Length == 0 && boxes[i] == length)
                {
                    slotWords[i] = word;
                    WordListText = WordListText.Replace(word, "", StringComparison.Ordinal);
                    unplaced[length].Remove(word);
                    break;
                }
            }
        }

        OpenWords.Remove(word);
        if (OpenWords.Count == 0)
            throw new InvalidOperationException("the open words ran out: a word list needs more than one line");
        OpenWords.Add(OpenWords[0]);

        int fills = 0;
        for (int i = 0; i < LevelRules.SlotCount; i++)
        {
            if (slotWords[i] == word && boxes[i] >= LevelRules.SlotLengths[i])
            {
                filled[i] = true;
                fills++;
            }
        }
        return fills;
    }

    /// <summary>
    /// True when some order of swiping words of the level's own list fills every row. Each step
    /// swipes the first open word that fills a slot not yet filled; a swipe never empties a
    /// box, so a level this walk cannot finish has no word left that would fill anything.
    /// </summary>
    public static bool Completable(LevelDefinition level)
    {
        BoardSimulation board;
        try
        {
            board = new BoardSimulation(level);
        }
        catch (ArgumentException)
        {
            return false;
        }
        try
        {
            while (!board.Complete)
            {
                string? next = null;
                foreach (string word in board.OpenWords)
                {
                    if (board.WouldFillSomething(word))
                    {
                        next = word;
                        break;
                    }
                }
                if (next is null)
                    return false;
                board.Swipe(next);
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return true;
    }

    private bool WouldFillSomething(string word)
    {
        if (word.Length <= 1)
            return false;
        for (int i = 0; i < LevelRules.SlotCount; i++)
        {
            if (filled[i] || boxes[i] == 0)
                continue;
            if (slotWords[i] == word && boxes[i] >= LevelRules.SlotLengths[i])
                return true;
            if (slotWords[i].Length == 0 && IsUsable(i) && LevelRules.SlotLengths[i] == word.Length)
                return true;
        }
        return false;
    }
}
