namespace Qirtaly.Platform.Audio;

/// <summary>A sound: mono samples from −1 to 1 at a sample rate, made by our own code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
