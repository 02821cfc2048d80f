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
    private readonly byte[][] fileTypes;
    private readonly HashSet<int>[] codePoints = [[], []];
    private readonly bool[] codePointsChanged = new bool[2];
    private readonly Dictionary<(int font, int size), Atlas> atlases = [];
    private readonly HashSet<int> reportedMissing = [];
    // The fonts and sizes the texts of the frame being prepared are drawn with.
    private readonly List<(GlyphSource source, float fontSize)> wanted = [];
    // Atlases rasterised ahead, before the window could make textures of them, with their code points.
    private readonly Dictionary<(int font, int size), (int[] CodePoints, GlyphAtlasImage.Rasterised Image)> ahead = [];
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

    /// <summary>Counts the atlases let go: text drawn before a change of it may look different drawn again.</summary>
    public int Generation { get; private set; }

    /// <summary>The canvas-to-window scale the atlases are rasterised for.</summary>
    public float RasterScale { get; private set; } = 1f;

    public void SetRasterScale(float scale)
    {
        if (MathF.Abs(scale - RasterScale) < 0.001f)
            return;
        RasterScale = scale;
        UnloadAll();
    }

    /// <summary>
    /// Gathers the code points of every text about to be drawn; atlases missing one are dropped. Then
    /// builds the atlases the texts need that do not exist yet, several at once when there are several
    /// (the first frame needs one for every font and size it shows). <paramref name="scale"/> is the
    /// canvas-to-window scale the texts are drawn at.
    /// </summary>
    public void Prepare(DrawList list, float scale)
    {
        Gather(list, scale);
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
                Generation++;
            }
        }
        BuildMissingAtlases();
        // What was rasterised ahead and is not wanted now is not wanted later either.
        foreach (var (_, image) in ahead.Values)
            image.Free();
        ahead.Clear();
    }

    /// <summary>
    /// Rasterises, on the calling thread and threads of its own, the atlases the texts of a frame about
    /// to be drawn at <paramref name="scale"/> will need, before the window can make textures: the first
    /// <see cref="Prepare"/> makes textures of those it still wants. It touches no window state.
    /// </summary>
    public void RasteriseAhead(DrawList list, float scale)
    {
        RasterScale = scale;
        Gather(list, scale);
        var keys = new List<(int font, int size)>();
        foreach (var (source, fontSize) in wanted)
        {
            var key = ((int)source, AtlasSize(source, fontSize));
            if (!keys.Contains(key) && !ahead.ContainsKey(key))
                keys.Add(key);
        }
        var jobs = new AtlasJob[keys.Count];
        for (int i = 0; i < jobs.Length; i++)
            jobs[i] = new AtlasJob(fontData[keys[i].font], SortedCodePoints(keys[i].font), keys[i].size);
        RunAll(jobs);
        for (int i = 0; i < jobs.Length; i++)
        {
            if (jobs[i].Rasterised is { } image)
                ahead[keys[i]] = (jobs[i].CodePoints, image);
        }
    }

    /// <summary>The atlas rasterised ahead for this font and size, when its code points are still all there are.</summary>
    private GlyphAtlasImage.Rasterised? TakeAhead((int font, int size) key, int[] codePoints)
    {
        if (!ahead.Remove(key, out var ready))
            return null;
        if (ready.CodePoints.AsSpan().SequenceEqual(codePoints))
            return ready.Image;
        ready.Image.Free();
        return null;
    }

    /// <summary>Rasterises the jobs at once, the first on this thread and each other on one of its own.</summary>
    private static void RunAll(AtlasJob[] jobs)
    {
        if (jobs.Length == 0)
            return;
        // Rasterising is plain CPU work that raylib can do on any thread; the textures are made on the window's.
        var threads = new Thread[jobs.Length - 1];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(jobs[i + 1].Rasterise) { IsBackground = true, Name = "Glyph atlas" };
            threads[i].Start();
        }
        jobs[0].Rasterise();
        foreach (var thread in threads)
            thread.Join();
    }

    /// <summary>Gathers the code points of every text about to be drawn, and the fonts and sizes they are drawn with.</summary>
    private void Gather(DrawList list, float scale)
    {
        wanted.Clear();
        foreach (var item in list.Items)
        {
            if (item.Kind != DrawKind.Text)
                continue;
            bool urdu = false, latin = false;
            foreach (var line in fonts.Layout(item.Text))
            {
                foreach (var glyph in line.Glyphs)
                {
                    if (glyph.Source is GlyphSource.Urdu or GlyphSource.Latin)
                    {
                        Gather(glyph.CodePoint);
                        // A space draws nothing, so it needs no atlas.
                        urdu |= glyph.Source == GlyphSource.Urdu && glyph.CodePoint != ' ';
                        latin |= glyph.Source == GlyphSource.Latin && glyph.CodePoint != ' ';
                    }
                    else if (glyph.Source == GlyphSource.Missing && reportedMissing.Add(glyph.CodePoint))
                        Log.Warn($"no font has a glyph for {FontPair.Describe(glyph.CodePoint)}; it is drawn as a box");
                }
            }
            if (item.FontSize * scale > 0.5f)
            {
                if (urdu)
                    wanted.Add((GlyphSource.Urdu, item.FontSize));
                if (latin)
                    wanted.Add((GlyphSource.Latin, item.FontSize));
            }
        }
    }

    /// <summary>Builds the atlases this frame's texts need that do not exist yet, at once when there are several.</summary>
    private void BuildMissingAtlases()
    {
        List<(int font, int size)>? missing = null;
        foreach (var (source, fontSize) in wanted)
        {
            var key = ((int)source, AtlasSize(source, fontSize));
            if (!atlases.ContainsKey(key) && !(missing ??= []).Contains(key))
                missing.Add(key);
        }
        if (missing is null || atlases.Count + missing.Count > AtlasLimit)
            return;
        // Those rasterised ahead only need their textures.
        var jobs = new List<AtlasJob>();
        var keys = new List<(int font, int size)>();
        foreach (var key in missing)
        {
            var points = SortedCodePoints(key.font);
            if (TakeAhead(key, points) is { } ready)
                Keep(key, ready.ToFont());
            else
            {
                jobs.Add(new AtlasJob(fontData[key.font], points, key.size));
                keys.Add(key);
            }
        }
        // One at a time, when drawn, is as fast for a single atlas.
        if (jobs.Count < 2)
            return;
        RunAll([.. jobs]);
        for (int i = 0; i < jobs.Count; i++)
        {
            var key = keys[i];
            Font loaded = jobs[i].Rasterised is { } rasterised ? rasterised.ToFont() : LoadAtlasFont(key.font, key.size, jobs[i].CodePoints);
            Keep(key, loaded);
        }
    }

    private sealed class AtlasJob(byte[] data, int[] codePoints, int size)
    {
        public int[] CodePoints { get; } = codePoints;

        /// <summary>Null when raylib could not read the font; the usual load then deals with it.</summary>
        public GlyphAtlasImage.Rasterised? Rasterised { get; private set; }

        public void Rasterise() => Rasterised = GlyphAtlasImage.Rasterise(data, size, CodePoints);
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
            float baseline = blockTop + i * lineStep + line.BaselineFromTop * em;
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
        var atlas = AtlasFor(f, AtlasSize(glyph.Source, fontSize));
        float top = baseline - file.Ascender / (float)file.UnitsPerEm * fontSize * scale;
        Raylib.DrawTextCodepoint(atlas.Font, glyph.CodePoint, new Vector2(x, top), drawSize, tint);
    }

    private Atlas AtlasFor(int font, int size)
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
            Generation++;
        }
        atlas = Keep((font, size), LoadAtlasFont(font, size, SortedCodePoints(font)));
        return atlas;
    }

    /// <summary>The pixel size of the atlas a glyph of a font is drawn from at a font size.</summary>
    private int AtlasSize(GlyphSource source, float fontSize)
    {
        var file = fonts.FontOf(source);
        // raylib sizes a font by its line height (ascender − descender), not by its em.
        float lineUnits = (file.Ascender - file.Descender) / (float)file.UnitsPerEm;
        return Math.Clamp((int)MathF.Round(fontSize * RasterScale * lineUnits), 4, LargestAtlasSize);
    }

    private int[] SortedCodePoints(int font)
    {
        var points = new int[codePoints[font].Count];
        codePoints[font].CopyTo(points);
        Array.Sort(points);
        return points;
    }

    private unsafe Font LoadAtlasFont(int font, int size, int[] points)
    {
        // The atlas is built as on the other threads; raylib's own loading is left for data it cannot read.
        if (GlyphAtlasImage.Rasterise(fontData[font], size, points) is { } rasterised)
            return rasterised.ToFont();
        fixed (byte* data = fontData[font])
        fixed (int* cps = points)
        fixed (byte* type = fileTypes[font])
            return Raylib.LoadFontFromMemory((sbyte*)type, data, fontData[font].Length, size, cps, points.Length);
    }

    private Atlas Keep((int font, int size) key, Font loaded)
    {
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        AtlasBuilds++;
        var atlas = new Atlas(loaded) { LastUsed = drawCounter };
        atlases[key] = atlas;
        return atlas;
    }

    /// <summary>The file type raylib is told, as a zero-ended ASCII string.</summary>
    private static byte[] FileTypeOf(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".otf" ? ".otf\0"u8.ToArray() : ".ttf\0"u8.ToArray();
    private void UnloadAll()
    {
        Generation++;
        foreach (var atlas in atlases.Values)
            Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }

    public void Dispose()
    {
        UnloadAll();
        foreach (var (_, image) in ahead.Values)
            image.Free();
        ahead.Clear();
    }
}
