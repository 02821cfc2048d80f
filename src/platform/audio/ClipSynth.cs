namespace Qirtaly.Platform.Audio;

/// <summary>Makes the game's sounds from simple waves at start-up, so no sound files ship with it.</summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Noise,
    }

    /// <summary>One note: a wave at a frequency (gliding to <paramref name="endFrequency"/>), with a quick attack and an exponential decay.</summary>
    public static float[] Note(float frequency, float seconds, Wave wave = Wave.Sine, float volume = 0.5f, float? endFrequency = null, float attack = 0.005f, float decay = 6f, int seed = 1)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var random = new Random(seed);
        double phase = 0;
        float f1 = endFrequency ?? frequency;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = frequency + (f1 - frequency) * (i / (float)n);
            phase += f / SampleRate;
            double p = phase - Math.Floor(phase);
            float v = wave switch
            {
                Wave.Sine => MathF.Sin((float)(p * 2 * Math.PI)),
                Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
                Wave.Square => p < 0.5 ? 1f : -1f,
                _ => (float)(random.NextDouble() * 2 - 1),
            };
            float envelope = (t < attack ? t / attack : 1f) * MathF.Exp(-decay * t);
            // A short fade at the very end so the sound never clicks off.
            float tail = Math.Min(1f, (n - i) / (SampleRate * 0.004f));
            samples[i] = v * envelope * tail * volume;
        }
        return samples;
    }

    /// <summary>Plays the parts one after another, each starting at its offset in seconds, summed where they overlap.</summary>
    public static float[] Sequence(params (float offset, float[] samples)[] parts)
    {
        int length = 0;
        foreach (var (offset, s) in parts)
            length = Math.Max(length, (int)(offset * SampleRate) + s.Length);
        var mix = new float[length];
        foreach (var (offset, s) in parts)
        {
            int start = (int)(offset * SampleRate);
            for (int i = 0; i < s.Length; i++)
                mix[start + i] += s[i];
        }
        for (int i = 0; i < mix.Length; i++)
            mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}
