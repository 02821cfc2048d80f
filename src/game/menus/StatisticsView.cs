using System.Globalization;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>The statistics panel's numbers, read from the store each time the panel is shown and while it is up.</summary>
public sealed class StatisticsView : Behaviour
{
    /// <summary>What each row says, in Urdu and in English, and how its number is read.</summary>
    public static readonly IReadOnlyList<(string Urdu, string English, Func<IPreferenceStore, DateOnly, string> Value)> Rows =
    [
        // The levels of each category, as finished out of all.
        .. Categories.All.Select(row => (row.UrduLevels, row.English + " levels",
            (Func<IPreferenceStore, DateOnly, string>)((store, _) => $"{Count(Math.Clamp(store.GetInt(row.SaveKey, 0), 0, row.Levels))}/{Count(row.Levels)}"))),
        ("ملنے والے الفاظ", "Words found", (store, _) => Count(store.GetInt(Statistics.WordsFound, 0))),
        ("اضافی الفاظ", "Bonus words found", (store, _) => Count(store.GetInt(Statistics.BonusWordsFound, 0))),
        ("خریدے گئے اشارے", "Hints bought", (store, _) => Count(store.GetInt(Statistics.HintsBought, 0))),
        ("کمائے گئے ہیرے", "Diamonds earned", (store, _) => Count(store.GetInt(Statistics.DiamondsEarned, 0))),
        ("خرچ کیے گئے ہیرے", "Diamonds spent", (store, _) => Count(store.GetInt(Statistics.DiamondsSpent, 0))),
        // Two rows, not one: Urdu's zero is a dot, so "4 · 9" would read as 409.
        ("روزانہ پہیلی کا سلسلہ", "Daily streak", (store, today) => Count(DailyChallenge.Streak(store, today).Current)),
        ("بہترین سلسلہ", "Best daily streak", (store, today) => Count(DailyChallenge.Streak(store, today).Best)),
        ("کھیلے گئے دن", "Days played", (store, _) => Count(store.GetInt(Statistics.DaysPlayed, 0))),
    ];

    public Text[] Values { get; set; } = [];

    private static string Count(int n) => Math.Max(0, n).ToString(CultureInfo.InvariantCulture);

    protected override void OnShown() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var today = World.Today;
        for (int i = 0; i < Values.Length && i < Rows.Count; i++)
        {
            string value = Rows[i].Value(World.Preferences, today);
            if (Values[i].Value != value)
                Values[i].Value = value;
        }
    }
}

/// <summary>The main screen's lines of the daily streak: the days in a row and the best, in Urdu and under it in English, once there has been one.</summary>
public sealed class DailyStreakLine : Behaviour
{
    public Text? Urdu { get; set; }
    public Text? English { get; set; }

    protected override void OnShown() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var (current, best) = DailyChallenge.Streak(World.Preferences, World.Today);
        string now = current.ToString(CultureInfo.InvariantCulture), most = best.ToString(CultureInfo.InvariantCulture);
        string urdu = best == 0 ? "" : Platform.Text.ArabicShaper.Shape($"روزانہ پہیلی: {now} دن مسلسل، بہترین {most}");
        string english = best == 0 ? "" : $"Daily puzzle: {now} {(current == 1 ? "day" : "days")} in a row, best {most}";
        if (Urdu is not null && Urdu.Value != urdu)
            Urdu.Value = urdu;
        if (English is not null && English.Value != english)
            English.Value = english;
    }
}
