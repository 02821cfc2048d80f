using Qirtaly.Levels;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Board;

// The board's word slots, in the order of the slot table: each a stored word ("" while the slot is
// free) and the letter boxes that show it. The level data fills the arrays before the board starts.
public sealed partial class CharObject
{
    public const int SlotCount = SlotTable.Count;

    /// <summary>The first two three-letter slots, whose fill leaves a box that is already filled as it is.</summary>
    private static readonly int[] KeepFilledSlots = [SlotTable.Named("wd3len").Index, SlotTable.Named("wd3_3len").Index];

    internal readonly string[] slotWords = Enumerable.Repeat("", SlotCount).ToArray();
    internal readonly SceneObject[][] slotBoxes = Enumerable.Repeat(Array.Empty<SceneObject>(), SlotCount).ToArray();

    /// <summary>The word stored in slot i (0-based, in slot order); "" while the slot is free.</summary>
    public string SlotWord(int i) => slotWords[i];

    public void SetSlotWord(int i, string word) => slotWords[i] = word;

    /// <summary>The letter boxes of slot i (0-based, in slot order); box 0 takes the word's last letter.</summary>
    public SceneObject[] SlotBoxes(int i) => slotBoxes[i];

    public void SetSlotBoxes(int i, SceneObject[] boxes) => slotBoxes[i] = boxes;

    /// <summary>Whether a word is a bonus word: one that no slot holds.</summary>
    public bool IsBonusWord(string word) => word.Length > 0 && Array.IndexOf(slotWords, word) < 0;

    /// <summary>Whether a word of this length would fill a row: a slot of the length is free and has a box for each letter.</summary>
    public bool HasFreeRow(int length) => FirstFreeRow(length) >= 0;

    /// <summary>The first free usable slot of a length, in slot order; -1 when there is none.</summary>
    private int FirstFreeRow(int length)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (SlotTable.LengthAt(i) == length && slotWords[i] == "" && slotBoxes[i].Length == length)
                return i;
        }
        return -1;
    }

    /// <summary>The unplaced-word list of a length, or null for lengths no slot has.</summary>
    public List<string>? UnplacedList(int length) => (length - SlotTable.MinLength) switch
    {
        0 => get_2_split_string,
        1 => get_3_split_string,
        2 => get_4_split_string,
        3 => get_5_split_string,
        _ => null,
    };
}
