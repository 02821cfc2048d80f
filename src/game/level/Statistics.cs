using System.Globalization;
using Qirtaly.Platform.Prefs;

namespace Qirtaly.Level;

/// <summary>
/// What the player has done, kept in the store as it happens (so a kill loses none of it) and shown in the
/// menu's statistics: words found, bonus words found, hints bought, diamonds earned and spent, and the days
/// played. The levels finished are the categories' progress, and the daily streak the daily puzzle's own keys.
/// Erasing progress erases these with every other key. Each is a key of the desktop game's own.
/// </summary>
public static class Statistics
{
    public const string WordsFound = "StatWordsFound";
    public const string BonusWordsFound = "StatBonusWordsFound";
    public const string HintsBought = "StatHintsBought";
    public const string DiamondsEarned = "StatDiamondsEarned";
    public const string DiamondsSpent = "StatDiamondsSpent";
    public const string DaysPlayed = "StatDaysPlayed";

    /// <summary>The last local date the game was played on, as yyyymmdd.</summary>
    public const string LastDayPlayed = "StatLastDayPlayed";

    /// <summary>The change that adds to a statistic, to go in the same write as what it counts.</summary>
    public static PreferenceChange Adding(IPreferenceStore store, string key, int amount) =>
        PreferenceChange.Int(key, StoredKeys.Sum(store.GetInt(key, 0), amount));

    public static void Add(IPreferenceStore store, string key, int amount) => store.Apply(Adding(store, key, amount));

    /// <summary>A date as the store keeps it, yyyymmdd.</summary>
    public static int DayNumber(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    public static DateOnly? FromDayNumber(int stored) =>
        DateOnly.TryParseExact(stored.ToString("D8", CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>
    /// Counts a day played when the game is played on a later local date than the last one counted: a clock
    /// set back (or the same day again) counts nothing.
    /// </summary>
    public static void Played(IPreferenceStore store, DateOnly today)
    {
        int last = store.GetInt(LastDayPlayed, 0);
        int now = DayNumber(today);
        if (now <= last)
            return;
        store.Apply(PreferenceChange.Int(LastDayPlayed, now), Adding(store, DaysPlayed, 1));
    }
}
