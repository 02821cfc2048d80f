namespace Qirtaly.Platform.Services;

/// <summary>One of the game's own adverts: a line as it is drawn (Urdu already shaped) and a small English line under it.</summary>
public sealed record HouseAdvert(string Line, string Subtitle);
