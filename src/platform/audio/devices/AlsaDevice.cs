using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qirtaly.Platform.Audio.Devices;

/// <summary>ALSA's default playback device, for a machine with no sound server.</summary>
internal sealed unsafe partial class AlsaDevice : ISoundDevice
{
    private const string Library = "libasound.so.2";
    private const int Playback = 0;
    private const int SignedSixteenLittleEndian = 2;
    private const int InterleavedAccess = 3;
    private const uint LatencyMicroseconds = 50_000;

    private nint pcm;

    private AlsaDevice(nint pcm) => this.pcm = pcm;

    public string Name => "ALSA";

    public static AlsaDevice? Open(int sampleRate)
    {
        try
        {
            QuietAlsa();
            nint pcm;
            if (snd_pcm_open(&pcm, "default", Playback, 0) < 0)
                return null;
            if (snd_pcm_set_params(pcm, SignedSixteenLittleEndian, InterleavedAccess, 1, (uint)sampleRate, 1, LatencyMicroseconds) < 0)
            {
                snd_pcm_close(pcm);
                return null;
            }
            return new AlsaDevice(pcm);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool Write(ReadOnlySpan<short> samples)
    {
        fixed (short* data = samples)
        {
            int left = samples.Length;
            short* at = data;
            while (left > 0)
            {
                nint written = snd_pcm_writei(pcm, at, (nuint)left);
                if (written < 0)
                {
                    // An underrun or a suspend is recovered from; anything else means the device is gone.
                    if (snd_pcm_recover(pcm, (int)written, 1) < 0)
                        return false;
                    continue;
                }
                left -= (int)written;
                at += written;
            }
            return true;
        }
    }

    public void Dispose()
    {
        if (pcm != 0)
            snd_pcm_close(pcm);
        pcm = 0;
    }

    private static int quieted;

    /// <summary>
    /// ALSA prints every step of a failed device search (some 35 lines with no sound card) to standard
    /// error; the game says in one line that there is no sound, so ALSA's own printing is turned off.
    /// </summary>
    private static void QuietAlsa()
    {
        if (Interlocked.Exchange(ref quieted, 1) == 0)
            _ = snd_lib_error_set_handler(&IgnoreAlsaError);
    }

    // ALSA's handler takes printf arguments after these; a handler that reads none of them is called safely.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int snd_pcm_open(nint* pcm, string name, int stream, int mode);

    [LibraryImport(Library)]
    private static partial int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latency);

    [LibraryImport(Library)]
    private static partial nint snd_pcm_writei(nint pcm, void* buffer, nuint frames);

    [LibraryImport(Library)]
    private static partial int snd_pcm_recover(nint pcm, int error, int silent);

    [LibraryImport(Library)]
    private static partial int snd_pcm_close(nint pcm);
}
