namespace Qirtaly.Data;

/// <summary>A row of the word table.</summary>
public sealed class words
{
    public int Id { get; set; }

    public string field1 { get; set; } = "";

    public override string ToString() => field1;
}
