namespace Qirtaly.Platform.Prefs;

/// <summary>The game's key-value store of integers, floats and strings, surviving restarts.</summary>
/// <remarks>
/// A key holds one kind of value at a time: reading it as another kind gives the default, as if it were absent,
/// and writing it as another kind replaces it. Keys are compared ordinally (case matters).
/// </remarks>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>Writes several integers as one change: the file holds all of them or, when the write fails, none.</summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> entries);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>Why the latest writes are not in the store's file yet; null while everything written is saved.</summary>
    SaveFailure? SaveFailure => null;

    /// <summary>The unusable file this store moved aside when it opened, if it did.</summary>
    MovedAsideStore? MovedAside => null;
}
