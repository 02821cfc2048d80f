using System.Globalization;
using Qirtaly.Board;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

// Diamonds and the side panels that belong to them: the counter, the reward for a completed level,
// the plus-diamonds panel with its rewarded video, the extra-words panel, the like panel, and the
// notice that shows when a bonus word is found.
public sealed partial class GameManager
{
    /// <summary>Seconds the coins fly before the counter shows the reward.</summary>
    public const float CoinSeconds = 1.1f;

    /// <summary>Seconds the notice of a bonus word stays up.</summary>
    public const float ExtraWordNoticeSeconds = 1.6f;

    private int extraWordsNoticed;

    /// <summary>The level's reward, stored when the board filled, that the counter holds back until the coins land.</summary>
    private int rewardInFlight;

    /// <summary>What the bonus meter paid, held back the same way while its coins fly from the bonus button.</summary>
    private int meterInFlight;

    /// <summary>The bonus meter paid and its coins are on their way: the counter holds the payout back until they land.</summary>
    public void MeterPaying(int diamonds) => meterInFlight = diamonds;

    public void MeterLanded() => meterInFlight = 0;

    /// <summary>Whether the board's extra-words text is reversed now: opening the panel reverses it, closing it reverses it back.</summary>
    public bool ExtraWordsReversed { get; private set; }

    /// <summary>
    /// The counter shows the stored balance, read afresh every frame, less the level's reward while its
    /// coins (or the bonus meter's) are still flying, so the player sees it arrive.
    /// </summary>
    private void ShowDiamonds()
    {
        var store = World.Preferences;
        if (totaldiamondstxt is not null)
            totaldiamondstxt.Value = (store.GetInt(StoredKeys.Diamonds, store.GetInt(StoredKeys.Diamonds, 0)) - rewardInFlight - meterInFlight).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first show of the level-complete panel: adverts, then the coins, then the reward 1.1 s later.</summary>
    private void StartCompletionReward()
    {
        Ads.ShowLevelCompleteAdvert();
        Ads.ShowBanner();
        coinsanim!.SetActive(true);
        CallLater(nameof(offcoinsanim), CoinSeconds);
        adddiamonds = true;
    }

    /// <summary>The coins have landed: they go, and the counter shows the reward, which was stored when the board filled.</summary>
    public void offcoinsanim()
    {
        coinsanim!.SetActive(false);
        rewardInFlight = 0;
    }

    public void OnPlusdiamondbtn()
    {
        btnsnd!.Play();
        Panels.Show(plusdiamondpanel!);
    }

    /// <summary>The video button of the plus-diamonds panel: what the video earns is applied by <see cref="VideoReward"/>.</summary>
    public void OnPlusDiamonds()
    {
        btnsnd!.Play();
        plusadddiamonds = true;
        VideoReward.Request();
    }

    /// <summary>
    /// Opens the extra-words panel, which shows the stored text reversed while it is open. Opening and
    /// closing go in pairs: a second press while it is open, or a second back, reverses nothing more,
    /// so the stored text is in its own order whenever the panel is closed.
    /// </summary>
    public void OnExtraWordsPanel()
    {
        btnsnd!.Play();
        Panels.Show(extrapanel!);
        if (!ExtraWordsReversed)
            ReverseExtraWords();
    }

    private void ReverseExtraWords()
    {
        var text = CharObject.instance!.extrawordtxt!;
        text.Value = CharObject.reverseString(text.Value);
        ExtraWordsReversed = !ExtraWordsReversed;
    }

    public void LikeUsbtn()
    {
        btnsnd!.Play();
        Device.OpenLink(GameSettings.StorePage);
    }

    public void offextrawordsanim() => extrawordanimtxt!.SceneObject.SetActive(false);

    /// <summary>
    /// The board's answer to a word was a new bonus word: the notice names it for a moment, while the
    /// word flies to its button. A word that filled its row earns the praise, not the notice.
    /// </summary>
    private void NoticeExtraWords()
    {
        if (CharObject.instance is not { } board || extrawordanimtxt is null || board.LastAnswer.Number == extraWordsNoticed)
            return;
        extraWordsNoticed = board.LastAnswer.Number;
        if (ExtraWordsReversed || board.LastAnswer.Kind != AnswerKind.NewBonusWord)
            return;
        extrawordanimtxt.Value = ArabicShaper.Shape("اضافی لفظ: " + board.LastAnswer.Word) + "  ·  Bonus word";
        extrawordanimtxt.SceneObject.SetActive(true);
        CallLater(nameof(offextrawordsanim), ExtraWordNoticeSeconds);
    }
}
