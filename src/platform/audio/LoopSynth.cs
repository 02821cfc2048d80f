namespace Qirtaly.Platform.Audio;

/// <summary>
/// Makes a piece that loops: tones laid on a timeline of a fixed length, mixed in place. Whatever rings
/// past the end of the timeline (a tone's release, an echo) goes on at its start, so the loop has no
/// seam. Mono, at the sample rate given; the composition is the caller's.
/// </summary>
public sealed class LoopSynth
{
    private readonly float[] mix;

    public LoopSynth(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        SampleRate = sampleRate;
        mix = new float[(int)MathF.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    public int Length => mix.Length;

    public float Seconds => mix.Length / (float)SampleRate;

    /// <summary>The sound of a tone: its harmonics and envelope.</summary>
    /// <param name="Harmonics">Amplitude of each harmonic, the fundamental first.</param>
    /// <param name="Attack">Seconds to rise to full level (a raised-cosine rise, so it never clicks).</param>
    /// <param name="Release">Seconds to fade out after the tone's length.</param>
    /// <param name="Decay">Exponential decay per second of the fundamental while the tone sounds; 0 holds it.</param>
    /// <param name="Brightness">How much faster each higher harmonic decays than the one below, as a fraction of <paramref name="Decay"/>.</param>
    /// <param name="DetuneCents">A second oscillator per harmonic this far above, for a slow chorus; 0 for none.</param>
    public sealed record Timbre(float[] Harmonics, float Attack, float Release, float Decay = 0f, float Brightness = 0.5f, float DetuneCents = 0f);

    /// <summary>Adds a tone starting at <paramref name="start"/> seconds, sounding for <paramref name="seconds"/> and then released.</summary>
    public void Add(float start, float frequency, float seconds, Timbre timbre, float volume)
    {
        int n = mix.Length;
        int sounding = Math.Max(1, (int)(seconds * SampleRate));
        int attack = Math.Max(1, (int)(timbre.Attack * SampleRate));
        int release = Math.Max(1, (int)(timbre.Release * SampleRate));
        int total = Math.Min(sounding + release, n); // a tone never overlaps itself round the loop

        // One turning phasor per oscillator instead of a sine per sample; renormalised now and then so
        // it keeps its length. A detuned timbre has a second oscillator per harmonic, started out of phase.
        int perHarmonic = timbre.DetuneCents != 0 ? 2 : 1;
        var oscillators = new List<(double cos, double sin, double amplitude, double fall)>();
        for (int h = 0; h < timbre.Harmonics.Length; h++)
        {
            double fall = Math.Exp(-timbre.Decay * (1 + timbre.Brightness * h) / SampleRate);
            for (int o = 0; o < perHarmonic; o++)
            {
                double f = frequency * (h + 1) * (o == 0 ? 1 : Math.Pow(2, timbre.DetuneCents / 1200.0));
                if (timbre.Harmonics[h] != 0 && f < SampleRate / 2.0)
                    oscillators.Add((Math.Cos(2 * Math.PI * f / SampleRate), Math.Sin(2 * Math.PI * f / SampleRate), timbre.Harmonics[h] / perHarmonic, fall));
            }
        }
        int count = oscillators.Count;
        var re = new double[count];
        var im = new double[count];
        var level = new double[count];
        var turnCos = new double[count];
        var turnSin = new double[count];
        var falls = new double[count];
        for (int k = 0; k < count; k++)
        {
            double phase = k % perHarmonic * 0.7;
            re[k] = Math.Cos(phase);
            im[k] = Math.Sin(phase);
            (turnCos[k], turnSin[k], level[k], falls[k]) = oscillators[k];
        }

        int at = ((int)MathF.Round(start * SampleRate) % n + n) % n;
        for (int i = 0; i < total; i++)
        {
            double e = i < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * i / attack) : 1;
            if (i >= sounding)
                e *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - sounding) / release);
            double sum = 0;
            for (int k = 0; k < count; k++)
            {
                sum += im[k] * level[k];
                double r = re[k] * turnCos[k] - im[k] * turnSin[k];
                im[k] = im[k] * turnCos[k] + re[k] * turnSin[k];
                re[k] = r;
                level[k] *= falls[k];
            }
            mix[at] += (float)(sum * e * volume);
            if ((i & 4095) == 4095)
            {
                for (int k = 0; k < count; k++)
                {
                    double norm = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                    re[k] /= norm;
                    im[k] /= norm;
                }
            }
            if (++at == n)
                at = 0;
        }
    }

    /// <summary>
    /// Adds echoes of everything so far: each repeat <paramref name="delaySeconds"/> after the last and
    /// <paramref name="feedback"/> as loud, the first at <paramref name="wet"/>. The repeats wrap round the loop.
    /// </summary>
    public void Echo(float delaySeconds, float feedback, float wet)
    {
        if (feedback is < 0 or >= 1)
            throw new ArgumentOutOfRangeException(nameof(feedback), "An echo's feedback is at least 0 and below 1.");
        int n = mix.Length;
        int d = Math.Clamp((int)(delaySeconds * SampleRate), 1, n - 1);
        // Worked in place, with a buffer of one delay beside it rather than a second copy of the whole loop
        // (megabytes for a piece of a minute, left behind for the collector). With the comb
        // y[i] = mix[i] + feedback × y[i − d], round the loop, the repeats are y[i − d], so the mix with its
        // echoes is y[i] + (wet − feedback) × y[i − d].
        var last = new float[d];
        // The comb's last delay of the loop first, carried round the loop until the repeats fall below a
        // hundred-thousandth, in a ring of one delay: so the first delay of the loop finds what came before it.
        int repeats = feedback == 0 ? 1 : (int)Math.Ceiling(Math.Log(1e-5) / Math.Log(feedback));
        int passes = 1 + (int)Math.Ceiling(repeats * (double)d / n);
        int oldest = 0;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                last[oldest] = mix[i] + feedback * last[oldest];
                if (++oldest == d)
                    oldest = 0;
            }
        }
        // The comb in place: the first delay from the ring (y[n − d] is at the ring's oldest), the rest from itself.
        for (int i = 0; i < d; i++)
            mix[i] += feedback * last[(oldest + i) % d];
        for (int i = d; i < n; i++)
            mix[i] += feedback * mix[i - d];
        // Then the mix from the comb, from the end back, so that y[i − d] is still the comb's; the first delay
        // reads the loop's last, kept aside before it is written.
        mix.AsSpan(n - d).CopyTo(last);
        float gain = wet - feedback;
        for (int i = n - 1; i >= d; i--)
            mix[i] += gain * mix[i - d];
        for (int i = 0; i < d; i++)
            mix[i] += gain * last[i];
    }

    /// <summary>The finished samples, scaled so the loudest is at <paramref name="peak"/>. The clip takes the samples over, so add nothing after this.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0;
        foreach (float v in mix)
            max = Math.Max(max, Math.Abs(v));
        float scale = max > 0 ? peak / max : 0;
        for (int i = 0; i < mix.Length; i++)
            mix[i] *= scale;
        return new AudioClip(name, mix, SampleRate);
    }
}
