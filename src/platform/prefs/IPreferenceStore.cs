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

    /// <summary>Makes several changes as one: the file holds all of them or, when the write fails, none.</summary>
    void Apply(params ReadOnlySpan<PreferenceChange> changes);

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

    /// <summary>The latest time this run the store's files were taken from under it and made again, if they were.</summary>
    RenewedStore? Renewed => null;

    /// <summary>
    /// Folds what the store's journal holds into its file, so that nothing written so far depends on a file beside
    /// it (the game does after each level's reward).
    /// </summary>
    void Checkpoint()
    {
    }

    /// <summary>
    /// Looks, at most every few seconds, whether the files the store writes are still the ones it opened, and makes
    /// them again from what it holds when they are not. The world calls it at the end of every frame.
    /// </summary>
    void CheckFiles()
    {
    }
}
