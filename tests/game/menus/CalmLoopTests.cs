using Qirtaly.Menus;

namespace Qirtaly.Tests.Game.Menus;

public sealed class CalmLoopTests
{
    /// <summary>The background piece: 30 to 90 seconds, within full scale, never silent for long, and no click where it loops.</summary>
    [Fact]
    public void The_background_piece_loops_without_a_seam_and_stays_within_full_scale()
    {
        var clip = CalmLoop.Compose();
        Assert.InRange(clip.LengthSeconds, 30f, 90f);
        var s = clip.Samples;
        Assert.True(s.Max(Math.Abs) <= 0.81f);

        float largestStep = 0;
        for (int i = 1; i < s.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep / 2, $"the seam jumps {seam}, the piece at most {largestStep}");

        // Every second has some sound in it: the loop has no gap.
        for (int second = 0; second < (int)clip.LengthSeconds; second++)
        {
            var part = s.AsSpan(second * clip.SampleRate, clip.SampleRate);
            double rms = Math.Sqrt(part.ToArray().Average(v => (double)v * v));
            Assert.True(rms > 0.02, $"second {second} is nearly silent ({rms})");
        }
    }
}
