using BenchmarkDotNet.Attributes;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;

namespace Qirtaly.Bench;

/// <summary>
/// Rasterising and packing one glyph atlas (the code points every game screen starts with) for a
/// 44-pixel canvas font, in a 540×960 window (scale 1) and a 1080×1920 one (scale 2). The texture
/// upload needs a window and is left out; the whole start-up, with it, is timed in bench/startup.
/// </summary>
[MemoryDiagnoser]
public class GlyphAtlasBench
{
    private const float CanvasFontSize = 44;

    private byte[] fontData = [];
    private int[] codePoints = [];
    private int pixelSize;

    [Params(1, 2)]
    public int WindowScale { get; set; }

    [Params("urdu", "latin")]
    public string Font { get; set; } = "urdu";

    [GlobalSetup]
    public void Setup()
    {
        var found = FontDiscovery.Find();
        if (!found.Found)
            throw new InvalidOperationException(found.Error);
        var choice = Font == "urdu" ? found.Urdu! : found.Latin!;
        fontData = File.ReadAllBytes(choice.Path);
        var file = FontFile.Load(choice.Path);
        codePoints = Font == "urdu"
            ? [.. FontDiscovery.UrduPresentationForms, 0x060C, 0x061B, 0x061F, 0x06D4]
            : [.. Enumerable.Range(0x20, 0x5F)];
        // The size the renderer asks raylib for: the canvas em times the window scale, in line heights.
        pixelSize = (int)MathF.Round(CanvasFontSize * WindowScale * (file.Ascender - file.Descender) / file.UnitsPerEm);
    }

    [Benchmark]
    public int BuildAtlas() => GlyphAtlasImage.Build(fontData, pixelSize, codePoints).Width;
}
