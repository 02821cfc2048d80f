namespace Qirtaly.Platform.Services;

/// <summary>
/// The fixed words of the share sheet, as they are drawn: each a line in the game's language (Urdu already
/// shaped) and a small English line under it, the heading above the chooser's title, and the note after a copy.
/// </summary>
public sealed record ShareSheetTexts
{
    /// <summary>A line above the chooser's title; empty for none.</summary>
    public string Heading { get; init; } = "";

    public string Copy { get; init; } = "Copy text";

    public string CopySubtitle { get; init; } = "";

    public string Email { get; init; } = "E-mail";

    public string EmailSubtitle { get; init; } = "";

    public string Cancel { get; init; } = "Cancel";

    public string CancelSubtitle { get; init; } = "";

    /// <summary>The note shown after a copy.</summary>
    public string Copied { get; init; } = "Copied to clipboard";

    public string CopiedSubtitle { get; init; } = "";
}
