namespace Qirtaly.Platform.Audio;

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
