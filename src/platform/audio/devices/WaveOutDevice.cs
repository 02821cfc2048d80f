using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Audio.Devices;

/// <summary>
/// Windows' wave-out device (winmm), the one every Windows has. A few buffers take turns: a write fills one that
/// has played, waiting for one to finish when all are queued (which keeps the mixer in step with the sound
/// heard), and hands it to the device. A write fails, instead of waiting for ever, once the device is gone.
/// </summary>
internal sealed unsafe partial class WaveOutDevice : ISoundDevice
{
    private const string Library = "winmm.dll";
    private const uint WaveMapper = uint.MaxValue;
    private const uint CallbackEvent = 0x50000;
    private const uint Done = 1;

    /// <summary>Buffers queued at once: with <see cref="DeviceAudioOutput.BlockSamples"/> each, some 70 ms ahead of what is heard.</summary>
    private const int Buffers = 6;

    /// <summary>How long a write waits for a buffer to play before it takes the device to be gone.</summary>
    private static readonly TimeSpan GoneAfter = TimeSpan.FromSeconds(2);

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct WaveFormat
    {
        public ushort FormatTag;
        public ushort Channels;
        public uint SamplesPerSecond;
        public uint AverageBytesPerSecond;
        public ushort BlockAlign;
        public ushort BitsPerSample;
        public ushort ExtraSize;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct WaveHeader
    {
        public byte* Data;
        public uint BufferLength;
        public uint BytesRecorded;
        public nuint User;
        public uint Flags;
        public uint Loops;
        public WaveHeader* Next;
        public nuint Reserved;
    }

    private readonly AutoResetEvent played;
    private readonly int capacity;
    private nint device;
    private WaveHeader* headers;
    private short* samples;
    private int next;

    private WaveOutDevice(nint device, AutoResetEvent played, int capacity)
    {
        this.device = device;
        this.played = played;
        this.capacity = capacity;
        headers = (WaveHeader*)NativeMemory.AllocZeroed((nuint)(Buffers * sizeof(WaveHeader)));
        samples = (short*)NativeMemory.AllocZeroed((nuint)(Buffers * capacity * sizeof(short)));
        for (int i = 0; i < Buffers; i++)
        {
            headers[i].Data = (byte*)(samples + i * capacity);
            headers[i].BufferLength = (uint)(capacity * sizeof(short));
            waveOutPrepareHeader(device, &headers[i], (uint)sizeof(WaveHeader));
            // Not queued yet: free to fill.
            headers[i].Flags |= Done;
        }
    }

    public string Name => "Windows wave-out";

    /// <summary>The default wave-out device, mono 16-bit; null when there is none.</summary>
    public static WaveOutDevice? Open(int sampleRate, int blockSamples)
    {
        var format = new WaveFormat
        {
            FormatTag = 1, // PCM
            Channels = 1,
            SamplesPerSecond = (uint)sampleRate,
            AverageBytesPerSecond = (uint)sampleRate * 2,
            BlockAlign = 2,
            BitsPerSample = 16,
        };
        var played = new AutoResetEvent(false);
        try
        {
            nint device;
            if (waveOutOpen(&device, WaveMapper, &format, played.SafeWaitHandle.DangerousGetHandle(), 0, CallbackEvent) != 0)
            {
                played.Dispose();
                return null;
            }
            return new WaveOutDevice(device, played, blockSamples);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            played.Dispose();
            return null;
        }
    }

    public bool Write(ReadOnlySpan<short> block)
    {
        while (!block.IsEmpty)
        {
            var header = &headers[next];
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The device sets the flag when a buffer has played, and signals the event.
            while ((Volatile.Read(ref header->Flags) & Done) == 0)
            {
                if (waited.Elapsed > GoneAfter)
                    return false;
                played.WaitOne(TimeSpan.FromMilliseconds(100));
            }
            int count = Math.Min(block.Length, capacity);
            block[..count].CopyTo(new Span<short>(header->Data, count));
            header->BufferLength = (uint)(count * sizeof(short));
            header->Flags &= ~Done;
            if (waveOutWrite(device, header, (uint)sizeof(WaveHeader)) != 0)
            {
                header->Flags |= Done;
                return false;
            }
            block = block[count..];
            next = (next + 1) % Buffers;
        }
        return true;
    }

    public void Dispose()
    {
        if (device == 0)
            return;
        // Takes back every queued buffer (marking it done), so that each can be unprepared and freed.
        waveOutReset(device);
        for (int i = 0; i < Buffers; i++)
            waveOutUnprepareHeader(device, &headers[i], (uint)sizeof(WaveHeader));
        waveOutClose(device);
        device = 0;
        NativeMemory.Free(headers);
        NativeMemory.Free(samples);
        headers = null;
        samples = null;
        played.Dispose();
    }

    [LibraryImport(Library)]
    private static partial uint waveOutOpen(nint* device, uint deviceId, WaveFormat* format, nint callback, nint instance, uint flags);

    [LibraryImport(Library)]
    private static partial uint waveOutPrepareHeader(nint device, WaveHeader* header, uint size);

    [LibraryImport(Library)]
    private static partial uint waveOutUnprepareHeader(nint device, WaveHeader* header, uint size);

    [LibraryImport(Library)]
    private static partial uint waveOutWrite(nint device, WaveHeader* header, uint size);

    [LibraryImport(Library)]
    private static partial uint waveOutReset(nint device);

    [LibraryImport(Library)]
    private static partial uint waveOutClose(nint device);
}
