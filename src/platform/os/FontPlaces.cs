namespace Qirtaly.Platform.OS;

/// <summary>Where the game's fonts are looked for, and what to tell a player who has none.</summary>
/// <param name="KnownFolder">The folder where the preferred Noto fonts are found first, by their files' names, without a search.</param>
/// <param name="Folders">The folders searched in this order, by the fonts' file names; null asks fontconfig instead.</param>
/// <param name="Install">How to get the fonts, ending a sentence ("Install them with: ...").</param>
/// <param name="Reinstall">How to get a damaged font again, ending a sentence ("Reinstall it with: ...").</param>
public sealed record FontPlaces(string KnownFolder, IReadOnlyList<string>? Folders, string Install, string Reinstall);
