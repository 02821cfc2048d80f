using Qirtaly.Platform.Text;

namespace Qirtaly.Levels;

/// <summary>
/// The data rules every level must respect, and the one place that checks them: each word spelled
/// by its wheel, enough words of each length for the rows of that length, slot sizes and presets.
/// The loader, the generator's check and the tests all go through here. Whether a level can be
/// finished is not modelled here: the board's own rules decide that, and the autoplay test plays
/// every level through the real scene to show it.
/// </summary>
public static class LevelRules
{
    /// <summary>The largest level file: the real ones are some tens of kilobytes.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>The most letters a wheel may have: the real wheels have up to 6.</summary>
    public const int MaxWheelLetters = 16;

    /// <summary>The longest word: a word is spelled by the wheel, so it is no longer than the wheel.</summary>
    public const int MaxWordLetters = MaxWheelLetters;

    /// <summary>The most words a level's list may have: the real lists have under a hundred.</summary>
    public const int MaxWords = 1000;

    /// <summary>The letters a wheel may carry: the Urdu alphabet as the dictionary spells it.</summary>
    public const string UrduLetters = "اآبپتٹثجچحخدڈذرڑزژسشصضطظعغفقکگلمنںوہھءیےئؤۂۓ";

    /// <summary>The letter-box counts of a board with the given number of rows of each length (index 2 to 5).</summary>
    public static int[] SlotsForRows(IReadOnlyDictionary<int, int> rowsByLength)
    {
        var slots = new int[SlotTable.Count];
        foreach (var (length, rows) in rowsByLength)
        {
            if (rows > SlotTable.CountOf(length))
                throw new ArgumentException($"{rows} rows of {length} letters do not fit on a board");
            for (int i = 0; i < rows; i++)
                slots[SlotTable.FirstOf(length) + i] = length;
        }
        return slots;
    }

    /// <summary>True when every letter of the word can be taken from the wheel, each wheel letter at most once.</summary>
    public static bool Spells(IReadOnlyList<string> wheel, string word)
    {
        Span<char> pool = wheel.Count <= MaxWheelLetters ? stackalloc char[wheel.Count] : new char[wheel.Count];
        for (int i = 0; i < wheel.Count; i++)
        {
            if (wheel[i].Length != 1)
                return false;
            pool[i] = wheel[i][0];
        }
        int left = pool.Length;
        foreach (char c in word)
        {
            int at = pool[..left].IndexOf(c);
            if (at < 0)
                return false;
            pool[at] = pool[left - 1];
            left--;
        }
        return true;
    }

    /// <summary>A wheel's letters as a sorted string: two wheels are the same when their keys are equal.</summary>
    public static string WheelKey(IEnumerable<string> wheel)
    {
        var letters = string.Concat(wheel).ToCharArray();
        Array.Sort(letters);
        return new string(letters);
    }

    /// <summary>The number of used rows of each length (index 2 to 5; 0 and 1 unused).</summary>
    public static int[] RowsByLength(IReadOnlyList<int> slots)
    {
        var rows = new int[6];
        for (int i = 0; i < slots.Count && i < SlotTable.Count; i++)
            if (slots[i] == SlotTable.LengthAt(i))
                rows[SlotTable.LengthAt(i)]++;
        return rows;
    }

    /// <summary>Every problem of one level, each as a short sentence; empty when the level is sound.</summary>
    public static List<string> Problems(LevelDefinition level, int expectedNumber)
    {
        var problems = new List<string>();
        if (level.Number != expectedNumber)
            problems.Add($"numbered {level.Number}, expected {expectedNumber}");

        bool wheelSound = true;
        if (level.Wheel.Count < 2)
        {
            problems.Add($"the wheel has {level.Wheel.Count} letters, at least 2 are needed");
            wheelSound = false;
        }
        if (level.Wheel.Count > MaxWheelLetters)
        {
            problems.Add($"the wheel has {level.Wheel.Count} letters; a wheel has at most {MaxWheelLetters}");
            return problems;
        }
        for (int i = 0; i < level.Wheel.Count; i++)
        {
            string letter = level.Wheel[i];
            if (letter.Length != 1)
            {
                problems.Add($"wheel letter {i + 1} \"{letter}\" is {letter.Length} UTF-16 code units, not 1");
                wheelSound = false;
            }
            else if (!UrduLetters.Contains(letter[0]))
            {
                problems.Add($"wheel letter {i + 1} \"{letter}\" (U+{(int)letter[0]:X4}) is not an Urdu letter");
                wheelSound = false;
            }
        }

        var words = level.WordList.Split('\n');
        if (words.Length > MaxWords)
        {
            problems.Add($"the word list has {words.Length} lines; a level has at most {MaxWords} words");
            return problems;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < words.Length; i++)
        {
            string word = words[i];
            if (word.Length < 2)
                problems.Add($"word-list line {i + 1} \"{word}\" is shorter than 2 letters");
            else if (word.Length > MaxWordLetters)
                problems.Add($"word-list line {i + 1} is {word.Length} letters long; a word has at most {MaxWordLetters}");
            else if (!UnicodeNormalization.IsNormalized(word))
                problems.Add($"word-list line {i + 1} \"{word}\" is not in NFC");
            else if (!seen.Add(word))
                problems.Add($"word-list line {i + 1} \"{word}\" is listed twice");
            else if (wheelSound && !Spells(level.Wheel, word))
                problems.Add($"word-list line {i + 1} \"{word}\" cannot be spelled by the wheel {string.Join(" ", level.Wheel)}");
        }
        if (words.Length < 2)
            problems.Add("the word list needs at least 2 lines");

        if (level.Slots.Count != SlotTable.Count)
        {
            problems.Add($"the slot array has {level.Slots.Count} entries, not {SlotTable.Count}");
            return problems;
        }

        int usedSlots = 0;
        for (int length = 2; length <= 5; length++)
        {
            int first = SlotTable.FirstOf(length);
            bool gapSeen = false;
            for (int i = first; i < first + SlotTable.CountOf(length); i++)
            {
                int boxes = level.Slots[i];
                if (boxes == length)
                {
                    usedSlots++;
                    if (gapSeen)
                        problems.Add($"slot {i + 1} is used after an unused slot of {length} letters; rows of one length take that length's first slots");
                }
                else if (boxes == 0)
                    gapSeen = true;
                else
                    problems.Add($"slot {i + 1} has {boxes} letter boxes; a slot of {length} letters has {length} or 0");
            }
        }
        if (usedSlots == 0)
            problems.Add("no slot is used");

        var rows = RowsByLength(level.Slots);
        for (int length = 2; length <= 5; length++)
        {
            int available = words.Count(w => w.Length == length);
            if (available < rows[length])
                problems.Add($"{rows[length]} rows of {length} letters but only {available} listed words of that length");
        }

        foreach (var (slot, word) in level.Presets)
        {
            if (slot < 1 || slot > SlotTable.Count)
                problems.Add($"preset slot {slot} is outside 1 to {SlotTable.Count}");
            else if (level.Slots[slot - 1] != SlotTable.LengthAt(slot - 1))
                problems.Add($"preset slot {slot} is not a used slot");
            else if (word.Length != SlotTable.LengthAt(slot - 1))
                problems.Add($"preset word \"{word}\" of slot {slot} does not have {SlotTable.LengthAt(slot - 1)} letters");
            else if (!seen.Contains(word))
                problems.Add($"preset word \"{word}\" of slot {slot} is not in the word list");
        }
        return problems;
    }
}
