using System.Numerics;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Draws text elements glyph by glyph from glyph atlases. An atlas holds every code point seen so far
/// for one font at one pixel size, rasterised for the window's settled scale so text is sharp at any
/// window size; it is rebuilt only when new code points appear or the window settles at a new size.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    // Keeps the glyph pages small for very large text; bigger text is scaled up from this size.
    private const int LargestAtlasSize = 220;
    private const int AtlasLimit = 32;

    private readonly FontPair fonts;
    private readonly byte[][] fontData;
    private readonly string[] fileTypes;
    private readonly HashSet<int>[] codePoints = [[], []];
    private readonly bool[] codePointsChanged = new bool[2];
    private readonly Dictionary<(int font, int size), Atlas> atlases = [];
    private readonly HashSet<int> reportedMissing = [];
    private long drawCounter;

    private sealed class Atlas(Font font)
    {
        public Font Font { get; } = font;

        public long LastUsed { get; set; }
    }

    public TextRenderer(FontPair fonts, Log log)
    {
        this.fonts = fonts;
        Log = log;
        // The bytes the font reader already holds: each file is read once.
        fontData = [fonts.Urdu.Data, fonts.Latin.Data];
        fileTypes = [FileTypeOf(fonts.Urdu.Path), FileTypeOf(fonts.Latin.Path)];
        // Start with what the game always shows, so the first frames do not rebuild again and again.
        foreach (int c in FontDiscovery.UrduPresentationForms)
            Gather(c);
        for (int c = 0x20; c < 0x7F; c++)
            Gather(c);
        foreach (int c in new[] { 0x060C, 0x061B, 0x061F, 0x06D4, 0x00D7, 0x2026 })
            Gather(c);
        Array.Clear(codePointsChanged);
    }

    /// <summary>Where a code point no font has is reported, once.</summary>
    public Log Log { get; set; }

    /// <summary>Atlases built so far, for tests and benchmarks.</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>The canvas-to-window scale the atlases are rasterised for.</summary>
    public float RasterScale { get; private set; } = 1f;

    public void SetRasterScale(float scale)
    {
        if (MathF.Abs(scale - RasterScale) < 0.001f)
            return;
        RasterScale = scale;
        UnloadAll();
    }

    /// <summary>Gathers the code points of every text about to be drawn; atlases missing one are dropped and rebuilt when next used.</summary>
    public void Prepare(DrawList list)
    {
        foreach (var item in list.Items)
        {
            if (item.Kind != DrawKind.Text)
                continue;
            foreach (var line in fonts.Layout(item.Text))
            {
                foreach (var glyph in line.Glyphs)
                {
                    if (glyph.Source is GlyphSource.Urdu or GlyphSource.Latin)
                        Gather(glyph.CodePoint);
                    else if (glyph.Source == GlyphSource.Missing && reportedMissing.Add(glyph.CodePoint))
                        Log.Warn($"no font has a glyph for {FontPair.Describe(glyph.CodePoint)}; it is drawn as a box");
                }
            }
        }
        for (int f = 0; f < 2; f++)
        {
            if (!codePointsChanged[f])
                continue;
            codePointsChanged[f] = false;
            List<(int font, int size)>? stale = null;
            foreach (var key in atlases.Keys)
            {
                if (key.font == f)
                    (stale ??= []).Add(key);
            }
            foreach (var key in stale ?? [])
            {
                Raylib.UnloadFont(atlases[key].Font);
                atlases.Remove(key);
            }
        }
    }

    private void Gather(int c)
    {
        var source = fonts.SourceOf(c);
        if (source is GlyphSource.Urdu or GlyphSource.Latin && codePoints[(int)source].Add(c))
            codePointsChanged[(int)source] = true;
    }

    /// <summary>
    /// Draws a text item. <paramref name="toWindow"/> maps canvas pixels to the pixels of the
    /// canvas texture; <paramref name="scale"/> is its size factor.
    /// </summary>
    public void Draw(in DrawItem item, Func<Vector2, Vector2> toWindow, float scale, Color color)
    {
        var lines = fonts.Layout(item.Text);
        float em = item.FontSize * scale;
        if (em <= 0.5f || lines.Length == 0)
            return;
        drawCounter++;
        var rect = item.Rect;
        var centre = toWindow(rect.Centre);
        var size = rect.Size * scale;
        float lineStep = em * (1 + item.LineSpacing);
        float blockTop = -FontPair.BlockHeight(lines.Length, em, item.LineSpacing) / 2;
        bool turned = MathF.Abs(rect.AngleDegrees) > 0.01f;
        // Whole pixels keep glyphs crisp when nothing is turned.
        Vector2 origin = turned ? centre : new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(-rect.AngleDegrees, 0, 0, 1);
            origin = Vector2.Zero;
        }
        var tint = color;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            float width = line.Width * em;
            float left = item.Align switch
            {
                TextAlign.Left => -size.X / 2,
                TextAlign.Right => size.X / 2 - width,
                _ => -width / 2,
            };
            float baseline = blockTop + i * lineStep + FontPair.BaselineFromTop * em;
            float penX = origin.X + left;
            float baseY = origin.Y + baseline;
            if (!turned)
            {
                penX = MathF.Round(penX);
                baseY = MathF.Round(baseY);
            }
            foreach (var glyph in line.Glyphs)
            {
                float x = penX + glyph.X * em;
                switch (glyph.Source)
                {
                    case GlyphSource.Urdu:
                    case GlyphSource.Latin:
                        DrawGlyph(glyph, x, baseY, item.FontSize, scale, tint);
                        break;
                    case GlyphSource.Missing:
                        float w = glyph.Advance * em;
                        var box = new Rectangle(x + w * 0.12f, baseY - em * 0.7f, w * 0.76f, em * 0.7f);
                        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, em * 0.06f), tint);
                        break;
                }
            }
        }
        if (turned)
            Rlgl.PopMatrix();
    }

    private void DrawGlyph(PlacedGlyph glyph, float x, float baseline, float fontSize, float scale, Color tint)
    {
        if (glyph.CodePoint == ' ')
            return;
        int f = (int)glyph.Source;
        var file = fonts.FontOf(glyph.Source);
        // raylib sizes a font by its line height (ascender − descender), not by its em.
        float lineUnits = (file.Ascender - file.Descender) / (float)file.UnitsPerEm;
        float drawSize = fontSize * scale * lineUnits;
        int atlasSize = Math.Clamp((int)MathF.Round(fontSize * RasterScale * lineUnits), 4, LargestAtlasSize);
        var atlas = AtlasFor(f, atlasSize);
        float top = baseline - file.Ascender / (float)file.UnitsPerEm * fontSize * scale;
        Raylib.DrawTextCodepoint(atlas.Font, glyph.CodePoint, new Vector2(x, top), drawSize, tint);
    }

    private unsafe Atlas AtlasFor(int font, int size)
    {
        if (atlases.TryGetValue((font, size), out var atlas))
        {
            atlas.LastUsed = drawCounter;
            return atlas;
        }
        if (atlases.Count >= AtlasLimit)
        {
            var oldest = atlases.MinBy(a => a.Value.LastUsed);
            Raylib.UnloadFont(oldest.Value.Font);
            atlases.Remove(oldest.Key);
        }
        var points = new int[codePoints[font].Count];
        codePoints[font].CopyTo(points);
        Array.Sort(points);
        Font loaded;
        fixed (byte* data = fontData[font])
        fixed (int* cps = points)
        {
            var type = System.Text.Encoding.ASCII.GetBytes(fileTypes[font] + "\0");
            fixed (byte* t = type)
                loaded = Raylib.LoadFontFromMemory((sbyte*)t, data, fontData[font].Length, size, cps, points.Length);
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        AtlasBuilds++;
        atlas = new Atlas(loaded) { LastUsed = drawCounter };
        atlases[(font, size)] = atlas;
        return atlas;
    }

    private static string FileTypeOf(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".otf" ? ".otf" : ".ttf";

    private void UnloadAll()
    {
        foreach (var atlas in atlases.Values)
            Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }

    public void Dispose() => UnloadAll();
}
