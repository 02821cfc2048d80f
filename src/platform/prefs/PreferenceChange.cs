namespace Qirtaly.Platform.Prefs;

/// <summary>One change of <see cref="IPreferenceStore.Apply"/>: a key given an integer, a float or a string, or erased.</summary>
public readonly record struct PreferenceChange
{
    private PreferenceChange(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        Value = value;
    }

    public string Key { get; }

    /// <summary>The value written (an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>); null erases the key.</summary>
    public object? Value { get; }

    public static PreferenceChange Int(string key, int value) => new(key, value);

    public static PreferenceChange Float(string key, float value) => new(key, value);

    public static PreferenceChange String(string key, string value) => new(key, value ?? throw new ArgumentNullException(nameof(value)));

    public static PreferenceChange Erase(string key) => new(key, null);
}
