namespace Qirtaly.Data;

/// <summary>A row of the dictionary table: its word is the key.</summary>
public sealed class dic_words
{
    public string word { get; set; } = "";

    public override string ToString() => word;
}
