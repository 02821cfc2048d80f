namespace Qirtaly.Levels;

/// <summary>One word slot of the board: its number in slot order (1 to 34), how many letters it holds, and its field names.</summary>
public sealed record Slot(int Number, int Length, string WordName, string BoxesName)
{
    /// <summary>The slot's place in slot order, from 0.</summary>
    public int Index => Number - 1;
}
