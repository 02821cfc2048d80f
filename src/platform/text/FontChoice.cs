namespace Qirtaly.Platform.Text;

/// <summary>A font file picked for a kind of text.</summary>
public sealed record FontChoice(string Path, string Family);
