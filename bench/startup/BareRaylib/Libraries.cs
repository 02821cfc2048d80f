using System.Runtime.InteropServices;
using HarfBuzzSharp;
using Microsoft.Data.Sqlite;
using Buffer = HarfBuzzSharp.Buffer;

/// <summary>
/// What the game opens besides its window, done the least way a program can (--libraries): a sound
/// stream playing a tone, mono 16-bit at 44.1 kHz in blocks of 512 samples on a thread of its own,
/// through PulseAudio's simple interface with 50 ms held ahead, else ALSA's default device; one line of
/// Urdu shaped by HarfBuzz in Noto Nastaliq Urdu; and an SQLite file opened in WAL mode with one table
/// written, in a temporary folder. All of it is held until the window closes.
/// </summary>
internal sealed unsafe partial class Libraries : IDisposable
{
    private const string NastaliqPath = "/usr/share/fonts/truetype/noto/NotoNastaliqUrdu-Regular.ttf";
    private const int SampleRate = 44100;
    private const int BlockSamples = 512;

    private readonly Thread sound;
    private volatile bool closing;
    private nint pulse, alsa;
    private readonly GCHandle fontPin;
    private readonly HarfBuzzSharp.Font shaper;
    private readonly SqliteConnection store;
    private readonly string folder;

    /// <summary>The glyphs the line was shaped into, so the shaping is not left out.</summary>
    public int Glyphs { get; }

    /// <summary>"PulseAudio", "ALSA" or "none".</summary>
    public string Device => pulse != 0 ? "PulseAudio" : alsa != 0 ? "ALSA" : "none";

    public Libraries()
    {
        OpenSound();
        sound = new Thread(Play) { IsBackground = true, Name = "Sound" };
        sound.Start();

        byte[] data = File.ReadAllBytes(NastaliqPath);
        fontPin = GCHandle.Alloc(data, GCHandleType.Pinned);
        var blob = new Blob(fontPin.AddrOfPinnedObject(), data.Length, MemoryMode.ReadOnly);
        var face = new Face(blob, 0);
        shaper = new HarfBuzzSharp.Font(face);
        shaper.SetFunctionsOpenType();
        using (var buffer = new Buffer())
        {
            buffer.AddUtf16("قرطالی میں خوش آمدید");
            buffer.Direction = Direction.RightToLeft;
            buffer.Script = Script.Arabic;
            buffer.Language = new Language("ur");
            shaper.Shape(buffer);
            Glyphs = buffer.GetGlyphInfoSpan().Length;
        }

        folder = Directory.CreateTempSubdirectory("bare-raylib-").FullName;
        store = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "prefs.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        store.Open();
        using var command = store.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT OR REPLACE INTO prefs VALUES ('Diamonds', 1, 120)";
        command.ExecuteNonQuery();
    }

    private void OpenSound()
    {
        try
        {
            var sampleFormat = new SampleFormat { Format = 3, Rate = SampleRate, Channels = 1 };
            var attributes = new BufferAttributes { MaxLength = uint.MaxValue, TargetLength = (uint)(SampleRate * 0.05f) * 2, PreBuffer = uint.MaxValue, MinimumRequest = uint.MaxValue, FragmentSize = uint.MaxValue };
            pulse = pa_simple_new(null, "bare raylib", 1, null, "bare raylib", &sampleFormat, null, &attributes, out _);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        if (pulse != 0)
            return;
        try
        {
            nint pcm;
            if (snd_pcm_open(&pcm, "default", 0, 0) < 0)
                return;
            if (snd_pcm_set_params(pcm, 2, 3, 1, SampleRate, 1, 50_000) < 0)
                snd_pcm_close(pcm);
            else
                alsa = pcm;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>A quiet 440 Hz tone, a block at a time, the device's wait keeping it in step; in silence at the same pace without one.</summary>
    private void Play()
    {
        var block = new short[BlockSamples];
        long at = 0;
        while (!closing)
        {
            for (int i = 0; i < block.Length; i++, at++)
                block[i] = (short)(MathF.Sin(at * 2 * MathF.PI * 440 / SampleRate) * 3000);
            fixed (short* samples = block)
            {
                if (pulse != 0)
                {
                    if (pa_simple_write(pulse, samples, BlockSamples * sizeof(short), out _) != 0)
                        Thread.Sleep(BlockSamples * 1000 / SampleRate);
                }
                else if (alsa != 0)
                {
                    if (snd_pcm_writei(alsa, samples, BlockSamples) < 0)
                        Thread.Sleep(BlockSamples * 1000 / SampleRate);
                }
                else
                    Thread.Sleep(BlockSamples * 1000 / SampleRate);
            }
        }
        // The device is closed by the thread that writes to it, never under a write.
        if (pulse != 0)
            pa_simple_free(pulse);
        if (alsa != 0)
            snd_pcm_close(alsa);
    }

    public void Dispose()
    {
        closing = true;
        sound.Join(500);
        shaper.Dispose();
        fontPin.Free();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleFormat
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttributes
    {
        public uint MaxLength, TargetLength, PreBuffer, MinimumRequest, FragmentSize;
    }

    [LibraryImport("libpulse-simple.so.0", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_simple_new(string? server, string name, int direction, string? device, string streamName, SampleFormat* sampleFormat, void* channelMap, BufferAttributes* buffer, out int error);

    [LibraryImport("libpulse-simple.so.0")]
    private static partial int pa_simple_write(nint stream, void* data, nuint bytes, out int error);

    [LibraryImport("libpulse-simple.so.0")]
    private static partial void pa_simple_free(nint stream);

    [LibraryImport("libasound.so.2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int snd_pcm_open(nint* pcm, string name, int stream, int mode);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latency);

    [LibraryImport("libasound.so.2")]
    private static partial nint snd_pcm_writei(nint pcm, void* buffer, nuint frames);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_pcm_close(nint pcm);
}
