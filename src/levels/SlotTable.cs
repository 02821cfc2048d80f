namespace Qirtaly.Levels;

/// <summary>
/// The board's 34 word slots in slot order: 11 of two letters, 11 of three, 8 of four and 4 of five.
/// This table is the only place that lists them; everything else about the slots is read from it.
/// </summary>
public static class SlotTable
{
    public static readonly IReadOnlyList<Slot> Slots =
    [
        new(1, 2, "wd2len", "l2_letters"),
        new(2, 2, "wd2_2len", "l2_2_letters"),
        new(3, 2, "wd2_2_2len", "l2_2_2letters"),
        new(4, 2, "wd2_2_3len", "l2_2_3letters"),
        new(5, 2, "wd2_2_4len", "l2_2_4letters"),
        new(6, 2, "wd2_2_5len", "l2_2_5letters"),
        new(7, 2, "wd2_2_6len", "l2_2_6letters"),
        new(8, 2, "wd2_2_7len", "l2_2_7letters"),
        new(9, 2, "wd2_2_8len", "l2_2_8letters"),
        new(10, 2, "wd2_2_9len", "l2_2_9letters"),
        new(11, 2, "wd2_2_10len", "l2_2_10letters"),
        new(12, 3, "wd3len", "l3_letters"),
        new(13, 3, "wd3_3len", "l3_3_letters"),
        new(14, 3, "wd3_3_2len", "l3_3_2letters"),
        new(15, 3, "wd3_3_3len", "l3_3_3letters"),
        new(16, 3, "wd3_3_4len", "l3_3_4letters"),
        new(17, 3, "wd3_3_5len", "l3_3_5letters"),
        new(18, 3, "wd3_3_6len", "l3_3_6letters"),
        new(19, 3, "wd3_3_7len", "l3_3_7letters"),
        new(20, 3, "wd3_3_8len", "l3_3_8letters"),
        new(21, 3, "wd3_3_9len", "l3_3_9letters"),
        new(22, 3, "wd3_3_10len", "l3_3_10letters"),
        new(23, 4, "wd4len", "l4_letters"),
        new(24, 4, "wd4_4len", "l4_4_letters"),
        new(25, 4, "wd4_4_2len", "l4_4_2letters"),
        new(26, 4, "wd4_4_3len", "l4_4_3letters"),
        new(27, 4, "wd4_4_4len", "l4_4_4letters"),
        new(28, 4, "wd4_4_5len", "l4_4_5letters"),
        new(29, 4, "wd4_4_6len", "l4_4_6letters"),
        new(30, 4, "wd4_4_7len", "l4_4_7letters"),
        new(31, 5, "wd5len", "l5_letters"),
        new(32, 5, "wd5_5len", "l5_5_letters"),
        new(33, 5, "wd5_5_2len", "l5_5_2letters"),
        new(34, 5, "wd5_5_3len", "l5_5_3letters"),
    ];

    public const int Count = 34;

    /// <summary>The shortest and the longest word a slot holds.</summary>
    public const int MinLength = 2;
    public const int MaxLength = 5;

    private static readonly int[] Lengths = [.. Slots.Select(s => s.Length)];

    /// <summary>The length of the slot at an index (from 0, in slot order).</summary>
    public static int LengthAt(int index) => Lengths[index];

    /// <summary>The index of the first slot of a length; slots of one length follow each other.</summary>
    public static int FirstOf(int length)
    {
        for (int i = 0; i < Lengths.Length; i++)
        {
            if (Lengths[i] == length)
                return i;
        }
        throw new ArgumentOutOfRangeException(nameof(length), length, $"slots hold {MinLength} to {MaxLength} letters");
    }

    /// <summary>How many slots hold words of a length; 0 for a length no slot has.</summary>
    public static int CountOf(int length)
    {
        int count = 0;
        for (int i = 0; i < Lengths.Length; i++)
        {
            if (Lengths[i] == length)
                count++;
        }
        return count;
    }

    /// <summary>The slot whose word field has this name.</summary>
    public static Slot Named(string wordName) => Slots.First(s => s.WordName == wordName);
}
