/*
 * Passes playback calls on to one output and sends it a master volume only when the audible level
 * changes. That level is worked out from the stored volume and the active listeners whenever the
 * volume is set, a clip starts or a frame ends. The check in EndFrame picks up listeners switched
 * on or off in between, since they do not notify the mixer.
 */
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.Audio;

/// <summary>The world's sound: routes sources to the output and keeps the master volume.</summary>
public sealed class AudioMixer
{
    private readonly World world;
    private float masterVolume = 1f;
    /// <summary>
    /// Outside 0 to 1, so the first Apply always reaches the output.
    /// </summary>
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
            // Math.Clamp lets NaN through, and NaN never equals appliedVolume, so Apply would
            // resend it on every call.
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
            // At volume 0.5, one enabled listener of two gives 0.5, and two disabled ones give 0.
            return listeners.Count == 0 || enabled ? masterVolume : 0f;
        }
    }

    internal void Play(AudioSource source)
    {
        if (source.Clip is null)
            return;
        // Goes before Output.Play because RecordingAudioOutput notes whether a clip is audible as
        // it starts.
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
