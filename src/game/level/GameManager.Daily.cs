using System.Globalization;
using Qirtaly.Board;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

// The daily puzzle in the level scene: its board is watched as a category's is, and a full board pays the
// day's reward (once a date), moves the streak, and shows the level-complete panel as a level's does, with
// the way back to the menu instead of a next level.
public sealed partial class GameManager
{
    /// <summary>The daily puzzle's board filled in this scene.</summary>
    private bool dailyFinished;

    private bool dailyPaid;

    /// <summary>The shown board is finished (a category's level or the daily puzzle): nothing of it is kept as unfinished any more.</summary>
    public bool IsFinished => Array.IndexOf(complete, true) >= 0 || dailyFinished;

    /// <summary>What the level-complete panel says of a finished daily puzzle, in Urdu and in English.</summary>
    public const string DailyCompleteUrdu = "آج کی پہیلی پوری ہو گئی";
    public const string DailyCompleteEnglish = "Daily puzzle complete: ";

    private void CheckDaily()
    {
        if (GameRun.Current.Daily is not { } date || dailyFinished || !IsBoardFull())
            return;
        dailyFinished = true;
        var store = World.Preferences;
        var changes = DailyChallenge.Finishing(store, date, World.Today, out dailyPaid);
        changes.Add(UnfinishedBoards.Dropping(store, LevelAddress.Daily(date)));
        store.Apply([.. changes]);
        store.Checkpoint();
        rewardInFlight = dailyPaid ? DailyChallenge.Reward : 0;
        Log.Write($"the daily puzzle of {DailyPuzzle.Text(date)} is finished{(dailyPaid ? $", paying {DailyChallenge.Reward} diamonds" : ", paid before")}");
        CallLater(nameof(completsnd), CompleteSoundSeconds);
        CallLater(nameof(OnDailyComplete), CompletePanelSeconds);
    }

    /// <summary>The level-complete panel, for the daily puzzle: its reward if it paid, and the menu for the next step.</summary>
    public void OnDailyComplete()
    {
        if (!adddiamonds)
        {
            if (dailyPaid)
                StartCompletionReward();
            else
                adddiamonds = true;
        }
        completepanel!.SetActive(true);
        foreach (var panel in new[] { extrapanel, settpanel, likedislikepanel, plusdiamondpanel, networkerrorpanel })
            panel!.SetActive(false);
        var date = GameRun.Current.Daily ?? default;
        cmplvltxt!.Value = DailyCompleteEnglish + date.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
        if (cmplvlurdutxt is not null)
            cmplvlurdutxt.Value = ArabicShaper.Shape(DailyCompleteUrdu);
        var card = completepanel.GetChild(0);
        foreach (var piece in card.Children)
        {
            switch (piece.Name)
            {
                case "Reward":
                    piece.Get<Text>().Value = "+" + DailyChallenge.Reward.ToString(CultureInfo.InvariantCulture);
                    piece.SetActive(dailyPaid);
                    break;
                case "RewardGem":
                    piece.SetActive(dailyPaid);
                    break;
                case "Next":
                    // There is no next daily puzzle today: the way on is the menu.
                    piece.SetActive(false);
                    break;
                case "Levels":
                    piece.GetChild(0).Get<Text>().Value = ArabicShaper.Shape("مینو");
                    if (piece.ChildCount > 1)
                        piece.GetChild(1).Get<Text>().Value = "Menu";
                    piece.Get<Button>().IsDefault = true;
                    break;
            }
        }
    }
}
