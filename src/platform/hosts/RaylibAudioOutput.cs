using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qirtaly.Platform.Audio;
using Raylib_cs;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Sound through raylib's audio device. A clip played once becomes one raylib sound, made from its
/// samples; each source plays an alias of it, so two sources of one clip can sound at once. A looping
/// clip (the music) is streamed instead: it is kept as 16-bit WAV data in memory, and each source reads
/// it through a raylib music stream of its own, which goes from the last sample back to the first
/// without a gap.
/// </summary>
public sealed partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "no audio device: sound is off";

    /// <summary>Each half of a stream's buffer holds this long; a frame may take up to that long without the music breaking up.</summary>
    public const float StreamBufferSeconds = 0.25f;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, WavData> wavs = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private bool disposed;

    private RaylibAudioOutput()
    {
    }

    private sealed class Voice(AudioClip clip, Sound alias, Music? stream)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Alias { get; } = alias;

        /// <summary>The music stream of a looping clip; the alias is unused then.</summary>
        public Music? Stream { get; } = stream;

        public bool Active { get; set; }

        public bool Paused { get; set; }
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
        if (!voices.TryGetValue(source, out var voice) || voice.Clip != clip || voice.Stream.HasValue != loop)
        {
            if (voice is not null)
                Unload(voice);
            voice = loop ? new Voice(clip, default, StreamOf(clip)) : new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)), null);
            voices[source] = voice;
        }
        voice.Active = true;
        voice.Paused = false;
        float v = Math.Clamp(volume, 0f, 1f);
        if (voice.Stream is { } music)
        {
            Raylib.SetMusicVolume(music, v);
            Raylib.StopMusicStream(music); // back to the first sample
            Raylib.PlayMusicStream(music);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Alias, v);
            Raylib.PlaySound(voice.Alias); // restarts a sound already playing
        }
    }

    public void Pause(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Active && !voice.Paused)
        {
            voice.Paused = true;
            if (voice.Stream is { } music)
                Raylib.PauseMusicStream(music);
            else
                Raylib.PauseSound(voice.Alias);
        }
    }

    public void Resume(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Active && voice.Paused)
        {
            voice.Paused = false;
            if (voice.Stream is { } music)
                Raylib.ResumeMusicStream(music);
            else
                Raylib.ResumeSound(voice.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Active = false;
            voice.Paused = false;
            if (voice.Stream is { } music)
                Raylib.StopMusicStream(music);
            else
                Raylib.StopSound(voice.Alias);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var voice) && voice.Active && !voice.Paused
        && (voice.Stream is not null || Raylib.IsSoundPlaying(voice.Alias));

    public void SetMasterVolume(float volume)
    {
        if (!disposed)
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        foreach (var voice in voices.Values)
        {
            if (!voice.Active || voice.Paused)
                continue;
            if (voice.Stream is { } music)
                Raylib.UpdateMusicStream(music); // refills the halves of the buffer that have been played
            else if (!Raylib.IsSoundPlaying(voice.Alias))
                voice.Active = false;
        }
    }

    private static void Unload(Voice voice)
    {
        if (voice.Stream is { } music)
            Raylib.UnloadMusicStream(music);
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    /// <summary>A clip as a WAV file in unmanaged memory, which a music stream reads without copying it.</summary>
    private sealed class WavData(nint bytes, int length)
    {
        public nint Bytes { get; } = bytes;

        public int Length { get; } = length;
    }

    private unsafe Music StreamOf(AudioClip clip)
    {
        if (!wavs.TryGetValue(clip, out var wav))
        {
            wav = Wav(clip);
            wavs[clip] = wav;
        }
        // The halves of the buffer the stream is made with; raylib's own default (1/30 s) breaks up
        // whenever one frame takes longer than that.
        Raylib.SetAudioStreamBufferSizeDefault((int)(clip.SampleRate * StreamBufferSeconds));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav.Bytes, wav.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        music.Looping = true;
        return music;
    }

    /// <summary>A mono 16-bit PCM WAV file of the clip.</summary>
    private static unsafe WavData Wav(AudioClip clip)
    {
        const int header = 44;
        int dataBytes = clip.Samples.Length * 2;
        int length = header + dataBytes;
        var bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        var file = new Span<byte>(bytes, length);
        "RIFF"u8.CopyTo(file);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file[4..], length - 8);
        "WAVEfmt "u8.CopyTo(file[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16); // format chunk size
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1); // PCM
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(file[22..], 1); // mono
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file[24..], clip.SampleRate);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file[28..], clip.SampleRate * 2); // bytes per second
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(file[32..], 2); // bytes per frame
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16); // bits per sample
        "data"u8.CopyTo(file[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file[40..], dataBytes);
        var pcm = new Span<short>(bytes + header, clip.Samples.Length);
        ToPcm(clip.Samples, pcm);
        return new WavData((nint)bytes, length);
    }

    private static void ToPcm(float[] samples, Span<short> pcm)
    {
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = samples[i];
            pcm[i] = (short)MathF.Round(Math.Clamp(float.IsNaN(s) ? 0 : s, -1f, 1f) * short.MaxValue);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
            return sound;
        var pcm = new short[clip.Samples.Length];
        ToPcm(clip.Samples, pcm);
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
            Unload(voice);
        voices.Clear();
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        sounds.Clear();
        unsafe
        {
            foreach (var wav in wavs.Values)
                System.Runtime.InteropServices.NativeMemory.Free((void*)wav.Bytes);
        }
        wavs.Clear();
        Raylib.CloseAudioDevice();
    }
}
