using Qirtaly.Platform.Engine;

namespace Qirtaly.Board;

// The board's 34 word slots under their own names, in slot order: 11 of two letters, 11 of three,
// 8 of four and 4 of five. Every operation walks them through the arrays below.
public sealed partial class CharObject
{
    public const int SlotCount = 34;

    /// <summary>The length of each slot, in slot order.</summary>
    public static readonly int[] SlotLengths = [2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4, 5, 5, 5, 5];

    /// <summary>The names of the slots' word fields, in slot order.</summary>
    public static readonly string[] SlotWordNames = ["wd2len", "wd2_2len", "wd2_2_2len", "wd2_2_3len", "wd2_2_4len", "wd2_2_5len", "wd2_2_6len", "wd2_2_7len", "wd2_2_8len", "wd2_2_9len", "wd2_2_10len", "wd3len", "wd3_3len", "wd3_3_2len", "wd3_3_3len", "wd3_3_4len", "wd3_3_5len", "wd3_3_6len", "wd3_3_7len", "wd3_3_8len", "wd3_3_9len", "wd3_3_10len", "wd4len", "wd4_4len", "wd4_4_2len", "wd4_4_3len", "wd4_4_4len", "wd4_4_5len", "wd4_4_6len", "wd4_4_7len", "wd5len", "wd5_5len", "wd5_5_2len", "wd5_5_3len"];

    /// <summary>The names of the slots' letter-box fields, in slot order.</summary>
    public static readonly string[] SlotBoxNames = ["l2_letters", "l2_2_letters", "l2_2_2letters", "l2_2_3letters", "l2_2_4letters", "l2_2_5letters", "l2_2_6letters", "l2_2_7letters", "l2_2_8letters", "l2_2_9letters", "l2_2_10letters", "l3_letters", "l3_3_letters", "l3_3_2letters", "l3_3_3letters", "l3_3_4letters", "l3_3_5letters", "l3_3_6letters", "l3_3_7letters", "l3_3_8letters", "l3_3_9letters", "l3_3_10letters", "l4_letters", "l4_4_letters", "l4_4_2letters", "l4_4_3letters", "l4_4_4letters", "l4_4_5letters", "l4_4_6letters", "l4_4_7letters", "l5_letters", "l5_5_letters", "l5_5_2letters", "l5_5_3letters"];

    internal readonly string[] slotWords = Enumerable.Repeat("", SlotCount).ToArray();
    internal readonly SceneObject[][] slotBoxes = Enumerable.Repeat(Array.Empty<SceneObject>(), SlotCount).ToArray();

    /// <summary>The word stored in slot i (0-based, in slot order); "" while the slot is free.</summary>
    public string SlotWord(int i) => slotWords[i];

    public void SetSlotWord(int i, string word) => slotWords[i] = word;

    /// <summary>The letter boxes of slot i (0-based, in slot order).</summary>
    public SceneObject[] SlotBoxes(int i) => slotBoxes[i];

    public void SetSlotBoxes(int i, SceneObject[] boxes) => slotBoxes[i] = boxes;

    /// <summary>Slot 1 (2 letters): its word.</summary>
    public string wd2len { get => slotWords[0]; set => slotWords[0] = value; }

    /// <summary>Slot 1: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_letters { get => slotBoxes[0]; set => slotBoxes[0] = value; }

    /// <summary>Slot 2 (2 letters): its word.</summary>
    public string wd2_2len { get => slotWords[1]; set => slotWords[1] = value; }

    /// <summary>Slot 2: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_letters { get => slotBoxes[1]; set => slotBoxes[1] = value; }

    /// <summary>Slot 3 (2 letters): its word.</summary>
    public string wd2_2_2len { get => slotWords[2]; set => slotWords[2] = value; }

    /// <summary>Slot 3: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_2letters { get => slotBoxes[2]; set => slotBoxes[2] = value; }

    /// <summary>Slot 4 (2 letters): its word.</summary>
    public string wd2_2_3len { get => slotWords[3]; set => slotWords[3] = value; }

    /// <summary>Slot 4: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_3letters { get => slotBoxes[3]; set => slotBoxes[3] = value; }

    /// <summary>Slot 5 (2 letters): its word.</summary>
    public string wd2_2_4len { get => slotWords[4]; set => slotWords[4] = value; }

    /// <summary>Slot 5: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_4letters { get => slotBoxes[4]; set => slotBoxes[4] = value; }

    /// <summary>Slot 6 (2 letters): its word.</summary>
    public string wd2_2_5len { get => slotWords[5]; set => slotWords[5] = value; }

    /// <summary>Slot 6: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_5letters { get => slotBoxes[5]; set => slotBoxes[5] = value; }

    /// <summary>Slot 7 (2 letters): its word.</summary>
    public string wd2_2_6len { get => slotWords[6]; set => slotWords[6] = value; }

    /// <summary>Slot 7: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_6letters { get => slotBoxes[6]; set => slotBoxes[6] = value; }

    /// <summary>Slot 8 (2 letters): its word.</summary>
    public string wd2_2_7len { get => slotWords[7]; set => slotWords[7] = value; }

    /// <summary>Slot 8: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_7letters { get => slotBoxes[7]; set => slotBoxes[7] = value; }

    /// <summary>Slot 9 (2 letters): its word.</summary>
    public string wd2_2_8len { get => slotWords[8]; set => slotWords[8] = value; }

    /// <summary>Slot 9: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_8letters { get => slotBoxes[8]; set => slotBoxes[8] = value; }

    /// <summary>Slot 10 (2 letters): its word.</summary>
    public string wd2_2_9len { get => slotWords[9]; set => slotWords[9] = value; }

    /// <summary>Slot 10: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_9letters { get => slotBoxes[9]; set => slotBoxes[9] = value; }

    /// <summary>Slot 11 (2 letters): its word.</summary>
    public string wd2_2_10len { get => slotWords[10]; set => slotWords[10] = value; }

    /// <summary>Slot 11: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l2_2_10letters { get => slotBoxes[10]; set => slotBoxes[10] = value; }

    /// <summary>Slot 12 (3 letters): its word.</summary>
    public string wd3len { get => slotWords[11]; set => slotWords[11] = value; }

    /// <summary>Slot 12: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_letters { get => slotBoxes[11]; set => slotBoxes[11] = value; }

    /// <summary>Slot 13 (3 letters): its word.</summary>
    public string wd3_3len { get => slotWords[12]; set => slotWords[12] = value; }

    /// <summary>Slot 13: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_letters { get => slotBoxes[12]; set => slotBoxes[12] = value; }

    /// <summary>Slot 14 (3 letters): its word.</summary>
    public string wd3_3_2len { get => slotWords[13]; set => slotWords[13] = value; }

    /// <summary>Slot 14: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_2letters { get => slotBoxes[13]; set => slotBoxes[13] = value; }

    /// <summary>Slot 15 (3 letters): its word.</summary>
    public string wd3_3_3len { get => slotWords[14]; set => slotWords[14] = value; }

    /// <summary>Slot 15: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_3letters { get => slotBoxes[14]; set => slotBoxes[14] = value; }

    /// <summary>Slot 16 (3 letters): its word.</summary>
    public string wd3_3_4len { get => slotWords[15]; set => slotWords[15] = value; }

    /// <summary>Slot 16: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_4letters { get => slotBoxes[15]; set => slotBoxes[15] = value; }

    /// <summary>Slot 17 (3 letters): its word.</summary>
    public string wd3_3_5len { get => slotWords[16]; set => slotWords[16] = value; }

    /// <summary>Slot 17: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_5letters { get => slotBoxes[16]; set => slotBoxes[16] = value; }

    /// <summary>Slot 18 (3 letters): its word.</summary>
    public string wd3_3_6len { get => slotWords[17]; set => slotWords[17] = value; }

    /// <summary>Slot 18: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_6letters { get => slotBoxes[17]; set => slotBoxes[17] = value; }

    /// <summary>Slot 19 (3 letters): its word.</summary>
    public string wd3_3_7len { get => slotWords[18]; set => slotWords[18] = value; }

    /// <summary>Slot 19: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_7letters { get => slotBoxes[18]; set => slotBoxes[18] = value; }

    /// <summary>Slot 20 (3 letters): its word.</summary>
    public string wd3_3_8len { get => slotWords[19]; set => slotWords[19] = value; }

    /// <summary>Slot 20: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_8letters { get => slotBoxes[19]; set => slotBoxes[19] = value; }

    /// <summary>Slot 21 (3 letters): its word.</summary>
    public string wd3_3_9len { get => slotWords[20]; set => slotWords[20] = value; }

    /// <summary>Slot 21: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_9letters { get => slotBoxes[20]; set => slotBoxes[20] = value; }

    /// <summary>Slot 22 (3 letters): its word.</summary>
    public string wd3_3_10len { get => slotWords[21]; set => slotWords[21] = value; }

    /// <summary>Slot 22: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l3_3_10letters { get => slotBoxes[21]; set => slotBoxes[21] = value; }

    /// <summary>Slot 23 (4 letters): its word.</summary>
    public string wd4len { get => slotWords[22]; set => slotWords[22] = value; }

    /// <summary>Slot 23: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_letters { get => slotBoxes[22]; set => slotBoxes[22] = value; }

    /// <summary>Slot 24 (4 letters): its word.</summary>
    public string wd4_4len { get => slotWords[23]; set => slotWords[23] = value; }

    /// <summary>Slot 24: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_letters { get => slotBoxes[23]; set => slotBoxes[23] = value; }

    /// <summary>Slot 25 (4 letters): its word.</summary>
    public string wd4_4_2len { get => slotWords[24]; set => slotWords[24] = value; }

    /// <summary>Slot 25: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_2letters { get => slotBoxes[24]; set => slotBoxes[24] = value; }

    /// <summary>Slot 26 (4 letters): its word.</summary>
    public string wd4_4_3len { get => slotWords[25]; set => slotWords[25] = value; }

    /// <summary>Slot 26: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_3letters { get => slotBoxes[25]; set => slotBoxes[25] = value; }

    /// <summary>Slot 27 (4 letters): its word.</summary>
    public string wd4_4_4len { get => slotWords[26]; set => slotWords[26] = value; }

    /// <summary>Slot 27: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_4letters { get => slotBoxes[26]; set => slotBoxes[26] = value; }

    /// <summary>Slot 28 (4 letters): its word.</summary>
    public string wd4_4_5len { get => slotWords[27]; set => slotWords[27] = value; }

    /// <summary>Slot 28: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_5letters { get => slotBoxes[27]; set => slotBoxes[27] = value; }

    /// <summary>Slot 29 (4 letters): its word.</summary>
    public string wd4_4_6len { get => slotWords[28]; set => slotWords[28] = value; }

    /// <summary>Slot 29: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_6letters { get => slotBoxes[28]; set => slotBoxes[28] = value; }

    /// <summary>Slot 30 (4 letters): its word.</summary>
    public string wd4_4_7len { get => slotWords[29]; set => slotWords[29] = value; }

    /// <summary>Slot 30: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l4_4_7letters { get => slotBoxes[29]; set => slotBoxes[29] = value; }

    /// <summary>Slot 31 (5 letters): its word.</summary>
    public string wd5len { get => slotWords[30]; set => slotWords[30] = value; }

    /// <summary>Slot 31: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l5_letters { get => slotBoxes[30]; set => slotBoxes[30] = value; }

    /// <summary>Slot 32 (5 letters): its word.</summary>
    public string wd5_5len { get => slotWords[31]; set => slotWords[31] = value; }

    /// <summary>Slot 32: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l5_5_letters { get => slotBoxes[31]; set => slotBoxes[31] = value; }

    /// <summary>Slot 33 (5 letters): its word.</summary>
    public string wd5_5_2len { get => slotWords[32]; set => slotWords[32] = value; }

    /// <summary>Slot 33: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l5_5_2letters { get => slotBoxes[32]; set => slotBoxes[32] = value; }

    /// <summary>Slot 34 (5 letters): its word.</summary>
    public string wd5_5_3len { get => slotWords[33]; set => slotWords[33] = value; }

    /// <summary>Slot 34: its letter boxes, box 0 taking the word's last letter.</summary>
    public SceneObject[] l5_5_3letters { get => slotBoxes[33]; set => slotBoxes[33] = value; }
}
