namespace Qirtaly.Platform.Audio.Devices;

/// <summary>The sound devices of the machine the game runs on, tried in the order a desktop expects.</summary>
public static class SoundDevices
{
    /// <summary>
    /// The first device that opens, or null: on Linux the sound server (PulseAudio, or PipeWire speaking
    /// its protocol), else ALSA's default device; on Windows the wave-out device.
    /// <paramref name="name"/> is how the sound server lists the game.
    /// </summary>
    public static ISoundDevice? Open(string name, int sampleRate)
    {
        if (OperatingSystem.IsWindows())
            return WaveOutDevice.Open(sampleRate, DeviceAudioOutput.BlockSamples);
        return (ISoundDevice?)PulseAudioDevice.Open(name, sampleRate) ?? AlsaDevice.Open(sampleRate);
    }
}
