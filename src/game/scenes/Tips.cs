using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Text;

namespace Qirtaly.Scenes;

/// <summary>
/// The game's tips, in Urdu with their English, for the main screen's tip of the day and the banner:
/// one table, whose texts that state a number take it from the game's own values, in Urdu words and in
/// digits, so a changed price changes every tip that tells it.
/// </summary>
public static class Tips
{
    public static readonly IReadOnlyList<(string Urdu, string English)> All =
    [
        ("حروف پر انگلی پھیر کر لفظ بنائیں", "Swipe across the letters to make a word."),
        ("حروف کی ترتیب بدل کر نئے لفظ ڈھونڈیں", "Shuffle the letters to find new words."),
        ($"اشارہ {UrduNumbers.Words(CharObject.HintPrice)} ہیروں میں پورا لفظ دکھاتا ہے", $"A hint shows a whole word for {Number(CharObject.HintPrice)} diamonds."),
        ("جلدی لفظ ڈھونڈیں اور شاباش پائیں", "Find words quickly for a word of praise."),
        ("بورڈ کے علاوہ اضافی الفاظ بھی ڈھونڈیں", "Look for bonus words off the board too."),
        ($"ہر مرحلہ پورا کرنے پر {UrduNumbers.Words(GameManager.LevelReward)} ہیرے ملتے ہیں", $"Every level you finish pays {Number(GameManager.LevelReward)} diamonds."),
    ];

    /// <summary>The tip of a day: each in turn, a new one every local day, on any date (the days before 1970 too).</summary>
    public static (string Urdu, string English) OfTheDay(DateOnly day)
    {
        int days = day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
        return All[((days % All.Count) + All.Count) % All.Count];
    }

    /// <summary>How many levels the game has, in every category together.</summary>
    public static int LevelCount => Categories.All.Sum(row => row.Levels);

    /// <summary>A number in digits, as the English lines write it.</summary>
    public static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
