using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Qirtaly.Platform.Hosts;

/// <summary>What a frame did besides running the world and drawing, as the frame-times file names it.</summary>
[Flags]
internal enum FrameEvents
{
    None = 0,

    /// <summary>The first frame, which finishes the start.</summary>
    First = 1,

    /// <summary>A scene was loaded (and the one it replaced let go).</summary>
    SceneLoad = 2,

    /// <summary>The window has a new size, so the canvas a new texture.</summary>
    Resize = 4,

    /// <summary>F11 switched full screen.</summary>
    FullScreen = 8,

    /// <summary>F12 took a screenshot.</summary>
    Screenshot = 16,

    /// <summary>The window showed the canvas again for no change but the screen losing its pixels.</summary>
    Exposed = 32,
}

/// <summary>How much of the canvas a frame drew again, and how it showed it in the window.</summary>
internal enum FrameDrawing : byte
{
    None,
    Part,
    Whole,
}

/// <summary>The steps of a frame, in order, each timed from the end of the one before.</summary>
internal enum FramePhase
{
    /// <summary>Input, the world's step and its draw list.</summary>
    World,

    /// <summary>The text's glyphs gathered, and atlases built for those missing.</summary>
    Text,

    /// <summary>The canvas drawn.</summary>
    Draw,

    /// <summary>The canvas shown in the window.</summary>
    Show,
}

/// <summary>
/// Records, for every frame of the window, how long it took (from the start of its work to the start of the
/// next frame's), how long each of its steps took, and what it did: a scene load, atlases built, collections
/// of the garbage collector and their pauses, a new window size. The lines are written to a file as
/// tab-separated fields under a heading line, a few hundred frames at a time by a thread of their own, so
/// that a frame never waits on the disk; <see cref="Dispose"/> writes the rest and closes the file.
/// </summary>
internal sealed class FrameTimes : IDisposable
{
    public const string Heading = "frame\tms\twork_ms\tworld_ms\ttext_ms\tdraw_ms\tshow_ms\tcanvas\tcanvas_px\twindow\tgc0\tgc1\tgc2\tgc_pause_ms\tatlases\tsize\tdid";

    private const int ChunkFrames = 512;

    private struct Record
    {
        public int Frame;
        public long Start, WorldEnd, TextEnd, DrawEnd, ShowEnd, End, Waited;
        public int Gen0, Gen1, Gen2, Atlases, Width, Height, CanvasPixels;
        public TimeSpan Paused;
        public FrameDrawing Canvas, Window;
        public FrameEvents Events;
    }

    private readonly string path;
    private readonly StreamWriter file;
    private readonly Thread writer;
    private readonly object gate = new();
    private readonly Queue<(Record[] Chunk, int Count)> full = new();
    private readonly Stack<Record[]> free = new();
    private bool finishing;
    private Exception? writeFailure;

    private Record[] chunk = new Record[ChunkFrames];
    private int count;
    private bool running;
    private Record current;
    private long waitStart;
    private int gen0, gen1, gen2, atlases, width, height;
    private TimeSpan paused;

    private FrameTimes(string path, StreamWriter file)
    {
        this.path = path;
        this.file = file;
        writer = new Thread(WriteChunks) { IsBackground = true, Name = "Frame times" };
        writer.Start();
    }

    /// <summary>The file the lines go to.</summary>
    public string Path => path;

    /// <summary>
    /// Creates (or empties) the file and writes its heading line; what makes that impossible (no such folder,
    /// no right to write there) is thrown as the runtime's IOException or UnauthorizedAccessException.
    /// </summary>
    public static FrameTimes Create(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        var file = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { NewLine = "\n" };
        file.WriteLine(Heading);
        file.Flush();
        return new FrameTimes(path, file);
    }

    /// <summary>Ends the frame under way, if any, and starts the next at this moment.</summary>
    public void Begin(int frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (running)
            Finish(now);
        running = true;
        current = new Record { Frame = frame, Start = now };
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        paused = GC.GetTotalPauseDuration();
    }

    /// <summary>The step of the frame under way that ends now.</summary>
    public void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        switch (phase)
        {
            case FramePhase.World: current.WorldEnd = now; break;
            case FramePhase.Text: current.TextEnd = now; break;
            case FramePhase.Draw: current.DrawEnd = now; break;
            default: current.ShowEnd = now; break;
        }
    }

    public void Did(FrameEvents events) => current.Events |= events;

    /// <summary>The window's size in this frame; a size other than the last frame's is a resize.</summary>
    public void Window(int w, int h)
    {
        if ((width, height) != (0, 0) && (w, h) != (width, height))
            current.Events |= FrameEvents.Resize;
        (width, height) = (w, h);
        (current.Width, current.Height) = (w, h);
    }

    /// <summary>How the frame drew on the canvas (and how many of its pixels) and showed it, and the atlases built so far.</summary>
    public void Drew(FrameDrawing canvas, int canvasPixels, FrameDrawing window, int atlasesBuilt)
    {
        current.Canvas = canvas;
        current.CanvasPixels = canvasPixels;
        current.Window = window;
        current.Atlases = atlasesBuilt - atlases;
        atlases = atlasesBuilt;
    }

    /// <summary>The frame's work is done and it waits for its period to end.</summary>
    public void Waiting() => waitStart = Stopwatch.GetTimestamp();

    public void Woke() => current.Waited += Stopwatch.GetTimestamp() - waitStart;

    private void Finish(long now)
    {
        current.End = now;
        int c0 = GC.CollectionCount(0) - gen0, c1 = GC.CollectionCount(1) - gen1, c2 = GC.CollectionCount(2) - gen2;
        // A collection of a generation collects the younger ones too, and counts in each: each is told once, by the oldest it reached.
        (current.Gen0, current.Gen1, current.Gen2) = (c0 - c1, c1 - c2, c2);
        current.Paused = GC.GetTotalPauseDuration() - paused;
        chunk[count++] = current;
        running = false;
        if (count == chunk.Length)
            Hand();
    }

    /// <summary>Gives the filled chunk to the writing thread and takes an empty one.</summary>
    private void Hand()
    {
        lock (gate)
        {
            full.Enqueue((chunk, count));
            chunk = free.Count > 0 ? free.Pop() : new Record[ChunkFrames];
            count = 0;
            Monitor.Pulse(gate);
        }
    }

    private void WriteChunks()
    {
        var line = new Line();
        while (true)
        {
            Record[] records;
            int n;
            lock (gate)
            {
                while (full.Count == 0 && !finishing)
                    Monitor.Wait(gate);
                if (full.Count == 0)
                    return;
                (records, n) = full.Dequeue();
            }
            if (writeFailure is null)
            {
                try
                {
                    for (int i = 0; i < n; i++)
                        file.Write(line.Of(records[i]));
                    file.Flush();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    writeFailure = ex;
                }
            }
            lock (gate)
                free.Push(records);
        }
    }

    private static double Milliseconds(long from, long to) => from == 0 || to < from ? 0 : (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>A record's line, with its line end, built in a buffer of its own (a line allocates nothing).</summary>
    private sealed class Line
    {
        private readonly char[] buffer = new char[512];
        private int at;
        private int wordsFrom;

        public ReadOnlySpan<char> Of(in Record r)
        {
            at = 0;
            long end = r.End == 0 ? r.ShowEnd : r.End;
            // A step that did not end (the last frame stops after its show) takes no time.
            long world = r.WorldEnd, text = Math.Max(r.TextEnd, world), draw = Math.Max(r.DrawEnd, text), show = Math.Max(r.ShowEnd, draw);
            Int(r.Frame);
            Ms(Milliseconds(r.Start, end));
            Ms(Milliseconds(r.Start, end) - r.Waited * 1000.0 / Stopwatch.Frequency);
            Ms(Milliseconds(r.Start, world));
            Ms(Milliseconds(world, text));
            Ms(Milliseconds(text, draw));
            Ms(Milliseconds(draw, show));
            Text(Drawing(r.Canvas));
            Int(r.CanvasPixels);
            Text(Drawing(r.Window));
            Int(r.Gen0);
            Int(r.Gen1);
            Int(r.Gen2);
            Ms(r.Paused.TotalMilliseconds);
            Int(r.Atlases);
            Int(r.Width);
            buffer[at - 1] = 'x';
            Int(r.Height);
            wordsFrom = at;
            if ((r.Events & FrameEvents.First) != 0)
                Word("first");
            if ((r.Events & FrameEvents.SceneLoad) != 0)
                Word("scene-load");
            if (r.Atlases > 0)
                Word("atlas-build");
            if (r.Gen0 + r.Gen1 + r.Gen2 > 0)
                Word(r.Gen2 > 0 ? "gc2" : r.Gen1 > 0 ? "gc1" : "gc0");
            if ((r.Events & FrameEvents.Resize) != 0)
                Word("resize");
            if ((r.Events & FrameEvents.FullScreen) != 0)
                Word("full-screen");
            if ((r.Events & FrameEvents.Screenshot) != 0)
                Word("screenshot");
            if ((r.Events & FrameEvents.Exposed) != 0)
                Word("exposed");
            if (at == wordsFrom)
                buffer[at++] = '-';
            buffer[at++] = '\n';
            return buffer.AsSpan(0, at);
        }

        // Each field is followed by a tab; the last, the words, by the line end.
        private void Int(int value)
        {
            value.TryFormat(buffer.AsSpan(at), out int n, default, CultureInfo.InvariantCulture);
            at += n;
            buffer[at++] = '\t';
        }

        private void Ms(double value)
        {
            value.TryFormat(buffer.AsSpan(at), out int n, "0.000", CultureInfo.InvariantCulture);
            at += n;
            buffer[at++] = '\t';
        }

        private void Text(string text)
        {
            text.CopyTo(buffer.AsSpan(at));
            at += text.Length;
            buffer[at++] = '\t';
        }

        private void Word(string word)
        {
            if (at > wordsFrom)
                buffer[at++] = ',';
            word.CopyTo(buffer.AsSpan(at));
            at += word.Length;
        }
    }

    private static string Drawing(FrameDrawing d) => d switch
    {
        FrameDrawing.Part => "part",
        FrameDrawing.Whole => "whole",
        _ => "none",
    };

    /// <summary>
    /// Ends the frame under way, writes every line still held and closes the file; returns what kept a line
    /// from being written, or null when all were.
    /// </summary>
    public Exception? Close()
    {
        if (finishing)
            return writeFailure;
        if (running)
            Finish(Stopwatch.GetTimestamp());
        lock (gate)
        {
            if (count > 0)
                full.Enqueue((chunk, count));
            count = 0;
            finishing = true;
            Monitor.Pulse(gate);
        }
        writer.Join();
        try
        {
            file.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writeFailure ??= ex;
        }
        return writeFailure;
    }

    public void Dispose() => Close();
}
