using Qirtaly.Platform.Audio;

namespace Qirtaly.Tests.Platform.Audio;

public sealed class LoopSynthTests
{
    private static readonly LoopSynth.Timbre Bell = new([1f, 0.5f, 0.2f], Attack: 0.01f, Release: 0.2f, Decay: 2f, DetuneCents: 5f);

    private static float[] Render(float toneStart, bool echo)
    {
        var synth = new LoopSynth(1f, 8000);
        synth.Add(toneStart, 440, 0.4f, Bell, 0.5f);
        if (echo)
            synth.Echo(0.3f, 0.5f, 0.6f);
        return synth.ToClip("t", 0.8f).Samples;
    }

    /// <summary>
    /// A tone near the end of the loop rings on at its start: the loop is the same piece as with the tone
    /// early, only turned round. Nothing is cut at the seam, neither the tone nor its echoes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_rings_past_the_end_of_the_loop_goes_on_at_its_start(bool echo)
    {
        var late = Render(0.8f, echo);  // sounds 0.8 … 1.4 s, so 0.4 s of it comes round
        var early = Render(0.3f, echo); // the same, half a loop earlier
        int half = late.Length / 2;
        double worst = 0;
        for (int i = 0; i < late.Length; i++)
            worst = Math.Max(worst, Math.Abs(late[i] - early[(i + half) % late.Length]));
        Assert.True(worst < 1e-3, $"the loops differ by {worst}");
        Assert.True(late[..800].Max(Math.Abs) > 0.1f, "nothing came round to the start");
    }

    /// <summary>
    /// The echoes, against their sum worked out sample by sample: each repeat one delay after the last and
    /// the feedback as loud, the first at the wet level, carried round the loop. A tone near the end of the
    /// loop, a delay past half of it, a feedback near 1 and none.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, 0.5f, 0.6f)]
    [InlineData(0.85f, 0.3f, 0.5f, 0.6f)]
    [InlineData(0.5f, 0.7f, 0.35f, 0.3f)]
    [InlineData(0.1f, 0.125f, 0.9f, 0.5f)]
    [InlineData(0.6f, 0.4f, 0f, 1f)]
    public void Each_echo_comes_a_delay_after_the_last_as_loud_as_the_feedback_says(float toneStart, float delay, float feedback, float wet)
    {
        const int rate = 2000;
        LoopSynth Tone()
        {
            var synth = new LoopSynth(1f, rate);
            synth.Add(toneStart, 300, 0.1f, Bell, 0.5f);
            return synth;
        }
        var dry = Tone().ToClip("dry", 1f).Samples;
        var echoed = Tone();
        echoed.Echo(delay, feedback, wet);
        var got = echoed.ToClip("echoed", 1f).Samples;

        int n = dry.Length, d = (int)(delay * rate);
        var expected = new double[n];
        for (int i = 0; i < n; i++)
        {
            double sum = dry[i], level = wet;
            for (int k = 1; level > 1e-9; k++, level *= feedback)
                sum += level * dry[((i - k * d) % n + n) % n];
            expected[i] = sum;
        }
        double peak = expected.Max(Math.Abs);
        for (int i = 0; i < n; i++)
            Assert.True(Math.Abs(got[i] - expected[i] / peak) < 1e-4, $"sample {i}: {got[i]}, expected {expected[i] / peak}");
    }

    [Fact]
    public void The_finished_loop_peaks_where_asked()
    {
        var samples = Render(0.2f, echo: true);
        Assert.Equal(0.8f, samples.Max(Math.Abs), 4);
    }
}
