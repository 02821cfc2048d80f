using Qirtaly.Platform.Audio;

namespace Qirtaly.Menus;

/// <summary>
/// The game's background piece: 48 seconds in D minor at 80 beats a minute, sixteen bars that loop.
/// A slow pad holds one chord every two bars, a soft bass marks each bar, a quiet plucked arpeggio
/// moves in eighths, and from the third bar a flute-like line sings a pentatonic tune; a dotted
/// echo ties it together. Everything is made here from sine harmonics, no sound files.
/// </summary>
public static class CalmLoop
{
    public const int SampleRate = 22050;
    public const float Beat = 60f / 80f;
    public const int Bars = 16;
    public const float Seconds = Bars * 4 * Beat;

    private static readonly LoopSynth.Timbre Pad = new([1f, 0.35f, 0.18f, 0.08f], Attack: 1.8f, Release: 2.5f, Decay: 0.05f, Brightness: 1f, DetuneCents: 7f);
    private static readonly LoopSynth.Timbre Bass = new([1f, 0.5f, 0.2f], Attack: 0.08f, Release: 1f, Decay: 0.5f);
    private static readonly LoopSynth.Timbre Pluck = new([1f, 0.45f, 0.12f, 0.05f], Attack: 0.004f, Release: 0.35f, Decay: 3f, Brightness: 0.8f);
    private static readonly LoopSynth.Timbre Flute = new([1f, 0.18f, 0.08f], Attack: 0.07f, Release: 0.7f, Decay: 0.35f, DetuneCents: 4f);

    // Chords of two bars each, as MIDI note numbers: Dm9, B♭maj7, Fmaj7, Cadd9, Dm9, Gm9, B♭maj7, A7sus4.
    private static readonly int[][] Chords =
    [
        [50, 57, 60, 64, 65],
        [46, 53, 57, 62, 65],
        [53, 57, 60, 64],
        [48, 55, 62, 64],
        [50, 57, 60, 64, 65],
        [55, 58, 62, 65, 69],
        [58, 62, 65, 69],
        [57, 62, 64, 67],
    ];

    // One bass note a bar.
    private static readonly int[] BassNotes = [50, 50, 46, 46, 53, 53, 48, 48, 50, 50, 55, 55, 46, 46, 45, 45];

    // The tune: (bar from 0, beat in the bar, MIDI note, length in beats).
    private static readonly (int bar, float beat, int note, float beats)[] Tune =
    [
        (2, 2, 65, 1), (2, 3, 69, 1), (3, 0, 74, 3), (3, 3, 72, 1),
        (4, 0, 69, 2), (4, 2, 67, 1), (4, 3, 69, 1), (5, 0, 72, 4),
        (6, 0, 74, 2), (6, 2, 76, 1), (6, 3, 74, 1), (7, 0, 67, 4),
        (8, 0, 69, 1.5f), (8, 1.5f, 72, 0.5f), (8, 2, 74, 2), (9, 0, 77, 2), (9, 2, 76, 1), (9, 3, 74, 1),
        (10, 0, 74, 2), (10, 2, 70, 1), (10, 3, 69, 1), (11, 0, 67, 3), (11, 3, 69, 1),
        (12, 0, 65, 2), (12, 2, 69, 1), (12, 3, 74, 1), (13, 0, 72, 2), (13, 2, 69, 2),
        (14, 0, 67, 2), (14, 2, 64, 2),
    ];

    // Which chord tone each eighth of a bar plucks (−1 rests).
    private static readonly int[] ArpeggioSteps = [0, 1, 2, 3, -1, 2, 1, -1];

    public static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Renders the piece (a fraction of a second of work; run it off the main thread).</summary>
    public static AudioClip Compose()
    {
        var synth = new LoopSynth(Seconds, SampleRate);
        float bar = 4 * Beat;
        for (int c = 0; c < Chords.Length; c++)
        {
            foreach (int note in Chords[c])
                synth.Add(c * 2 * bar, Frequency(note), 2 * bar - 0.4f, Pad, 0.055f);
        }
        for (int b = 0; b < Bars; b++)
        {
            synth.Add(b * bar, Frequency(BassNotes[b] - 12), bar * 0.9f, Bass, 0.16f);
            var chord = Chords[b / 2];
            for (int e = 0; e < ArpeggioSteps.Length; e++)
            {
                int step = ArpeggioSteps[e];
                if (step < 0)
                    continue;
                int note = chord[Math.Min(step, chord.Length - 1)] + 12;
                synth.Add(b * bar + e * Beat / 2, Frequency(note), Beat * 0.45f, Pluck, 0.045f);
            }
        }
        foreach (var (b, beat, note, beats) in Tune)
            synth.Add(b * bar + beat * Beat, Frequency(note), beats * Beat * 0.92f, Flute, 0.1f);
        synth.Echo(Beat * 1.5f, 0.35f, 0.3f);
        return synth.ToClip("calm loop", 0.8f);
    }
}
