/*
 * Keeps preferences in one dictionary of boxed values, whose runtime type serves as the key's
 * kind: a setter replaces whatever the key held, and a getter that finds another type returns the
 * default.
 */
namespace Qirtaly.Platform.Prefs;

/// <summary>A store that lives only as long as the process; tests and tools use it.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// The pattern tests the boxed type and converts nothing: after SetFloat("x", 1f), GetInt("x",
    /// 5) gives 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void Apply(params ReadOnlySpan<PreferenceChange> changes)
    {
        // Changes run in order, so the last one wins when a key is repeated.
        foreach (var change in changes)
        {
            // Null means erase; storing it would leave HasKey true for the erased key.
            if (change.Value is null)
                values.Remove(change.Key);
            else
                values[change.Key] = change.Value;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();
}
