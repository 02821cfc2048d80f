namespace Qirtaly.Data;

/// <summary>A row of the meaning table: the looked-up word.</summary>
public sealed class tbl_meaning
{
    public int Id { get; set; }

    public string word { get; set; } = "";

    public override string ToString() => word;
}
