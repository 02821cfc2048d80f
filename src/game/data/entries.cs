namespace Qirtaly.Data;

/// <summary>A row of the entries table; no lookup reads it.</summary>
public sealed class entries
{
    public int Id { get; set; }

    public string word { get; set; } = "";

    public override string ToString() => word;
}
