namespace Qirtaly.Platform.Services;

/// <summary>A full-canvas advert that was shown: the place that asked for it, and when, in seconds of real time since the world began.</summary>
public readonly record struct ShownCard(AdvertPlace Place, double At);
