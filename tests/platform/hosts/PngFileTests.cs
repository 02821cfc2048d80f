/*
 * Checks PngFile.Write on real files: a small RGBA picture is written into a temporary folder,
 * then read back through PngImage or compared byte by byte. xUnit makes a new instance for each
 * test case, so each has a folder of its own, which Dispose deletes afterwards. The tests of
 * failure look at the folder's files as well as the exception, since a refused write must leave
 * nothing behind.
 */
using System.Buffers.Binary;
using Qirtaly.Platform.Hosts;
using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

public sealed class PngFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-png-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Three columns, two rows: red, green, blue over white, grey, black, with bytes that wrap when one
    // row is taken from the other.
    private static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 128, 128, 128, 255, 0, 0, 0, 255,
    ];

    [Theory]
    [InlineData(false, 255, 0, 0, 255, 255, 255)]
    [InlineData(true, 255, 255, 255, 255, 0, 0)]
    public void Pixels_read_back_as_written_in_either_row_order(bool bottomUp, int topR, int topG, int topB, int bottomR, int bottomG, int bottomB)
    {
        string path = Path.Combine(folder, "shot.png");
        PngFile.Write(path, Pixels, 3, 2, bottomUp);

        var image = PngImage.Load(path);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(((byte)topR, (byte)topG, (byte)topB), image[0, 0]);
        Assert.Equal(((byte)bottomR, (byte)bottomG, (byte)bottomB), image[0, 1]);
        // The middle column shows which row came first: bottomUp puts the second stored row on
        // top, so (1, 0) is its grey 128, and otherwise it is the first row's green.
        Assert.Equal(bottomUp ? ((byte)128, (byte)128, (byte)128) : ((byte)0, (byte)255, (byte)0), image[1, 0]);
        Assert.Equal(bottomUp ? ((byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)0), image[2, 1]);
    }

    [Fact]
    public void Chunks_carry_the_checksums_other_readers_check()
    {
        string path = Path.Combine(folder, "shot.png");
        PngFile.Write(path, Pixels, 3, 2);
        var data = File.ReadAllBytes(path);

        // The header of a 3×2 picture of 8-bit RGBA and the end mark, with their CRC-32s as zlib gives them.
        Assert.Equal(Convert.FromHexString("89504E470D0A1A0A0000000D4948445200000003000000020806000000"), data[..29]);
        // The 29 bytes compared above end with the header's body, so its checksum starts at byte
        // 29.
        Assert.Equal(0x9D74661Au, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(29)));
        Assert.Equal(Convert.FromHexString("0000000049454E44AE426082"), data[^12..]);
    }

    [Fact]
    public void A_picture_replaces_one_of_its_name_and_leaves_no_part_file()
    {
        string path = Path.Combine(folder, "shot.png");
        File.WriteAllText(path, "an older picture");
        PngFile.Write(path, Pixels, 3, 2);

        Assert.Equal(3, PngImage.Load(path).Width);
        // Comparing the whole list, not just looking for shot.png, catches a leftover file under
        // any name.
        Assert.Equal(["shot.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_picture_that_cannot_take_its_name_fails_and_leaves_no_part_file()
    {
        string path = Path.Combine(folder, "shot.png");
        Directory.CreateDirectory(path); // a folder holds the name

        Assert.ThrowsAny<IOException>(() => PngFile.Write(path, Pixels, 3, 2));
        // GetFiles does not list directories, so the folder holding the name does not count here.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void Too_few_bytes_for_the_size_given_is_refused_before_anything_is_written()
    {
        string path = Path.Combine(folder, "shot.png");
        // Three rows of three RGBA pixels need 36 bytes, and Pixels holds 24.
        Assert.Throws<ArgumentException>(() => PngFile.Write(path, Pixels, 3, 3));
        Assert.Empty(Directory.GetFiles(folder));
    }
}
