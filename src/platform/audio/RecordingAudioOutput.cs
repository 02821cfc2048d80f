using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.Audio;

/// <summary>Silent output that remembers what was played, paused and resumed.</summary>
public sealed class RecordingAudioOutput : SilentAudioOutput
{
    private float master = 1f;

    public List<SoundEvent> Events { get; } = [];

    public Func<long>? FrameSource { get; set; }

    /// <summary>A recorder stands in for a device: what plays on it is heard by whoever reads the events.</summary>
    public override bool IsAvailable => true;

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
