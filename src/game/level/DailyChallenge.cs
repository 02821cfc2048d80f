using System.Globalization;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;

namespace Qirtaly.Level;

/// <summary>
/// The puzzle of the day: a level made for each calendar date from the game's own words, the same on every
/// machine. Finishing a date's puzzle pays twice a level's reward, once for that date; finishing today's
/// on the day after the last one finished makes the streak of days in a row one longer, and the best streak
/// is kept. Keys of the desktop game's own: <see cref="DoneKey"/> (the dates paid, as yyyymmdd, space
/// apart), <see cref="StreakKey"/>, <see cref="BestKey"/> and <see cref="LastKey"/> (the last date a puzzle
/// was finished on its own day, yyyymmdd). Erasing progress erases them with every key.
/// </summary>
public static class DailyChallenge
{
    public const string DoneKey = "DailyDone";
    public const string StreakKey = "DailyStreak";
    public const string BestKey = "DailyBest";
    public const string LastKey = "DailyLast";

    /// <summary>What a date's puzzle pays, the first time it is finished: twice a level's reward.</summary>
    public const int Reward = 2 * GameManager.LevelReward;

    /// <summary>The puzzle of a date, made from the data the game ships (read once a run).</summary>
    public static DailyLevel For(World world, DateOnly date) => world.Owned<DailyPuzzles>().For(world, date);

    /// <summary>Whether a date's puzzle has paid already.</summary>
    public static bool IsDone(IPreferenceStore store, DateOnly date) =>
        store.GetString(DoneKey, "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(Statistics.DayNumber(date).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The streak of days in a row as it stands today, and the best: a streak whose last day was before yesterday
    /// is broken, and shows as none (a clock set back before the last day breaks nothing).
    /// </summary>
    public static (int Current, int Best) Streak(IPreferenceStore store, DateOnly today)
    {
        int streak = Math.Max(0, store.GetInt(StreakKey, 0));
        int best = Math.Max(streak, store.GetInt(BestKey, 0));
        int last = store.GetInt(LastKey, 0);
        bool alive = last >= Statistics.DayNumber(today.AddDays(-1));
        return (alive ? streak : 0, best);
    }

    /// <summary>
    /// The changes that finishing a date's puzzle makes, to be written in one go: the reward and the date paid,
    /// the first time; the streak, when it is today's puzzle (a clock set back, or a date other than today's,
    /// leaves it alone). <paramref name="paid"/> says whether the reward is in them.
    /// </summary>
    public static List<PreferenceChange> Finishing(IPreferenceStore store, DateOnly date, DateOnly today, out bool paid)
    {
        var changes = new List<PreferenceChange>();
        paid = !IsDone(store, date);
        if (paid)
        {
            string done = store.GetString(DoneKey, "");
            changes.Add(PreferenceChange.String(DoneKey, (done + " " + Statistics.DayNumber(date).ToString(CultureInfo.InvariantCulture)).Trim()));
            changes.Add(PreferenceChange.Int(StoredKeys.Diamonds, StoredKeys.Sum(store.GetInt(StoredKeys.Diamonds, 0), Reward)));
            changes.Add(Statistics.Adding(store, Statistics.DiamondsEarned, Reward));
        }
        if (date == today)
        {
            int last = store.GetInt(LastKey, 0);
            int now = Statistics.DayNumber(today);
            if (now > last)
            {
                int streak = last == Statistics.DayNumber(today.AddDays(-1)) ? StoredKeys.Sum(store.GetInt(StreakKey, 0), 1) : 1;
                changes.Add(PreferenceChange.Int(StreakKey, streak));
                changes.Add(PreferenceChange.Int(BestKey, Math.Max(streak, store.GetInt(BestKey, 0))));
                changes.Add(PreferenceChange.Int(LastKey, now));
            }
        }
        return changes;
    }
}

/// <summary>The data the daily puzzles are made from, read from the game's asset folder the first time a puzzle is asked for.</summary>
public sealed class DailyPuzzles
{
    private DailyData? data;

    /// <summary>The pack the puzzles keep clear of, which the game hands over when it makes its world.</summary>
    public LevelPack? Pack { get; set; }

    public DailyLevel For(World world, DateOnly date)
    {
        data ??= DailyData.Load(world.Storage.AssetFolder, Pack ?? throw new InvalidOperationException("no level pack to make the daily puzzles beside"));
        return DailyPuzzle.For(date, data);
    }
}
