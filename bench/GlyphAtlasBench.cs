using BenchmarkDotNet.Attributes;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;

namespace Qirtaly.Bench;

/// <summary>
/// Rasterising and packing one glyph atlas (the glyphs of the Urdu alphabet's words as HarfBuzz shapes
/// them, or printable ASCII) for a 44-pixel canvas font, in a 540×960 window (scale 1) and a 1080×1920
/// one (scale 2). The texture upload needs a window and is left out; the whole start-up, with it, is
/// timed in bench/startup.
/// </summary>
[MemoryDiagnoser]
public class GlyphAtlasBench
{
    private const float CanvasFontSize = 44;

    private FontFile? font;
    private uint[] glyphs = [];
    private int pixelSize;

    [Params(1, 2)]
    public int WindowScale { get; set; }

    [Params("nastaliq", "naskh", "latin")]
    public string Font { get; set; } = "nastaliq";

    [GlobalSetup]
    public void Setup()
    {
        var found = FontDiscovery.Find();
        if (!found.Found)
            throw new InvalidOperationException(found.Error);
        var fonts = found.Fonts();
        fonts.Face = Font == "naskh" ? UrduFace.Naskh : UrduFace.Nastaliq;
        font = Font == "latin" ? fonts.Latin : fonts.Urdu;
        string sample = Font == "latin"
            ? new string([.. Enumerable.Range(0x20, 0x5F).Select(c => (char)c)])
            : string.Join(" ", ShaperBench.CommonWords);
        glyphs = [.. fonts.Layout(sample).SelectMany(l => l.Glyphs).Where(g => g.Font == font).Select(g => g.Glyph).Distinct().Order()];
        pixelSize = (int)MathF.Round(CanvasFontSize * WindowScale);
    }

    [Benchmark]
    public int BuildAtlas() => GlyphAtlasImage.Build(font!, pixelSize, glyphs).Width;
}
