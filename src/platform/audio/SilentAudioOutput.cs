/*
 * Times sounds on a real-time stopwatch, without playing any: Play stores an end time, Pause swaps
 * it for the time left, and IsPlaying compares it with the clock.
 */
namespace Qirtaly.Platform.Audio;

/// <summary>No sound device: everything plays silently, and a sound counts as playing for its length.</summary>
public class SilentAudioOutput : IAudioOutput
{
    /// <summary>
    /// pausedLeft is -1 while the sound runs, and zero or more seconds while it is paused.
    /// </summary>
    private readonly Dictionary<AudioSource, (double end, double pausedLeft, bool loop)> playing = [];
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public virtual bool IsAvailable => false;

    private double Now => clock.Elapsed.TotalSeconds;

    public virtual void Play(AudioSource source, AudioClip clip, float volume, bool loop) =>
        playing[source] = (Now + clip.LengthSeconds, -1, loop);

    public virtual void Pause(AudioSource source)
    {
        // A repeated pause must not recompute the rest: a 10 s sound paused at 4 s keeps 6, not 3
        // at 7 s.
        if (playing.TryGetValue(source, out var p) && p.pausedLeft < 0)
            playing[source] = (p.end, Math.Max(0, p.end - Now), p.loop);
    }

    public virtual void Resume(AudioSource source)
    {
        if (playing.TryGetValue(source, out var p) && p.pausedLeft >= 0)
            playing[source] = (Now + p.pausedLeft, -1, p.loop);
    }

    public virtual void Stop(AudioSource source) => playing.Remove(source);

    /// <summary>
    /// A looping sound ignores its end time, so only Pause or Stop silences it.
    /// </summary>
    public virtual bool IsPlaying(AudioSource source) =>
        playing.TryGetValue(source, out var p) && p.pausedLeft < 0 && (p.loop || p.end > Now);

    public virtual void SetMasterVolume(float volume)
    {
    }

    public virtual void Update()
    {
    }
}
