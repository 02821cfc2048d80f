using System.Numerics;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Draws text elements glyph by glyph from glyph atlases. An atlas holds the glyphs (by id) that the
/// texts drawn so far need from one font at one pixel em, rasterised for the window's settled scale so
/// text is sharp at any window size; it is rebuilt only when a text needs a glyph it lacks or the
/// window settles at a new size. Every text is placed by its ink (<see cref="FontPair.Arrange"/>).
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    // Keeps the glyph pages small for very large text; bigger text is scaled up from this size.
    private const int LargestAtlasSize = 220;
    private const int AtlasLimit = 48;

    private readonly FontPair fonts;
    private readonly Dictionary<(FontFile Font, int Size), Atlas> atlases = [];
    private readonly HashSet<int> reportedMissing = [];
    // The glyphs the texts of the frame being prepared need, by font and size (a size no text wants
    // this frame has an empty set: the sets are kept from frame to frame, so a frame allocates none).
    private readonly Dictionary<(FontFile Font, int Size), HashSet<uint>> wanted = [];
    // Atlases rasterised ahead, before the window could make textures of them.
    private readonly Dictionary<(FontFile Font, int Size), GlyphAtlasImage.Rasterised> ahead = [];
    private long drawCounter;

    private sealed class Atlas(Texture2D texture, Dictionary<uint, GlyphAtlasImage.GlyphCell> cells, HashSet<uint> glyphs)
    {
        public Texture2D Texture { get; } = texture;

        /// <summary>Where each glyph that draws something lies in the texture.</summary>
        public Dictionary<uint, GlyphAtlasImage.GlyphCell> Cells { get; } = cells;

        /// <summary>Every glyph it was built for, those that draw nothing (spaces) too.</summary>
        public HashSet<uint> Glyphs { get; } = glyphs;

        public long LastUsed { get; set; }
    }

    public TextRenderer(FontPair fonts, Log log)
    {
        this.fonts = fonts;
        Log = log;
        // A Latin atlas holds every printable ASCII glyph from the start, so a counter or a timer that
        // shows a new digit does not build its atlas again.
        foreach (var line in fonts.Layout(Printable))
            foreach (var glyph in line.Glyphs)
                if (glyph.Font == fonts.Latin)
                    latinSeed.Add(glyph.Glyph);
    }

    private static readonly string Printable = new([.. Enumerable.Range(0x21, 0x5E).Select(c => (char)c)]);
    private readonly HashSet<uint> latinSeed = [];

    /// <summary>Where a character no font has is reported, once.</summary>
    public Log Log { get; set; }

    /// <summary>Atlases built so far, for tests and benchmarks.</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>
    /// Counts the times the atlases were all let go for a new raster scale: text drawn before may look different
    /// drawn again. An atlas built again with more glyphs, or let go past the limit and built again later,
    /// draws each glyph it held as it was drawn before (the same font at the same size, each glyph alone in its
    /// cell), so the text already drawn stands as it is.
    /// </summary>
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
    /// Gathers the glyphs of every text about to be drawn, in the face the list is drawn in, and builds
    /// the atlases that lack some (several at once when there are several: the first frame needs one
    /// for every font and size it shows). <paramref name="scale"/> is the canvas-to-window scale.
    /// </summary>
    public void Prepare(DrawList list, float scale)
    {
        Gather(list, scale);
        List<(FontFile Font, int Size)>? missing = null;
        foreach (var (key, glyphs) in wanted)
        {
            if (glyphs.Count > 0 && (!atlases.TryGetValue(key, out var atlas) || !glyphs.IsSubsetOf(atlas.Glyphs)))
                (missing ??= []).Add(key);
        }
        if (missing is not null)
            Build(missing);
        // What was rasterised ahead and is not wanted now is not wanted later either.
        foreach (var image in ahead.Values)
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
        var keys = wanted.Where(w => w.Value.Count > 0 && !ahead.ContainsKey(w.Key)).Select(w => w.Key).ToList();
        var jobs = keys.Select(k => new AtlasJob(k.Font, k.Size, Sorted(wanted[k]))).ToArray();
        RunAll(jobs);
        for (int i = 0; i < jobs.Length; i++)
            ahead[keys[i]] = jobs[i].Rasterised!;
    }

    /// <summary>Builds the atlases of the keys, with the glyphs wanted now and those they held, at once when there are several.</summary>
    private void Build(List<(FontFile Font, int Size)> keys)
    {
        var jobs = new List<AtlasJob>();
        var jobKeys = new List<(FontFile Font, int Size)>();
        foreach (var key in keys)
        {
            var glyphs = new HashSet<uint>(wanted[key]);
            if (atlases.TryGetValue(key, out var old))
                glyphs.UnionWith(old.Glyphs);
            var sorted = Sorted(glyphs);
            if (ahead.Remove(key, out var ready))
            {
                if (glyphs.IsSubsetOf(ready.Glyphs))
                {
                    Keep(key, ready);
                    continue;
                }
                ready.Free();
            }
            jobs.Add(new AtlasJob(key.Font, key.Size, sorted));
            jobKeys.Add(key);
        }
        RunAll([.. jobs]);
        for (int i = 0; i < jobs.Count; i++)
            Keep(jobKeys[i], jobs[i].Rasterised!);
        // Past the limit, the atlases used longest ago go.
        while (atlases.Count > AtlasLimit)
        {
            var oldest = atlases.MinBy(a => a.Value.LastUsed);
            Raylib.UnloadTexture(oldest.Value.Texture);
            atlases.Remove(oldest.Key);
        }
    }

    private void Keep((FontFile Font, int Size) key, GlyphAtlasImage.Rasterised image)
    {
        if (atlases.Remove(key, out var old))
            Raylib.UnloadTexture(old.Texture);
        var atlas = new Atlas(image.ToTexture(), image.Cells, [.. image.Glyphs]) { LastUsed = drawCounter };
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        atlases[key] = atlas;
        AtlasBuilds++;
    }

    /// <summary>Rasterises the jobs at once, the first on this thread and each other on one of its own.</summary>
    private static void RunAll(AtlasJob[] jobs)
    {
        if (jobs.Length == 0)
            return;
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

    private sealed class AtlasJob(FontFile font, int size, uint[] glyphs)
    {
        public GlyphAtlasImage.Rasterised? Rasterised { get; private set; }

        public void Rasterise() => Rasterised = GlyphAtlasImage.Rasterise(font, size, glyphs);
    }

    private static uint[] Sorted(HashSet<uint> glyphs)
    {
        var sorted = glyphs.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>Gathers the glyphs of every text about to be drawn, by the font and atlas size they are drawn with.</summary>
    private void Gather(DrawList list, float scale)
    {
        fonts.Face = list.Face;
        if (wanted.Count > 4 * AtlasLimit)
            wanted.Clear();
        foreach (var set in wanted.Values)
            set.Clear();
        foreach (var item in list.Items)
        {
            if (item.Kind != DrawKind.Text || item.FontSize * scale <= 0.5f)
                continue;
            var arranged = fonts.Arrange(item.Text, item.FontSize, item.LineSpacing, item.Rect.Size, item.Align);
            int size = AtlasSize(arranged.Em);
            foreach (var line in arranged.Lines)
            {
                foreach (var glyph in line.Glyphs)
                {
                    if (glyph.Font is { } font)
                    {
                        if (!wanted.TryGetValue((font, size), out var set))
                            wanted[(font, size)] = set = [];
                        if (set.Count == 0 && font == fonts.Latin)
                            set.UnionWith(latinSeed);
                        set.Add(glyph.Glyph);
                    }
                    else if (reportedMissing.Add(glyph.CodePoint))
                        Log.Warn($"no font has a glyph for {FontPair.Describe(glyph.CodePoint)}; it is drawn as a box");
                }
            }
        }
    }

    /// <summary>
    /// Draws a text item. <paramref name="toWindow"/> maps canvas pixels to the pixels of the
    /// canvas texture; <paramref name="scale"/> is its size factor.
    /// </summary>
    public void Draw(in DrawItem item, Func<Vector2, Vector2> toWindow, float scale, Color color)
    {
        if (item.FontSize * scale <= 0.5f)
            return;
        var arranged = fonts.Arrange(item.Text, item.FontSize, item.LineSpacing, item.Rect.Size, item.Align);
        float em = arranged.Em * scale;
        if (em <= 0.5f)
            return;
        drawCounter++;
        int size = AtlasSize(arranged.Em);
        var rect = item.Rect;
        var centre = toWindow(rect.Centre);
        bool turned = MathF.Abs(rect.AngleDegrees) > 0.01f;
        Vector2 origin = turned ? Vector2.Zero : new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(-rect.AngleDegrees, 0, 0, 1);
        }
        for (int i = 0; i < arranged.Lines.Length; i++)
        {
            var start = origin + arranged.Origin(i) * scale;
            foreach (var glyph in arranged.Lines[i].Glyphs)
            {
                var at = start + new Vector2(glyph.X, glyph.Y) * em;
                if (!turned)
                    at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                if (glyph.Font is null)
                {
                    float w = FontPair.MissingAdvance * em;
                    var box = new Rectangle(at.X + w * 0.12f, at.Y - em * 0.7f, w * 0.76f, em * 0.7f);
                    Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, em * 0.06f), color);
                    continue;
                }
                if (AtlasFor(glyph.Font, size) is not { } atlas || !atlas.Cells.TryGetValue(glyph.Glyph, out var cell))
                    continue;
                float k = em / size;
                var source = new Rectangle(cell.X, cell.Y, cell.Width, cell.Height);
                var target = new Rectangle(at.X + cell.Left * k, at.Y + cell.Top * k, cell.Width * k, cell.Height * k);
                Raylib.DrawTexturePro(atlas.Texture, source, target, Vector2.Zero, 0, color);
            }
        }
        if (turned)
            Rlgl.PopMatrix();
    }

    /// <summary>The atlas of a font at a size, built now (alone) when a text drawn without being prepared needs it.</summary>
    private Atlas? AtlasFor(FontFile font, int size)
    {
        if (atlases.TryGetValue((font, size), out var atlas))
        {
            atlas.LastUsed = drawCounter;
            return atlas;
        }
        return null;
    }

    /// <summary>The pixel em of the atlas a text drawn at an em of canvas pixels is drawn from.</summary>
    private int AtlasSize(float em) => Math.Clamp((int)MathF.Round(em * RasterScale), 4, LargestAtlasSize);

    private void UnloadAll()
    {
        Generation++;
        foreach (var atlas in atlases.Values)
            Raylib.UnloadTexture(atlas.Texture);
        atlases.Clear();
    }

    public void Dispose()
    {
        UnloadAll();
        foreach (var image in ahead.Values)
            image.Free();
        ahead.Clear();
    }
}
