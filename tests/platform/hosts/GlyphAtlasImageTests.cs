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
}
