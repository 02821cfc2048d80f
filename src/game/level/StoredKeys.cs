using Qirtaly.Levels;
using Qirtaly.Platform.Prefs;

namespace Qirtaly.Level;

/// <summary>
/// Every key the game keeps in the preference store. All are integers, and a read of an absent key
/// gives 0 wherever the game reads one.
/// </summary>
public static class StoredKeys
{
    /// <summary>The diamond balance.</summary>
    public const string Diamonds = "Diamonds";

    /// <summary>
    /// The highest completed level of each category, counting from 1; 0 when none is. The category
    /// table holds them; these are the names the three categories' keys go by.
    /// </summary>
    public static readonly string Beginner = Progress(Category.Beginner);
    public static readonly string Intermediate = Progress(Category.Intermediate);
    public static readonly string Advanced = Progress(Category.Advanced);

    /// <summary>1 while the rate prompt may still be offered, 0 once it never will be.</summary>
    public const string Rate = "Rate";

    /// <summary>Launches since installation, or since the rate prompt's "later".</summary>
    public const string Played = "Played";

    /// <summary>1 while all game sound is off.</summary>
    public const string AudioIsMuted = "AudioIsMuted";

    /// <summary>
    /// Adds to an integer key, read-modify-write: the stored value (0 when absent) plus
    /// <paramref name="amount"/>, as <see cref="Sum"/> gives it.
    /// </summary>
    public static void Add(IPreferenceStore store, string key, int amount) =>
        store.SetInt(key, Sum(store.GetInt(key, 0), amount));

    /// <summary>
    /// A stored number plus an amount. There is no upper limit but the integer's own: a sum beyond it
    /// stays at <see cref="int.MaxValue"/> (or <see cref="int.MinValue"/>) instead of wrapping round to the other sign.
    /// </summary>
    public static int Sum(int stored, int amount) => (int)Math.Clamp((long)stored + amount, int.MinValue, int.MaxValue);

    /// <summary>The progress key of a category.</summary>
    public static string Progress(Category category) => Categories.Of(category).SaveKey;
}
