using Qirtaly.Platform.Hosts;
using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>Rasterising an atlas away from the window's thread, which needs no window at all.</summary>
public sealed class GlyphAtlasImageTests
{
    private const string Sans = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";

    // Null sends the text renderer back to raylib's own loading.
    [Fact]
    public void No_code_points_rasterise_to_nothing() =>
        Assert.Null(GlyphAtlasImage.Rasterise([0, 1, 0, 0], 40, []));

    [Fact]
    public void Rasterising_on_several_threads_at_once_gives_the_atlas_one_thread_gives()
    {
        if (!File.Exists(Sans))
            Assert.Skip($"{Sans} is not installed (apt-get install fonts-noto-core)");
        byte[] data = File.ReadAllBytes(Sans);
        int[] points = [.. Enumerable.Range(0x20, 0x5F)];
        var alone = GlyphAtlasImage.Build(data, 54, points);

        var together = new (int Width, int Height)[4];
        Parallel.For(0, together.Length, i => together[i] = GlyphAtlasImage.Build(data, 54, points));

        Assert.True(alone.Width > 0 && alone.Height > 0);
        Assert.All(together, size => Assert.Equal(alone, size));
    }

    // The texture keeps one byte a pixel and reads it back as white with that alpha; raylib's own atlas
    // keeps a white grey beside the same coverage. The bytes must be the coverage, every one of them.
    [Fact]
    public void The_atlas_keeps_the_coverage_of_raylibs_own_atlas_in_one_byte_a_pixel()
    {
        if (!File.Exists(Sans))
            Assert.Skip($"{Sans} is not installed (apt-get install fonts-noto-core)");
        byte[] data = File.ReadAllBytes(Sans);
        int[] points = [.. Enumerable.Range(0x41, 26)];
        const int size = 40;
        var ours = GlyphAtlasImage.Rasterise(data, size, points)!;
        var (greyAlpha, width, height) = GlyphAtlasImage.RaylibAtlas(data, size, points)!.Value;
        try
        {
            Assert.Equal((width, height), (ours.Image.Width, ours.Image.Height));
            byte[] coverage = ours.Pixels();
            Assert.Equal(width * height, coverage.Length);
            int covered = 0, wrong = 0;
            for (int i = 0; i < coverage.Length; i++)
            {
                if (greyAlpha[2 * i] != 255 || greyAlpha[2 * i + 1] != coverage[i])
                    wrong++;
                if (coverage[i] > 0)
                    covered++;
            }
            Assert.Equal(0, wrong);
            Assert.True(covered > coverage.Length / 50, $"only {covered} of {coverage.Length} pixels are covered");
        }
        finally
        {
            ours.Free();
        }
    }
}
