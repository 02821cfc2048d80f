namespace Qirtaly.Levels;

/// <summary>
/// The shape of a level: how many letters its wheel has and how many rows of each length (2 to 5
/// letters) its board has. The rows of a length take that length's first slots.
/// </summary>
public sealed record LevelShape(int WheelLetters, int Two, int Three, int Four, int Five)
{
    /// <summary>The rows of a length, 0 for a length no slot holds.</summary>
    public int RowsOf(int length) => length switch
    {
        2 => Two,
        3 => Three,
        4 => Four,
        5 => Five,
        _ => 0,
    };

    public int RowCount => Two + Three + Four + Five;

    /// <summary>The letter boxes of the board: the sum of the rows' lengths.</summary>
    public int Boxes => 2 * Two + 3 * Three + 4 * Four + 5 * Five;

    /// <summary>The letter-box count of each of the board's slots, in slot order.</summary>
    public int[] Slots() => LevelRules.SlotsForRows(new Dictionary<int, int> { [2] = Two, [3] = Three, [4] = Four, [5] = Five });

    /// <summary>The shape of a level as the pack holds it.</summary>
    public static LevelShape Of(LevelDefinition level)
    {
        var rows = LevelRules.RowsByLength(level.Slots);
        return new LevelShape(level.Wheel.Count, rows[2], rows[3], rows[4], rows[5]);
    }

    /// <summary>"4 letters: 0, 2, 1, 0 rows", the wheel and the rows of 2, 3, 4 and 5 letters.</summary>
    public override string ToString() => $"{WheelLetters} letters: {Two}, {Three}, {Four}, {Five} rows";
}
