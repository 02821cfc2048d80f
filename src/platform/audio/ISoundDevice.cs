namespace Qirtaly.Platform.Audio;

/// <summary>
/// Where mixed sound is played: mono 16-bit samples at <see cref="DeviceAudioOutput.SampleRate"/>. Used
/// only from the output's own sound thread.
/// </summary>
public interface ISoundDevice : IDisposable
{
    /// <summary>What it is, for the log ("PulseAudio", "ALSA").</summary>
    string Name { get; }

    /// <summary>
    /// Queues the samples, waiting while the device's buffer is full (which keeps the mixer in step with
    /// the sound heard). False when the device went away (the sound server stopped, the card was taken out).
    /// </summary>
    bool Write(ReadOnlySpan<short> samples);
}
