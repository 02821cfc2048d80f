using System.Globalization;
using System.Numerics;
using System.Text;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

/// <summary>
/// Bonus words pay: each bonus word found for the first time in its level (whatever replays came before)
/// fills the meter on the bonus-words button by one, and every <see cref="WordsPerPayout"/> words it pays
/// <see cref="Payout"/> diamonds, the coins flying to the counter as a level's reward does. The meter and
/// the words counted so far, level by level, are kept in the store in the same write as the word that
/// moves them (and erased with progress). Keys of the desktop game's own: <see cref="MeterKey"/> and
/// <see cref="CountedKey"/>, whose lines are a level's address and its counted words, tab-separated.
/// </summary>
public sealed class BonusMeter : Behaviour
{
    public const int WordsPerPayout = 10;
    public const int Payout = 30;

    public const string MeterKey = "BonusMeter";
    public const string CountedKey = "BonusWordsCounted";

    private int shown = -1;

    /// <summary>The bar that fills under the button, at its full width when the meter is full.</summary>
    public SceneObject? Fill { get; set; }

    public float FullWidth { get; set; }

    /// <summary>The extra-words panel's line that says how far the meter is and what it pays.</summary>
    public Text? Line { get; set; }

    public Text? LineEnglish { get; set; }

    /// <summary>The coins that fly from the button to the counter when the meter pays.</summary>
    public SceneObject? Coins { get; set; }

    /// <summary>Words on the meter now, 0 to 9.</summary>
    public static int Filled(IPreferenceStore store) => Math.Clamp(store.GetInt(MeterKey, 0), 0, WordsPerPayout - 1);

    protected override void OnStart() => Show();

    protected override void OnFrame()
    {
        if (shown != Filled(World.Preferences))
            Show();
    }

    /// <summary>
    /// The changes a new bonus word of a level makes, to go in the same write as the board's step: on the meter,
    /// unless it was counted in that level before (then none); at ten, the payout, and <paramref name="pays"/> is true.
    /// </summary>
    public static List<PreferenceChange> Counting(IPreferenceStore store, string address, string word, out bool pays)
    {
        pays = false;
        var lines = Lines(store);
        var counted = lines.TryGetValue(address, out var words) ? words : lines[address] = [];
        if (!counted.Add(word))
            return [];
        int meter = Filled(store) + 1;
        var changes = new List<PreferenceChange>
        {
            PreferenceChange.String(CountedKey, Text(lines)),
            Statistics.Adding(store, Statistics.BonusWordsFound, 1),
        };
        if (meter >= WordsPerPayout)
        {
            meter = 0;
            pays = true;
            changes.Add(PreferenceChange.Int(StoredKeys.Diamonds, StoredKeys.Sum(store.GetInt(StoredKeys.Diamonds, 0), Payout)));
            changes.Add(Statistics.Adding(store, Statistics.DiamondsEarned, Payout));
        }
        changes.Add(PreferenceChange.Int(MeterKey, meter));
        return changes;
    }

    /// <summary>The meter paid: the coins fly from the button to the counter.</summary>
    public void Paid()
    {
        Log.Write($"the bonus meter pays {Payout} diamonds");
        if (Coins is not null)
        {
            GameManager.instance?.MeterPaying(Payout);
            Coins.SetActive(false);
            Coins.SetActive(true);
            CallLater(nameof(CoinsLanded), GameManager.CoinSeconds);
        }
    }

    public void CoinsLanded()
    {
        Coins?.SetActive(false);
        GameManager.instance?.MeterLanded();
    }

    private void Show()
    {
        int filled = Filled(World.Preferences);
        shown = filled;
        if (Fill is not null)
        {
            float width = MathF.Max(0.01f, FullWidth * filled / WordsPerPayout);
            Fill.Transform.Size = Fill.Transform.Size with { X = width };
            Fill.Transform.LocalPosition = Fill.Transform.LocalPosition with { X = -FullWidth / 2 + width / 2 };
            Fill.SetActive(filled > 0);
        }
        string count = filled.ToString(CultureInfo.InvariantCulture), of = WordsPerPayout.ToString(CultureInfo.InvariantCulture);
        if (Line is not null)
            Line.Value = ArabicShaper.Shape($"ہر {UrduNumbers.Words(WordsPerPayout)} نئے اضافی الفاظ پر {UrduNumbers.Words(Payout)} ہیرے: اب تک {count}/{of}");
        if (LineEnglish is not null)
            LineEnglish.Value = $"Every {of} new bonus words pay {Payout.ToString(CultureInfo.InvariantCulture)} diamonds: {count} of {of} so far";
    }

    /// <summary>The words counted, by level address.</summary>
    private static Dictionary<string, HashSet<string>> Lines(IPreferenceStore store)
    {
        var lines = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in store.GetString(CountedKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length > 1)
                lines[parts[0]] = new HashSet<string>(parts[1..], StringComparer.Ordinal);
        }
        return lines;
    }

    private static string Text(Dictionary<string, HashSet<string>> lines)
    {
        var text = new StringBuilder();
        foreach (var (address, words) in lines.OrderBy(l => l.Key, StringComparer.Ordinal))
        {
            if (words.Count == 0)
                continue;
            text.Append(address);
            foreach (var word in words.Order(StringComparer.Ordinal))
                text.Append('\t').Append(word);
            text.Append('\n');
        }
        return text.ToString();
    }
}
