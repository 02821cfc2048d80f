using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Audio.Devices;

/// <summary>
/// A playback stream on the sound server, through PulseAudio's simple interface (libpulse-simple, which
/// PipeWire's sound server answers too). A write fails, instead of waiting for ever, once the server is
/// gone.
/// </summary>
internal sealed unsafe partial class PulseAudioDevice : ISoundDevice
{
    private const string Library = "libpulse-simple.so.0";
    private const int PlaybackStream = 1;
    private const int SignedSixteenLittleEndian = 3;

    /// <summary>How much the server holds ahead of what is heard: the latency, and the slack for the mixer's thread.</summary>
    private const float BufferSeconds = 0.05f;

    private nint stream;

    private PulseAudioDevice(nint stream) => this.stream = stream;

    public string Name => "PulseAudio";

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

    /// <summary>A stream on the server, or null when there is no server (or no PulseAudio library).</summary>
    public static PulseAudioDevice? Open(string name, int sampleRate)
    {
        var sampleFormat = new SampleFormat { Format = SignedSixteenLittleEndian, Rate = (uint)sampleRate, Channels = 1 };
        uint target = (uint)(sampleRate * BufferSeconds) * 2;
        var buffer = new BufferAttributes { MaxLength = uint.MaxValue, TargetLength = target, PreBuffer = uint.MaxValue, MinimumRequest = uint.MaxValue, FragmentSize = uint.MaxValue };
        try
        {
            nint stream = pa_simple_new(null, name, PlaybackStream, null, name, &sampleFormat, null, &buffer, out _);
            return stream == 0 ? null : new PulseAudioDevice(stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool Write(ReadOnlySpan<short> samples)
    {
        fixed (short* data = samples)
            return pa_simple_write(stream, data, (nuint)(samples.Length * sizeof(short)), out _) == 0;
    }

    public void Dispose()
    {
        if (stream != 0)
            pa_simple_free(stream);
        stream = 0;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_simple_new(string? server, string name, int direction, string? device, string streamName, SampleFormat* sampleFormat, void* channelMap, BufferAttributes* buffer, out int error);

    [LibraryImport(Library)]
    private static partial int pa_simple_write(nint stream, void* data, nuint bytes, out int error);

    [LibraryImport(Library)]
    private static partial void pa_simple_free(nint stream);
}
