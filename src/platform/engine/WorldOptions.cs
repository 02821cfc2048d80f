using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;

namespace Qirtaly.Platform.Engine;

/// <summary>What a world is made with: the platform services it hands to the game.</summary>
public sealed class WorldOptions
{
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();

    public StoragePaths Storage { get; init; } = StoragePaths.ForTests();

    public IAudioOutput AudioOutput { get; init; } = new SilentAudioOutput();

    public ILinkOpener LinkOpener { get; init; } = new RecordingLinkOpener();

    public TextWriter? LogSink { get; init; }

    /// <summary>A log made earlier (start-up writes to it before the world exists); else one on <see cref="LogSink"/>.</summary>
    public Log? Log { get; init; }

    /// <summary>Seed of the device's random generator; null picks one from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The local date and time of the calendar (the machine's clock unless a test sets one).</summary>
    public Func<DateTime> Now { get; init; } = () => DateTime.Now;
}
