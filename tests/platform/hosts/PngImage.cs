/*
 * Decodes a PNG file into an array of RGBA bytes that tests read pixel by pixel. Load walks the
 * chunks, taking the size and colour type from IHDR and joining the IDAT bodies, then inflates the
 * joined data, undoes each row's filter and widens every pixel to four bytes. The indexer, Alpha
 * and Luma only read that array, so they work alike for all colour types.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>Just enough of a PNG reader for screenshots (8-bit RGB or RGBA) and hb-view's drawings (8-bit grey, with or without alpha), not interlaced.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel, row after row from the top. Coordinates are not checked against the
    /// size: x must stay below Width, as x = Width gives the first pixel of the next row.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int at = (y * Width + x) * 4;
            return (rgba[at], rgba[at + 1], rgba[at + 2]);
        }
    }

    /// <summary>How opaque a pixel is, 0 … 255 (255 in a picture without alpha).</summary>
    public byte Alpha(int x, int y) => rgba[(y * Width + x) * 4 + 3];

    /// <summary>Perceived brightness, 0 … 255.</summary>
    public int Luma(int x, int y)
    {
        var (r, g, b) = this[x, y];
        // The weights add up to 1000, so white gives exactly 255.
        return (r * 299 + g * 587 + b * 114) / 1000;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method.
                if (body[8] != 8 || body[12] != 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read here");
                // Bytes per pixel, as each channel is one byte: grey, RGB, grey with alpha, RGBA.
                channels = body[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read here"),
                };
            }
            else if (type == "IDAT")
                compressed.Write(body);
            else if (type == "IEND")
                break;
            // 12 is the length, type and checksum fields at 4 bytes each; the checksum is skipped
            // without being compared.
            at += 12 + length;
        }
        // The IDAT bodies are pieces of one zlib stream, so they are inflated together, from the
        // start.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var rows = raw.ToArray();

        int stride = width * channels;
        var pixels = new byte[width * height * 4];
        // All zeros, which is what the filters take as the row above the first. The two buffers
        // swap after each row.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte and then stride bytes of pixels.
            int filter = rows[y * (stride + 1)];
            Array.Copy(rows, y * (stride + 1) + 1, current, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Already unfiltered, because the row is decoded in place from left to right; the
                // first pixel has no left neighbour and takes 0.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum is kept modulo 256, as the filters require: 200 + 100 gives 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter} is unknown"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int to = (y * width + x) * 4;
                bool grey = channels <= 2;
                pixels[to] = current[x * channels];
                pixels[to + 1] = current[x * channels + (grey ? 0 : 1)];
                pixels[to + 2] = current[x * channels + (grey ? 0 : 2)];
                // Alpha, where there is one, is the last channel.
                pixels[to + 3] = channels is 2 or 4 ? current[x * channels + channels - 1] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, at distances 8, 2 and 6, so the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
