using Qirtaly.Level;
using Qirtaly.Platform.Prefs;

namespace Qirtaly.Bench;

/// <summary>What the game's benchmarks share.</summary>
internal static class Bench
{
    /// <summary>A store on which the menu never opens the rate prompt.</summary>
    public static MemoryPreferenceStore NoRatePrompt()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.Rate, 0);
        return store;
    }
}
