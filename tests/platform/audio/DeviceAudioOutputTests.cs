/*
 * Tests DeviceAudioOutput along two paths. With mixing: false the test itself pulls samples
 * through Mix, so positions and levels can be checked sample by sample with no device or timing
 * involved. Without it, the output writes to a FakeDevice from its own thread, while the test
 * flips the device's flags and polls with Await until the output has reacted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Qirtaly.Platform.Audio;

namespace Qirtaly.Tests.Platform.Audio;

/// <summary>The game's own mixer, and its sound thread with devices that come and go.</summary>
public sealed class DeviceAudioOutputTests
{
    private static AudioClip Clip(int rate, params float[] samples) => new("clip", samples, rate);

    private static float[] Constant(int length, float value) => Enumerable.Repeat(value, length).ToArray();

    /// <summary>
    /// Each call carries on where the last one stopped, so the order and the sizes of the calls
    /// decide which samples a test sees.
    /// </summary>
    private static short[] Mix(DeviceAudioOutput output, int samples)
    {
        var pcm = new short[samples];
        output.Mix(pcm);
        return pcm;
    }

    private static float Level(short sample) => sample / (float)short.MaxValue;

    [Fact]
    public void A_clip_plays_at_its_volume_and_the_master_volume_to_its_end_once()
    {
        using var output = new DeviceAudioOutput(() => null, mixing: false);
        var source = new AudioSource();
        output.SetMasterVolume(0.5f);
        output.Play(source, Clip(44100, Constant(700, 0.8f)), 0.5f, loop: false);

        var first = Mix(output, 512);
        // Clip 0.8 × source volume 0.5 × master volume 0.5 = 0.2.
        Assert.All(first, s => Assert.Equal(0.2f, Level(s), 0.001f));
        var second = Mix(output, 512);
        // 700 samples: 188 more, then silence, and the clip no longer plays.
        Assert.Equal(0.2f, Level(second[187]), 0.001f);
        Assert.Equal(0, second[188]);
        Assert.False(output.IsPlaying(source));
    }

    [Fact]
    public void A_looping_clip_goes_from_its_last_sample_back_to_its_first()
    {
        using var output = new DeviceAudioOutput(() => null, mixing: false);
        var samples = Enumerable.Range(0, 300).Select(i => i / 1000f).ToArray();
        output.Play(new AudioSource(), Clip(44100, samples), 1f, loop: true);

        var pcm = Mix(output, 700);
        Assert.Equal(0.299f, Level(pcm[299]), 0.001f);
        Assert.Equal(0f, Level(pcm[300]), 0.001f);
        // Output sample 699 is two whole rounds of 300 plus 99, so it plays clip sample 99, which
        // is 0.099.
        Assert.Equal(0.099f, Level(pcm[699]), 0.001f);
    }

    [Fact]
    public void A_clip_at_half_the_rate_is_stepped_through_at_its_own_pace_between_its_samples()
    {
        using var output = new DeviceAudioOutput(() => null, mixing: false);
        output.Play(new AudioSource(), Clip(22050, 0f, 0.4f, 0.8f, 0.4f), 1f, loop: false);

        var pcm = Mix(output, 10);
        // 22050 / 44100 moves half a clip sample per output sample. Output 1 lies midway between 0
        // and 0.4, giving 0.2. Output 7 lies at 3.5, past the last sample with none to blend
        // towards, so it holds 0.4; output 8 reaches the end at 4 and is silent.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 0.6f, 0.4f, 0.4f, 0f, 0f], pcm.Select(Level).Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void A_paused_clip_holds_its_place_and_goes_on_from_it_and_sounds_add_up_within_full_scale()
    {
        using var output = new DeviceAudioOutput(() => null, mixing: false);
        var music = new AudioSource();
        var click = new AudioSource();
        output.Play(music, Clip(44100, Enumerable.Range(0, 100).Select(i => i / 100f).ToArray()), 1f, loop: false);
        // Plays 0.00 to 0.09, so the first sample after the pause must be 0.10. Had the position
        // moved on during the ten silent samples, it would be 0.20.
        Mix(output, 10);
        output.Pause(music);
        Assert.False(output.IsPlaying(music));
        Assert.All(Mix(output, 10), s => Assert.Equal(0, s));
        output.Resume(music);
        Assert.Equal(0.10f, Level(Mix(output, 1)[0]), 0.001f);

        output.Play(click, Clip(44100, Constant(10, 0.95f)), 1f, loop: false);
        // 0.11 + 0.95 is past full scale: held at full scale, not wrapped round.
        Assert.Equal(short.MaxValue, Mix(output, 1)[0]);
        output.Stop(music);
        // The click has played one of its ten samples, so with the music stopped its second is
        // heard alone at 0.95.
        Assert.Equal(0.95f, Level(Mix(output, 1)[0]), 0.001f);
    }

    /// <summary>A device that keeps what it is given, and can be made to fail or to stop answering.</summary>
    private sealed class FakeDevice(string name) : ISoundDevice
    {
        public string Name { get; } = name;

        /// <summary>
        /// Counted on the writing thread and polled by the test, hence the interlocked increment.
        /// </summary>
        public int Blocks;

        /// <summary>
        /// Volatile, like the two flags below, because one thread sets it and another reads it.
        /// </summary>
        public volatile bool Gone;

        public volatile bool Hangs;

        public volatile bool Closed;

        public readonly ConcurrentQueue<short[]> Written = new();

        public bool Write(ReadOnlySpan<short> samples)
        {
            // Tested before Gone, so a hanging device never gets as far as reporting a failure.
            if (Hangs)
                Thread.Sleep(Timeout.Infinite);
            if (Gone)
                return false;
            // The span cannot outlive the call, so its samples are copied. The block is queued
            // before Blocks goes up, so a test that has seen the count finds the blocks in
            // Written.
            Written.Enqueue(samples.ToArray());
            Interlocked.Increment(ref Blocks);
            // At the pace a device takes sound.
            Thread.Sleep(TimeSpan.FromSeconds((double)samples.Length / DeviceAudioOutput.SampleRate));
            return true;
        }

        public void Dispose() => Closed = true;
    }

    /// <summary>
    /// Polls every 10 ms and fails the test after 20 s, naming what did not happen.
    /// </summary>
    private static void Await(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), $"never: {what}");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void A_device_that_goes_away_is_let_go_and_the_next_one_found_plays_the_music_on()
    {
        var first = new FakeDevice("first");
        var second = new FakeDevice("second");
        int opened = 0;
        // At the start the first device; when it is gone, nothing at the first try, then the second.
        var devices = new[] { first, null, second };
        // Each call takes the next entry of the array; past its end the answer is null, meaning no
        // device.
        using var output = new DeviceAudioOutput(() => opened < devices.Length ? devices[opened++] : null);
        var music = new AudioSource();
        // The clip lasts one second, so it loops to be still playing however long the change of
        // device takes.
        output.Play(music, Clip(44100, Constant(44100, 0.5f)), 1f, loop: true);
        Await(() => first.Blocks >= 3, "the first device plays");
        Assert.True(output.IsAvailable);
        Assert.Equal("first", output.DeviceName);

        first.Gone = true;
        Await(() => !output.IsAvailable, "the output notices the device is gone");
        // The opening of the first device is not counted: its loss makes 1, and the second device
        // makes 2.
        Assert.Equal(1, output.Changes);
        // Waited for separately, so the test does not rely on the device being closed by the time
        // IsAvailable turns false.
        Await(() => first.Closed, "the gone device is closed");
        // The music still plays, in silence, while there is no device.
        Assert.True(output.IsPlaying(music));

        Await(() => second.Blocks >= 3, "the next device found plays");
        Assert.True(output.IsAvailable);
        Assert.Equal(2, output.Changes);
        Assert.Equal("second", output.DeviceName);
        // Blocks alone would also count silence, so a non-zero sample is looked for to show that
        // the music went on.
        Assert.Contains(second.Written, block => block.Any(s => s != 0));
    }

    [Fact]
    public void Closing_returns_even_when_the_device_never_answers_again()
    {
        var stuck = new FakeDevice("stuck");
        // No using here: Dispose is what is being tested, and it has to run on a thread the test
        // can give up on.
        var output = new DeviceAudioOutput(() => stuck);
        Await(() => stuck.Blocks >= 2, "the device plays");
        stuck.Hangs = true;
        // Gives the sound thread time to finish its current block and enter the Write that never
        // returns.
        Thread.Sleep(100);

        // It waits a short while for the sound thread, then leaves it behind.
        var closed = new ManualResetEventSlim();
        // A background thread, so a Dispose that hangs fails the test without keeping the process
        // alive.
        new Thread(() =>
        {
            output.Dispose();
            closed.Set();
        }) { IsBackground = true }.Start();
        Assert.True(closed.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken), "closing waited on a device that never answers");
        Assert.False(output.IsAvailable);
    }
}
