using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qirtaly.Platform.Audio;
using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one raylib sound, made from its samples;
/// each source plays an alias of it, so two sources of one clip can sound at once.
/// </summary>
public sealed partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "no audio device: sound is off";

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private bool disposed;

    private RaylibAudioOutput()
    {
    }

    private sealed class Voice(AudioClip clip, Sound alias)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Alias { get; } = alias;

        public bool Active { get; set; }

        public bool Paused { get; set; }

        public bool Loop { get; set; }
    }

    /// <summary>
    /// Opens the audio device. When there is none, returns a silent output instead and says why in
    /// <paramref name="note"/>; it never fails.
    /// </summary>
    public static IAudioOutput TryCreate(out string? note)
    {
        note = null;
        QuietAlsa();
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudioOutput();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        note = NoDeviceMessage;
        return new SilentAudioOutput();
    }

    /// <summary>
    /// ALSA prints every step of a failed device search (some 35 lines with no sound card) to standard
    /// error; the output says in one line that there is no sound, so ALSA's own printing is turned off.
    /// The sound layer loads the same libasound, so the handler set here is the one it uses.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will print.
        }
    }

    // ALSA's handler takes printf arguments after these; a handler that reads none of them is called safely.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static unsafe partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    public bool IsAvailable => !disposed;

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (disposed || clip.Samples.Length == 0)
            return;
        if (!voices.TryGetValue(source, out var voice) || voice.Clip != clip)
        {
            if (voice is not null)
            {
                Raylib.StopSound(voice.Alias);
                Raylib.UnloadSoundAlias(voice.Alias);
            }
            voice = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            voices[source] = voice;
        }
        voice.Active = true;
        voice.Paused = false;
        voice.Loop = loop;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice.Alias); // restarts a sound already playing
    }

    public void Pause(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Active && !voice.Paused)
        {
            voice.Paused = true;
            Raylib.PauseSound(voice.Alias);
        }
    }

    public void Resume(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Active && voice.Paused)
        {
            voice.Paused = false;
            Raylib.ResumeSound(voice.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Active = false;
            voice.Paused = false;
            Raylib.StopSound(voice.Alias);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var voice) && voice.Active && !voice.Paused
        && (voice.Loop || Raylib.IsSoundPlaying(voice.Alias));

    public void SetMasterVolume(float volume)
    {
        if (!disposed)
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        foreach (var voice in voices.Values)
        {
            if (voice.Active && voice.Loop && !voice.Paused && !Raylib.IsSoundPlaying(voice.Alias))
                Raylib.PlaySound(voice.Alias);
            else if (voice.Active && !voice.Loop && !voice.Paused && !Raylib.IsSoundPlaying(voice.Alias))
                voice.Active = false;
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
            return sound;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = clip.Samples[i];
            pcm[i] = (short)MathF.Round(Math.Clamp(float.IsNaN(s) ? 0 : s, -1f, 1f) * short.MaxValue);
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames; the clip is mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>Stops and unloads every sound, and closes the device.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        voices.Clear();
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
