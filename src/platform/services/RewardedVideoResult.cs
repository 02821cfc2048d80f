namespace Qirtaly.Platform.Services;

/// <summary>How a rewarded video went.</summary>
public enum RewardedVideoResult
{
    /// <summary>Shown and watched to the end.</summary>
    Watched,

    /// <summary>Shown, but skipped before its end.</summary>
    Skipped,

    /// <summary>No video was ready to show.</summary>
    NotReady,
}
