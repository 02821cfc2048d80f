using System.Diagnostics;
using Qirtaly.Platform.Audio.Devices;

namespace Qirtaly.Platform.Audio;

/// <summary>
/// Sound through a sound device, mixed by our own code on a thread of its own. The game's calls (play,
/// pause, stop) only change what the mixer reads, so a device that stops answering never holds up a
/// frame. When the device goes away (the sound server stopped), the mixer goes on in silence at the
/// speed sound would play, looks for a device again every <see cref="RetrySeconds"/>, and goes on
/// where it is when one is back: the music resumes where it would have been, with the volume and the
/// mute as they stand. Closing waits for the thread a short time at most; a thread stuck in a device
/// that never answers is left behind, and ends with the process.
/// </summary>
public sealed class DeviceAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "no audio device: sound is off";

    /// <summary>The rate the mixer plays at; clips at other rates are stepped through at their own.</summary>
    public const int SampleRate = 44100;

    /// <summary>Samples mixed at a time: about 12 ms.</summary>
    public const int BlockSamples = 512;

    /// <summary>How often a device is looked for while there is none, at first; after <see cref="QuickRetries"/> tries, every <see cref="SlowRetrySeconds"/>.</summary>
    public const float RetrySeconds = 1f;

    public const int QuickRetries = 10;

    public const float SlowRetrySeconds = 5f;

    /// <summary>The longest closing waits for the sound thread.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(500);

    private readonly Func<ISoundDevice?> open;
    private readonly object gate = new();
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly Thread thread;
    private volatile ISoundDevice? device;
    private volatile bool closing;
    private volatile float master = 1f;
    private volatile int changes;

    private sealed class Voice(AudioClip clip, float volume, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public float Volume { get; } = volume;

        public bool Loop { get; } = loop;

        /// <summary>Where in the clip the next sample is read, in the clip's samples.</summary>
        public double Position { get; set; }

        public bool Active { get; set; } = true;

        public bool Paused { get; set; }
    }

    /// <param name="open">Opens a device, or gives null when there is none now; called on the sound thread, the first time here.</param>
    public DeviceAudioOutput(Func<ISoundDevice?> open)
        : this(open, mixing: true)
    {
    }

    /// <summary>An output whose sound thread is started only when <paramref name="mixing"/> (tests mix by hand otherwise).</summary>
    internal DeviceAudioOutput(Func<ISoundDevice?> open, bool mixing)
    {
        this.open = open;
        device = Open();
        thread = new Thread(Run) { IsBackground = true, Name = "Sound", Priority = ThreadPriority.AboveNormal };
        if (mixing)
            thread.Start();
    }

    /// <summary>The devices of this operating system, the first that opens; the name is what the sound server shows for the game.</summary>
    public static DeviceAudioOutput ForThisMachine(string name, out string? note)
    {
        var output = new DeviceAudioOutput(() => SoundDevices.Open(name, SampleRate));
        note = output.IsAvailable ? null : NoDeviceMessage;
        return output;
    }

    /// <summary>True while a device plays what is mixed; false when there is none (yet, or any more).</summary>
    public bool IsAvailable => device is not null && !closing;

    /// <summary>The device that plays now, for the log.</summary>
    public string? DeviceName => device?.Name;

    /// <summary>Rises each time a device is lost or found, so a frame can tell that <see cref="IsAvailable"/> changed.</summary>
    public int Changes => changes;

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0)
            return;
        lock (gate)
            voices[source] = new Voice(clip, Math.Clamp(float.IsNaN(volume) ? 0 : volume, 0f, 1f), loop);
    }

    public void Pause(AudioSource source)
    {
        lock (gate)
        {
            if (voices.TryGetValue(source, out var voice) && voice.Active)
                voice.Paused = true;
        }
    }

    public void Resume(AudioSource source)
    {
        lock (gate)
        {
            if (voices.TryGetValue(source, out var voice) && voice.Active)
                voice.Paused = false;
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate)
            voices.Remove(source);
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (gate)
            return voices.TryGetValue(source, out var voice) && voice.Active && !voice.Paused;
    }

    public void SetMasterVolume(float volume) => master = Math.Clamp(float.IsNaN(volume) ? 0 : volume, 0f, 1f);

    public void Update()
    {
    }

    /// <summary>Mixes the next block of every playing voice into <paramref name="pcm"/>, moving each on.</summary>
    internal void Mix(Span<short> pcm)
    {
        Span<float> mixed = stackalloc float[pcm.Length];
        mixed.Clear();
        lock (gate)
        {
            foreach (var voice in voices.Values)
            {
                if (voice.Active && !voice.Paused)
                    Add(voice, mixed);
            }
        }
        float volume = master;
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(mixed[i] * volume, -1f, 1f) * short.MaxValue);
    }

    private static void Add(Voice voice, Span<float> mixed)
    {
        var samples = voice.Clip.Samples;
        int length = samples.Length;
        double step = (double)voice.Clip.SampleRate / SampleRate;
        double position = voice.Position;
        for (int i = 0; i < mixed.Length; i++)
        {
            if (position >= length)
            {
                if (!voice.Loop)
                {
                    voice.Active = false;
                    break;
                }
                position -= length;
            }
            int at = (int)position;
            float s = samples[at];
            if (step != 1)
            {
                // Between two samples of a slower clip: the straight line from one to the next (round the loop).
                float next = at + 1 < length ? samples[at + 1] : voice.Loop ? samples[0] : s;
                s += (next - s) * (float)(position - at);
            }
            if (float.IsFinite(s))
                mixed[i] += s * voice.Volume;
            position += step;
        }
        voice.Position = position;
    }

    private ISoundDevice? Open()
    {
        try
        {
            return open();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private void Run()
    {
        var pcm = new short[BlockSamples];
        var clock = Stopwatch.StartNew();
        double blockSeconds = (double)BlockSamples / SampleRate;
        // While there is no device, blocks are mixed at the pace they would be heard, so sounds end on time.
        double silentUntil = 0, lastTry = 0;
        int tries = 0;
        while (!closing)
        {
            Mix(pcm);
            var playing = device;
            if (playing is not null)
            {
                if (playing.Write(pcm) || closing)
                    continue;
                device = null;
                Interlocked.Increment(ref changes);
                LetGo(playing);
                lastTry = silentUntil = clock.Elapsed.TotalSeconds;
                tries = 0;
                continue;
            }
            silentUntil = Math.Max(silentUntil, clock.Elapsed.TotalSeconds) + blockSeconds;
            double now = clock.Elapsed.TotalSeconds;
            if (now - lastTry >= (tries < QuickRetries ? RetrySeconds : SlowRetrySeconds))
            {
                lastTry = now;
                tries++;
                if (Open() is { } found)
                {
                    if (closing)
                    {
                        found.Dispose();
                        break;
                    }
                    device = found;
                    Interlocked.Increment(ref changes);
                    continue;
                }
            }
            double wait = silentUntil - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var last = device;
        device = null;
        last?.Dispose();
    }

    /// <summary>Closes a device that went away on a thread of its own: closing one whose server is gone may never return.</summary>
    private static void LetGo(ISoundDevice gone) =>
        new Thread(() =>
        {
            try
            {
                gone.Dispose();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        })
        { IsBackground = true, Name = "Sound device closing" }.Start();

    /// <summary>Stops the mixer and closes the device, waiting <see cref="CloseWait"/> at most.</summary>
    public void Dispose()
    {
        if (closing)
            return;
        closing = true;
        if (thread.IsAlive)
            thread.Join(CloseWait);
    }
}
