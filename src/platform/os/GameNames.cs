namespace Qirtaly.Platform.OS;

/// <summary>
/// What the game is called where the platform names its folders and files. The game hands it in at start;
/// the platform names nothing after the game by itself.
/// </summary>
public sealed record GameNames
{
    /// <summary>Its name for people: the window's title, and its folders on Windows ("Qirtaly").</summary>
    public required string Title { get; init; }

    /// <summary>Its name in files: its folders on Linux, and the start of the names of its screenshots and temporary folders ("qirtaly").</summary>
    public required string FileName { get; init; }

    /// <summary>The log's file in the data folder ("qirtaly.log").</summary>
    public required string LogFile { get; init; }
}
