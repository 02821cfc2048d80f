using Qirtaly.Platform.Services;

namespace Qirtaly.Level;

/// <summary>
/// The one place that applies what a rewarded video earns: 60 diamonds when it was watched to the end
/// and asked for from the plus-diamonds panel, or, when no video was ready, the network-error panel in
/// place of the plus-diamonds panel. A skipped video changes nothing.
/// </summary>
public static class VideoReward
{
    public const int Diamonds = 60;

    /// <summary>Asks the advertising service for a rewarded video; its outcome comes back to <see cref="Apply"/>.</summary>
    public static void Request() => AdvertisingService.Instance!.ShowRewardedVideo(Apply);

    public static void Apply(RewardedVideoResult result)
    {
        var level = GameManager.instance;
        switch (result)
        {
            case RewardedVideoResult.Watched when level is { plusadddiamonds: true }:
                StoredKeys.Add(level.World.Preferences, StoredKeys.Diamonds, Diamonds);
                break;
            case RewardedVideoResult.NotReady when level is not null:
                level.networkerrorpanel?.SetActive(true);
                level.plusdiamondpanel?.SetActive(false);
                break;
        }
    }
}
