using System.Buffers.Binary;
using System.IO.Compression;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Writes RGBA pixels as a PNG file, compressed by the runtime's zlib at its fastest level: a picture of
/// the canvas is written in a few milliseconds, where raylib's own writer takes most of a tenth of a second
/// over a busy screen such as the menu's. Each row is stored as its difference from the row above, which
/// keeps the game's flat panels and gradients small. The file is written under a temporary name and moved
/// into place, so a run stopped mid-write never leaves half a picture under the name asked for.
/// </summary>
internal static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Writes <paramref name="width"/> × <paramref name="height"/> pixels of four bytes each, top row first unless <paramref name="bottomUp"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int stride = width * 4;
        if (rgba.Length < stride * height)
            throw new ArgumentException($"{width}×{height} pixels need {stride * height} bytes, not {rgba.Length}.", nameof(rgba));

        var pixels = new MemoryStream(stride * height / 4 + 1024);
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row is written as its bytes less the row above (the first row less nothing).
            var line = new byte[stride + 1];
            line[0] = 2;
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice((bottomUp ? height - 1 - y : y) * stride, stride);
                if (y == 0)
                    row.CopyTo(line.AsSpan(1));
                else
                {
                    var above = rgba.Slice((bottomUp ? height - y : y - 1) * stride, stride);
                    for (int i = 0; i < stride; i++)
                        line[i + 1] = (byte)(row[i] - above[i]);
                }
                zlib.Write(line);
            }
        }

        string temporary = path + ".part";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(Signature);
                Span<byte> header = stackalloc byte[13];
                BinaryPrimitives.WriteInt32BigEndian(header, width);
                BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
                header[8] = 8;  // bits per channel
                header[9] = 6;  // red, green, blue and alpha
                header[10] = 0; // deflate
                header[11] = 0; // the one filter method
                header[12] = 0; // not interlaced
                WriteChunk(file, "IHDR", header);
                WriteChunk(file, "IDAT", pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
                WriteChunk(file, "IEND", []);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // A picture that could not be written whole leaves nothing behind.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        file.Write(name);
        file.Write(data);
        uint crc = Crc.Update(Crc.Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    /// <summary>The CRC-32 that PNG chunks end with.</summary>
    private static class Crc
    {
        private static readonly uint[] Table = MakeTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data)
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
