namespace Qirtaly.Platform.Prefs;

/// <summary>Why the preference store's latest writes did not reach its file.</summary>
public enum SaveFailureKind
{
    /// <summary>The disk holding the file has no space left.</summary>
    DiskFull,

    /// <summary>The file or its folder can no longer be written (made read-only, or taken away).</summary>
    NotWritable,

    /// <summary>The disk refused the write in another way (an input/output error).</summary>
    DiskError,
}

/// <summary>The store cannot save at the moment: the values are kept in memory and written again at the next write.</summary>
/// <param name="File">The store's file.</param>
/// <param name="Detail">What the disk said, in SQLite's words.</param>
public sealed record SaveFailure(SaveFailureKind Kind, string File, string Detail);

/// <summary>A store file that could not be used was moved aside at open, and a fresh store started.</summary>
/// <param name="File">Where the store's file was (and where the fresh one is).</param>
/// <param name="KeptAs">The name the old file was moved to, beside it.</param>
/// <param name="Reason">What was wrong with it, in words for the player.</param>
public sealed record MovedAsideStore(string File, string KeptAs, string Reason);

/// <summary>
/// The store's files were taken from under it while the game ran (its folder or file deleted, the file replaced by
/// another, its -wal file deleted), and everything it held was written again into a new store at its path.
/// </summary>
/// <param name="File">The store's file, made again.</param>
/// <param name="Reason">What had happened to the files, in words for the player.</param>
/// <param name="KeptAs">Where the file found in the store's place went, when it was not the game's; else null.</param>
/// <param name="Count">How many times this run the store was made again, this one included.</param>
public sealed record RenewedStore(string File, string Reason, string? KeptAs, int Count);
