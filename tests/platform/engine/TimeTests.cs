/*
 * Checks how timed calls, sequences and the clock behave as frames pass, with time running and
 * with the time scale at zero. Small behaviours schedule calls from their frame hook, and Recorder
 * objects run enumerator sequences that write to a shared journal. Each test starts a host, steps
 * it by a number of frames of 1/60 s, and compares frame numbers or counts. Game time moves by the
 * scaled frame length, so setting TimeScale between steps decides which waits can fall due.
 */
using System.Collections;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;

namespace Qirtaly.Tests.Platform.Engine;

public sealed class TimeTests
{
    /// <summary>Schedules from inside a frame hook, as game code does.</summary>
    private sealed class Scheduler : Behaviour
    {
        public List<long> Fired { get; } = [];
        public long ScheduleAtFrame { get; set; } = 1;
        public float Delay { get; set; }

        protected override void OnFrame()
        {
            // The equality holds in one frame only, so the call is scheduled once and Fired should
            // end up with a single entry.
            if (Time.Frame == ScheduleAtFrame)
                CallLater(nameof(Fire), Delay);
        }

        /// <summary>
        /// CallLater finds this private method by its name at run time, so nothing calls it
        /// directly. It records the frame in which it ran, not the time.
        /// </summary>
        private void Fire() => Fired.Add(Time.Frame);
    }

    public static TheoryData<float, long> Delays => new()
    {
        { 0f, 1 },                              // later in the same frame
        { HeadlessHost.DefaultFrameSeconds, 2 }, // one frame's worth: the next frame
        { 0.1f, 7 },                            // 6 frames of 1/60 s
        { 1f, 61 },
    };

    /// <summary>
    /// The call is scheduled in frame 1, so a delay of n frames fires in frame 1 + n: 0.1 s is 6
    /// frames and gives 7, 1 s is 60 and gives 61. Eighty steps go past the longest case, and
    /// comparing the whole list also catches a call that fires twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Delays))]
    public void A_timed_call_fires_in_the_first_frame_whose_game_time_reaches_it(float delay, long expectedFrame)
    {
        Scheduler s = null!;
        var host = Worlds.Start(w => s = w.CreateObject("s").Add(new Scheduler { Delay = delay }));
        host.Step(80);
        Assert.Equal([expectedFrame], s.Fired);
    }

    /// <summary>Schedules the same call every frame, as a step does that repeats while a state lasts.</summary>
    private sealed class EveryFrame : Behaviour
    {
        public int Fired { get; private set; }

        /// <summary>
        /// With time frozen, each frame asks for the same method at the same due time, and those
        /// requests collapse into one. With time running, the due time moves on each frame and the
        /// requests stay apart.
        /// </summary>
        protected override void OnFrame() => CallLater(nameof(Fire), 3f);

        private void Fire() => Fired++;
    }

    [Fact]
    public void A_call_asked_for_every_frame_is_pending_once_while_time_stands_still_and_runs_once_a_frame_when_it_runs()
    {
        EveryFrame e = null!;
        var host = Worlds.Start(w => e = w.CreateObject("e").Add(new EveryFrame()));
        host.World.Time.TimeScale = 0;
        host.Step(600); // ten paused seconds
        Assert.Equal(1, host.World.TimedCalls.Count);
        Assert.Equal(0, e.Fired);

        host.World.Time.TimeScale = 1;
        host.Step(180); // the call asked for while frozen falls due 3 s after time runs again
        Assert.Equal(1, e.Fired);
        // The first running frame asked for a call 1/60 s after the frozen one, the next another
        // 1/60 s later, so each further frame releases one: 1 + 60 = 61. The pending count settles
        // near 180, which is 3 s of frames, and the range allows one either way for rounding.
        host.Step(60);
        Assert.Equal(61, e.Fired);
        Assert.InRange(host.World.TimedCalls.Count, 179, 181);
    }

    [Fact]
    public void Time_scale_zero_freezes_timed_calls_waits_and_game_time_but_not_real_time()
    {
        Scheduler s = null!;
        Recorder r = null!;
        var journal = new List<string>();
        var host = Worlds.Start(w =>
        {
            s = w.CreateObject("s").Add(new Scheduler { Delay = 0.5f });
            r = w.CreateObject("r").Add(new Recorder { Journal = journal, Label = "r" });
        });
        host.Step(); // schedules at frame 1, due at 0.5 s
        // Started after frame 1 and before the freeze, so the wait has begun but has 0.25 s of
        // game time left when the clock stops.
        r.StartSequence(r.WaitThen(0.25f));
        var world = host.World;
        world.Time.TimeScale = 0;
        double frozenAt = world.Time.Now;
        // These 120 frames are two real seconds; with the frame before them the unscaled clock
        // reads 121/60, just over 2.
        host.Step(120);

        Assert.Empty(s.Fired);
        Assert.DoesNotContain(journal, l => l.StartsWith("waited", StringComparison.Ordinal));
        Assert.Equal(frozenAt, world.Time.Now);
        Assert.Equal(0f, world.Time.Delta);
        Assert.True(world.Time.UnscaledNow > 2);

        world.Time.TimeScale = 1;
        // Thirty frames add 0.5 s of game time, exactly the delay counted from frame 1, so a
        // shorter run would end before the call fell due.
        host.Step(30);
        Assert.Single(s.Fired);
        Assert.Contains(journal, l => l.StartsWith("waited", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sequence_runs_its_first_step_at_once_and_then_one_step_per_frame()
    {
        var journal = new List<string>();
        Recorder r = null!;
        var host = Worlds.Start(w => r = w.CreateObject("r").Add(new Recorder { Journal = journal, Label = "r" }));
        host.Step(); // frame 1
        journal.Clear();
        // StartSequence runs the body up to its first yield before returning, so tick 0 is in the
        // journal with frame 1 before another Step. Ticks 1 and 2 follow in frames 2 and 3, and
        // the spare steps show that nothing comes after them.
        r.StartSequence(r.Ticks(3));
        Assert.Equal(["tick r 0 1"], journal);
        host.Step(5);
        Assert.Equal(["tick r 0 1", "tick r 1 2", "tick r 2 3"], journal.Where(l => l.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_frame_waits_still_step_while_paused_so_fades_driven_by_frame_time_stand_still()
    {
        var alphas = new List<float>();
        Recorder r = null!;
        var host = Worlds.Start(w => r = w.CreateObject("r").Add(new Recorder()));
        host.World.Time.TimeScale = 0;
        r.StartSequence(Fade(r, alphas));
        host.Step(10);
        // One value is added at the start and one in each of the ten steps. All are 0 because
        // Delta is 0 while paused, though the sequence itself keeps resuming.
        Assert.Equal(11, alphas.Count);
        Assert.All(alphas, a => Assert.Equal(0f, a));
    }

    private static IEnumerator Fade(Behaviour b, List<float> alphas)
    {
        float alpha = 0;
        // At normal speed each pass adds (1/60) / 0.5 = 1/30, so the fade takes about 30 frames.
        // While paused alpha never grows, and only the yield keeps the loop from spinning forever
        // within one frame.
        while (alpha < 1)
        {
            alpha += b.Time.Delta / 0.5f;
            alphas.Add(alpha);
            yield return null;
        }
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_before_the_outer_one_goes_on()
    {
        var journal = new List<string>();
        Recorder r = null!;
        var host = Worlds.Start(w => r = w.CreateObject("r").Add(new Recorder { Journal = journal, Label = "r" }));
        host.Step();
        journal.Clear();
        // The inner sequence takes its first step in the same frame as the outer one, so tick 0
        // carries frame 1. Its end is reached one frame after its last tick, which is why the
        // outer sequence goes on in frame 3.
        r.StartSequence(Outer(r, journal));
        host.Step(5);
        Assert.Equal(["outer 1", "tick r 0 1", "tick r 1 2", "outer after 3"], journal.Where(l => !l.StartsWith("frame", StringComparison.Ordinal)));
    }

    private static IEnumerator Outer(Recorder r, List<string> journal)
    {
        journal.Add($"outer {r.Time.Frame}");
        yield return r.Ticks(2);
        journal.Add($"outer after {r.Time.Frame}");
    }

    /// <summary>
    /// The exception must come from CallLater itself: no Step follows, so a check made only when
    /// the call fell due would not be seen here.
    /// </summary>
    [Fact]
    public void A_call_later_of_a_missing_method_fails_at_once_with_its_name()
    {
        Recorder r = null!;
        Worlds.Start(w => r = w.CreateObject("r").Add(new Recorder()));
        var ex = Assert.Throws<MissingMethodException>(() => r.CallLater("NoSuchMethod", 1));
        Assert.Contains("NoSuchMethod", ex.Message);
    }
}
