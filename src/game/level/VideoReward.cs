using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;

namespace Qirtaly.Level;

/// <summary>
/// The one place that applies what a rewarded video earns: 60 diamonds when it was watched to the end
/// and asked for from the plus-diamonds panel, or, when no video was ready, the network-error panel in
/// place of the plus-diamonds panel. Once it has paid, the plus-diamonds panel goes. A skipped video changes nothing. Whether the video was asked for
/// from the panel is taken when it is asked for: a video watched to its end pays whatever became of
/// the level behind it (restarted, left for the menu).
/// </summary>
public static class VideoReward
{
    public const int Diamonds = 60;

    /// <summary>Asks the advertising service for a rewarded video; its outcome comes back to <see cref="Apply"/>.</summary>
    public static void Request()
    {
        bool fromPanel = GameManager.instance is { plusadddiamonds: true };
        AdvertisingService.Instance!.ShowRewardedVideo(result => Apply(result, fromPanel));
    }

    public static void Apply(RewardedVideoResult result, bool fromPanel)
    {
        switch (result)
        {
            case RewardedVideoResult.Watched when fromPanel:
                var store = AdvertisingService.Instance!.World.Preferences;
                store.Apply(PreferenceChange.Int(StoredKeys.Diamonds, StoredKeys.Sum(store.GetInt(StoredKeys.Diamonds, 0), Diamonds)),
                    Statistics.Adding(store, Statistics.DiamondsEarned, Diamonds));
                // Back on the board with the new balance: what the diamonds are for (a hint) is the player's next press.
                GameManager.instance?.RewardPaid();
                break;
            case RewardedVideoResult.NotReady when GameManager.instance is { } level:
                level.networkerrorpanel?.SetActive(true);
                level.plusdiamondpanel?.SetActive(false);
                break;
        }
    }
}
