using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.Audio;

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
