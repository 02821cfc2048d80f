namespace Qirtaly.Platform.Prefs;

/// <summary>
/// The preference store cannot be used at all: its folder is not writable, another running copy of the game
/// holds it, or the disk refuses it. The message names the file and says what the player can do; the game
/// prints it and stops.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message)
        : base(message)
    {
    }

    public PreferenceStoreException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
