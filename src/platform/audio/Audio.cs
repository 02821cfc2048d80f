using Qirtaly.Platform.Engine;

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

/// <summary>Plays a clip. Game time does not affect sound: pausing the game pauses only what the game pauses.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying => World.Audio.IsPlaying(this);

    public void Play() => World.Audio.Play(this);

    public void Pause() => World.Audio.Pause(this);

    /// <summary>Goes on from where a pause left off.</summary>
    public void Resume() => World.Audio.Resume(this);

    public void Stop() => World.Audio.Stop(this);
}

/// <summary>An ear in the scene. Sound is heard while at least one listener is enabled (or the scene has none).</summary>
public sealed class AudioListener : Component
{
    public bool Enabled { get; set; } = true;
}

/// <summary>Where sound goes: a sound card, nothing, or a record for tests.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>The volume everything is heard at, 0 … 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame, for outputs that stream.</summary>
    void Update();
}

/// <summary>No sound device: everything plays silently, and a sound counts as playing for its length.</summary>
public class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<AudioSource, (double end, double pausedLeft, bool loop)> playing = [];
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public virtual bool IsAvailable => false;

    private double Now => clock.Elapsed.TotalSeconds;

    public virtual void Play(AudioSource source, AudioClip clip, float volume, bool loop) =>
        playing[source] = (Now + clip.LengthSeconds, -1, loop);

    public virtual void Pause(AudioSource source)
    {
        if (playing.TryGetValue(source, out var p) && p.pausedLeft < 0)
            playing[source] = (p.end, Math.Max(0, p.end - Now), p.loop);
    }

    public virtual void Resume(AudioSource source)
    {
        if (playing.TryGetValue(source, out var p) && p.pausedLeft >= 0)
            playing[source] = (Now + p.pausedLeft, -1, p.loop);
    }

    public virtual void Stop(AudioSource source) => playing.Remove(source);

    public virtual bool IsPlaying(AudioSource source) =>
        playing.TryGetValue(source, out var p) && p.pausedLeft < 0 && (p.loop || p.end > Now);

    public virtual void SetMasterVolume(float volume)
    {
    }

    public virtual void Update()
    {
    }
}

/// <summary>One thing that happened to a sound, as the headless host records it.</summary>
public readonly record struct SoundEvent(long Frame, string Action, string Clip, string Source, bool Audible);

/// <summary>Silent output that remembers what was played, paused and resumed.</summary>
public sealed class RecordingAudioOutput : SilentAudioOutput
{
    private float master = 1f;

    public List<SoundEvent> Events { get; } = [];

    public Func<long>? FrameSource { get; set; }

    public float MasterVolume => master;

    public IEnumerable<SoundEvent> Played => Events.Where(static e => e.Action == "play");

    private void Record(string action, AudioSource source, AudioClip? clip) =>
        Events.Add(new SoundEvent(FrameSource?.Invoke() ?? 0, action, clip?.Name ?? source.Clip?.Name ?? "", source.SceneObject.Name, master > 0));

    public override void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        base.Play(source, clip, volume, loop);
        Record("play", source, clip);
    }

    public override void Pause(AudioSource source)
    {
        base.Pause(source);
        Record("pause", source, null);
    }

    public override void Resume(AudioSource source)
    {
        base.Resume(source);
        Record("resume", source, null);
    }

    public override void Stop(AudioSource source)
    {
        base.Stop(source);
        Record("stop", source, null);
    }

    public override void SetMasterVolume(float volume) => master = volume;
}

/// <summary>The world's sound: routes sources to the output and keeps the master volume.</summary>
public sealed class AudioMixer
{
    private readonly World world;
    private float masterVolume = 1f;
    private float appliedVolume = -1f;

    internal AudioMixer(World world, IAudioOutput output)
    {
        this.world = world;
        Output = output;
    }

    public IAudioOutput Output { get; }

    /// <summary>The master listener volume, 0 … 1; 0 silences everything.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>What the player hears now: the master volume, or 0 when every listener is switched off.</summary>
    public float AudibleVolume
    {
        get
        {
            var listeners = world.ActiveListeners;
            bool enabled = false;
            for (int i = 0; i < listeners.Count; i++)
                enabled |= listeners[i].Enabled;
            return listeners.Count == 0 || enabled ? masterVolume : 0f;
        }
    }

    internal void Play(AudioSource source)
    {
        if (source.Clip is null)
            return;
        Apply();
        Output.Play(source, source.Clip, Math.Clamp(source.Volume, 0, 1), source.Loop);
    }

    internal void Pause(AudioSource source) => Output.Pause(source);

    internal void Resume(AudioSource source) => Output.Resume(source);

    internal void Stop(AudioSource source) => Output.Stop(source);

    internal bool IsPlaying(AudioSource source) => Output.IsPlaying(source);

    internal void EndFrame()
    {
        Apply();
        Output.Update();
    }

    private void Apply()
    {
        float v = AudibleVolume;
        if (v == appliedVolume)
            return;
        appliedVolume = v;
        Output.SetMasterVolume(v);
    }
}
