using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// The desktop host: a resizable window showing the 540×960 canvas letterboxed at the window's own
/// resolution, pointer and keys from raylib, sound through the audio device.
/// <para>
/// Use it in two steps, so the world can be made with the host's sound output:
/// <c>using var host = WindowHost.Open(options, out int code);</c> (null means stop with <c>code</c>),
/// then build the world with <c>WorldOptions.AudioOutput = host.Audio</c>, load its first scene and call
/// <c>host.Run(world)</c>, which returns the process exit code. <see cref="Run(World, WindowHostOptions)"/>
/// does both steps for a world that was already made.
/// </para>
/// <para>
/// The canvas keeps what the last frame drew, and a frame draws on it only what changed; the window shows
/// it again only when it changed or the screen may have lost the window's pixels, so a frame in which
/// nothing moved costs little more than the world's own step. The host paces frames itself, at 60 a second.
/// </para>
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitNoFonts = 2;
    public const int ExitNoDisplay = 3;

    /// <summary>The display is there but cannot draw the game (no OpenGL, no colour visual).</summary>
    public const int ExitCannotDraw = 2;
    public const int ExitScreenshotFailed = 4;

    /// <summary>The frame times asked for cannot be written where they were asked for.</summary>
    public const int ExitFrameTimesUnwritable = 2;

    public const string NoDisplayMessage =
        "No display: Qirtaly needs a graphical session (set DISPLAY, or run under xvfb-run), and none was found.";

    /// <summary>The colour of the bars beside or above the canvas.</summary>
    public static readonly UI.Color LetterboxColour = UI.Color.FromBytes(12, 12, 16);

    private const float ResizeSettleSeconds = 0.25f;
    private const int FramesPerSecond = 60;

    /// <summary>The most of its monitor a window fitted to it takes, in height and in width.</summary>
    public const float MonitorShare = 0.9f;

    private readonly WindowHostOptions options;
    private readonly TextRenderer text;
    private readonly WindowDrawing drawing = new();
    private readonly WindowInput input = new();
    private readonly List<string> startupNotes = [];
    private readonly string screenshotFolder;
    private readonly StopSignals stop;
    private RenderTexture2D canvas;
    private bool hasCanvas;
    private float sizeChangedAt;
    private (int w, int h) lastWindowSize;
    private bool disposed;
    // What the canvas holds: the list last drawn on it, and the atlases and scale it was drawn with.
    private readonly CanvasChanges changes;
    private DrawList? drawn;
    private int drawnGeneration;
    private float drawnScale;
    // What the window shows: the layout the canvas was last shown at, and who tells when the screen lost it;
    // and the layout at which the back buffer holds the whole canvas, when it does (a swap leaves the back
    // buffer undefined; showing a part of it, without a swap, leaves it as it was).
    private CanvasLayout shownLayout;
    private CanvasLayout? backBuffer;
    private WindowExposure? exposure;
    private SubBufferCopy? subBuffer;
    private readonly BackBufferSize backBufferSize = new();
    private int screenshotsTaken;
    private readonly FrameTimes? frameTimes;

    private WindowHost(WindowHostOptions options, FontPair fonts, string screenshotFolder, TextRenderer text, IAudioOutput audio, string? audioNote, StopSignals stop, Services.IClipboard clipboard, FrameTimes? frameTimes)
    {
        this.options = options;
        this.frameTimes = frameTimes;
        Clipboard = clipboard;
        this.stop = stop;
        this.screenshotFolder = screenshotFolder;
        Fonts = fonts;
        changes = new CanvasChanges(fonts);
        Audio = audio;
        if (audioNote is not null)
            startupNotes.Add(audioNote);
        this.text = text;
    }

    /// <summary>Sound for the world: the audio device, or silence when there is none.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The window's clipboard.</summary>
    public Services.IClipboard Clipboard { get; }

    /// <summary>Measures text exactly as this host draws it.</summary>
    public ITextMeasure TextMeasure => Fonts;

    public FontPair Fonts { get; }

    /// <summary>Frames that drew on the canvas (a frame in which nothing on it changed draws nothing).</summary>
    public int CanvasDraws { get; private set; }

    /// <summary>Frames that showed the canvas in the window (a frame in which nothing changed shows nothing new).</summary>
    public int WindowShows { get; private set; }

    /// <summary>Of <see cref="WindowShows"/>, those for no change but the X server's word that the screen lost the window's pixels.</summary>
    public int ShowsOnExposure { get; private set; }

    /// <summary>Atlases rasterised so far (a steady scene builds none after its first frames).</summary>
    public int GlyphAtlasBuilds => text.AtlasBuilds;

    /// <summary>
    /// Finds the fonts and opens the audio device on threads of their own while the window opens on this
    /// one, running <see cref="WindowHostOptions.WhileOpening"/> on the audio thread once sound is ready.
    /// Returns null, with the exit code to stop with, when there are no usable fonts or no display; an
    /// exception of <see cref="WindowHostOptions.WhileOpening"/> is thrown again here, before either, with
    /// the window closed.
    /// </summary>
    public static WindowHost? Open(WindowHostOptions options, out int exitCode)
    {
        // Standard error is only opened when there is something to say.
        TextWriter Errors() => options.Errors ?? Console.Error;
        // A reason to stop is said once, on standard error and in the log.
        void Refuse(string reason)
        {
            Errors().WriteLine(reason);
            options.Log?.Write("cannot start: " + reason.ReplaceLineEndings(" "));
        }
        // The file is made before anything else starts, so a path that cannot be written stops the start at once.
        FrameTimes? frameTimes = null;
        if (options.FrameTimesPath is { } timesPath)
        {
            try
            {
                frameTimes = FrameTimes.Create(timesPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Refuse($"The frame times cannot be written to '{timesPath}': {ex.Message}");
                exitCode = ExitFrameTimesUnwritable;
                return null;
            }
        }
        StartupProfile.Start(options.CacheFolder);

        // From here a signal to stop closes the game as closing the window does.
        var stop = new StopSignals();
        var clipboard = OS.Desktop.Current.Clipboard(new RaylibClipboard());
        // raylib's own warnings while the window and the sound device open (no sound card, for one) are
        // left out: the host says what matters in its own words. Set before the sound thread starts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The fonts are found and read, the text renderer gathers its first code points, and the audio
        // device opens (then the caller's own work runs), on threads of their own while the window opens:
        // opening the window mostly waits on the system, and none of them needs the others. Open returns
        // only when all are done, so sound is ready before the first frame and every later audio call is
        // made from this thread.
        var fontStart = new FontStart(options, Errors);
        var fontThread = new Thread(fontStart.Run) { IsBackground = true, Name = "Window host fonts" };
        fontThread.Start();

        // Opening a window on a display that cannot be reached ends the process inside raylib, so look first.
        string? displayProblem = DisplayCheck.Problem(Environment.GetEnvironmentVariable, out nint checkedDisplay);
        string? drawingProblem = displayProblem is null ? DisplayCheck.DrawingProblem(checkedDisplay, Environment.GetEnvironmentVariable("DISPLAY") ?? "", options.Title) : null;
        // The first frame's text is made ready for the window as it will open: the size asked for, or the
        // largest of its shape that the screen holds.
        var (firstWidth, firstHeight) = (Math.Max(1, options.InitialWidth), Math.Max(1, options.InitialHeight));
        if (options.FitToMonitor && DisplayCheck.ScreenSize(checkedDisplay) is var (screenWidth, screenHeight))
            (firstWidth, firstHeight) = FittedSize(firstWidth, firstHeight, screenWidth, screenHeight);
        var firstShape = CanvasShape.ForWindow(firstWidth, firstHeight);
        var background = new BackgroundStart(options.Title, Errors, options.WhileOpening, clipboard, fontThread, fontStart,
            firstShape, firstShape.ScaleIn(firstWidth, firstHeight));
        var backgroundThread = new Thread(background.Run) { IsBackground = true, Name = "Window host start" };
        backgroundThread.Start();
        string? screenshotFolder = null;
        var cleanup = new List<string>();
        if (displayProblem is null && drawingProblem is null)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            // raylib saves F12 screenshots into the folder that is current when the window opens; point it
            // at a private folder so the player's working folder stays clean (each is moved on to the pictures
            // folder as it is taken). A killed run's folder is cleared first.
            Screenshots.ClearDeadRuns(options.PicturesFolder, cleanup.Add);
            screenshotFolder = Screenshots.MakeTemporaryFolder();
            string working = Environment.CurrentDirectory;
            try
            {
                Environment.CurrentDirectory = screenshotFolder;
                StartupTrace.Mark("window opening");
                // At the size it will have: a window opened at another size and fitted after would draw its
                // first frame at the wrong size, and the next frames all over again.
                Raylib.InitWindow(firstWidth, firstHeight, options.Title);
            }
            finally
            {
                Environment.CurrentDirectory = working;
            }
        }
        DisplayCheck.Release(checkedDisplay);
        StartupTrace.Mark("window open");
        fontThread.Join();
        backgroundThread.Join();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool windowReady = displayProblem is null && drawingProblem is null && Raylib.IsWindowReady();

        // Stops without a host: frees what the threads made and closes the window.
        WindowHost? GiveUp(int code, out int exitCode)
        {
            (background.Audio as IDisposable)?.Dispose();
            fontStart.Text?.Dispose();
            frameTimes?.Dispose();
            if (windowReady)
                Raylib.CloseWindow();
            stop.Dispose();
            if (screenshotFolder is not null)
                TryDelete(screenshotFolder);
            exitCode = code;
            return null;
        }

        // What the caller's own work found wrong comes first, as it would have without a window.
        if (background.Failure is { } failure)
        {
            GiveUp(ExitOk, out _);
            failure.Throw();
        }
        if (fontStart.Failure is { } fontFailure)
        {
            GiveUp(ExitOk, out _);
            fontFailure.Throw();
        }
        if (fontStart.Found is { Found: false } notFound)
        {
            Refuse(notFound.Error!);
            return GiveUp(ExitNoFonts, out exitCode);
        }
        foreach (var note in fontStart.Found!.Notes)
            options.Log?.Warn(note);
        if (drawingProblem is not null)
        {
            Refuse(drawingProblem);
            return GiveUp(ExitCannotDraw, out exitCode);
        }
        if (!windowReady)
        {
            Refuse(string.IsNullOrEmpty(displayProblem) ? NoDisplayMessage : NoDisplayMessage + Environment.NewLine + displayProblem);
            return GiveUp(ExitNoDisplay, out exitCode);
        }
        // From here a stray X error is logged, not the end of the game.
        XErrors.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        SetIcon(options.Icon, options.Log);
        if (options.FitToMonitor)
            FitToMonitor(firstWidth, firstHeight);

        exitCode = ExitOk;
        var host = new WindowHost(options, fontStart.Fonts!, screenshotFolder!, fontStart.Text!, background.Audio!, background.Note, stop, clipboard, frameTimes);
        host.startupNotes.AddRange(cleanup);
        return host;
    }

    /// <summary>
    /// Gives the window its icon (on X, the _NET_WM_ICON that task bars show), from a PNG file's bytes; a picture
    /// that cannot be read leaves the window without one, and the log says so.
    /// </summary>
    private static void SetIcon(byte[]? png, Log? log)
    {
        if (png is null)
            return;
        var image = Raylib.LoadImageFromMemory(".png", png);
        unsafe
        {
            if (image.Data == null)
            {
                log?.Warn("the window's icon is not a PNG picture that can be read; the window has none");
                return;
            }
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Makes the window, opened at <paramref name="width"/>×<paramref name="height"/> (fitted to the whole screen,
    /// which may hold several monitors), the largest of its shape within <see cref="MonitorShare"/> of its own
    /// monitor, centred on it.
    /// </summary>
    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (fitWidth, fitHeight) = FittedSize(width, height, monitorWidth, monitorHeight);
        if ((fitWidth, fitHeight) != (width, height))
            Raylib.SetWindowSize(fitWidth, fitHeight);
        var corner = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)corner.X + (monitorWidth - fitWidth) / 2, (int)corner.Y + (monitorHeight - fitHeight) / 2);
    }

    /// <summary>The largest window of a size's shape that stands within <see cref="MonitorShare"/> of a monitor's height and width; the size itself when the monitor's is not known.</summary>
    internal static (int Width, int Height) FittedSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0)
            return (width, height);
        float scale = MathF.Min(monitorHeight * MonitorShare / height, monitorWidth * MonitorShare / width);
        return ((int)MathF.Floor(width * scale), (int)MathF.Floor(height * scale));
    }

    /// <summary>Finds and reads the fonts, and makes the text renderer, on a thread of its own.</summary>
    private sealed class FontStart(WindowHostOptions options, Func<TextWriter> errors)
    {
        public FontDiscoveryResult? Found { get; private set; }

        public FontPair? Fonts { get; private set; }

        public TextRenderer? Text { get; private set; }

        /// <summary>Anything thrown, to be thrown again on the opening thread.</summary>
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure { get; private set; }

        public void Run()
        {
            try
            {
                Found = FontDiscovery.Find(new FontDiscoveryOptions { UrduFontPath = options.FontOverridePath, FontFolder = options.FontFolder, CacheFolder = options.CacheFolder });
                StartupTrace.Mark("fonts found");
                if (!Found.Found)
                    return;
                if (FreeType.Missing() is { } missing)
                {
                    Found = FontDiscoveryResult.Failure(missing);
                    return;
                }
                // Said at once on standard error; kept in the log by the opening thread, the log's one writer.
                foreach (var note in Found.Notes)
                    errors().WriteLine(note);
                Fonts = Found.Fonts();
                Text = new TextRenderer(Fonts, new Services.Log(null));
                StartupTrace.Mark("text renderer ready");
            }
            catch (Exception ex)
            {
                Failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
        }
    }

    /// <summary>
    /// What the host prepares on a second thread while the window opens: the sound, then the caller's own
    /// work, then (once the fonts are read) the glyph atlases of the first frame of the world it made, at
    /// the scale the window is expected to open at.
    /// </summary>
    private sealed class BackgroundStart(string title, Func<TextWriter> errors, Func<IAudioOutput, Services.IClipboard, CanvasShape, World?>? whileOpening, Services.IClipboard clipboard,
        Thread fontThread, FontStart fonts, CanvasShape expectedShape, float expectedScale)
    {
        public IAudioOutput? Audio { get; private set; }

        /// <summary>Why there is no sound, when there is none.</summary>
        public string? Note { get; private set; }

        /// <summary>Anything thrown, to be thrown again on the opening thread, as if the work had been done there.</summary>
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure { get; private set; }

        // A missing audio device gives a silent output and a note.
        public void Run()
        {
            try
            {
                Audio = DeviceAudioOutput.ForThisMachine(title, out string? note);
                Note = note;
                if (note is not null)
                    errors().WriteLine(note);
                StartupTrace.Mark("audio open");
                var world = whileOpening?.Invoke(Audio, clipboard, expectedShape);
                world?.SetCanvas(expectedShape);
                fontThread.Join();
                if (world is not null && fonts.Text is { } text)
                {
                    text.RasteriseAhead(world.DrawAsItStands(), expectedScale);
                    StartupTrace.Mark("first frame's text rasterised");
                }
            }
            catch (Exception ex)
            {
                Failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
        }
    }

    /// <summary>Opens a window, runs a world made earlier until the window closes, and closes the window.</summary>
    public static int Run(World world, WindowHostOptions options)
    {
        using var host = Open(options, out int code);
        return host is null ? code : host.Run(world);
    }

    /// <summary>Runs the frame loop until the window is closed, the game quits, or the frames asked for are done.</summary>
    public int Run(World world)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var note in startupNotes)
            world.Log.Write(note);
        startupNotes.Clear();
        text.Log = world.Log;
        // The scene a load replaced is garbage, and the level scene holds every level: collected at once, its
        // memory serves the next load, instead of the process growing by a scene at each until the collector
        // gets round to the oldest objects. The collection runs beside the frames (a background one, which
        // moves nothing), so the frame of the load does not wait for it.
        world.SceneLoaded += CollectReplacedScene;
        if (frameTimes is not null)
            world.SceneLoaded += () => frameTimes.Did(FrameEvents.SceneLoad);

        int? frames = options.FramesToRun ?? (options.ScreenshotPath is null ? null : 1);
        // A signal to stop is a request only while the loop is here to see it.
        stop.Watched = true;
        world.Log.Debug("the frame loop runs: a stop signal now closes the window");
        try
        {
            return RunFrames(world, frames);
        }
        finally
        {
            stop.Watched = false;
            // However the loop ended, the frames it ran are in the file.
            if (frameTimes?.Close() is { } failure)
                world.Log.Warn($"the frame times could not all be written to {frameTimes.Path}: {failure.Message}");
        }
    }

    private int RunFrames(World world, int? frames)
    {
        int frame = 0;
        var clock = new FrameClock(FramesPerSecond);
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && !stop.Requested)
        {
            frameTimes?.Begin(frame + 1);
            float dt = Math.Clamp(clock.LastFrameSeconds, 0f, 0.1f);
            var layout = Layout();
            frameTimes?.Window(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            backBufferSize.Frame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            NoteSoundChanges(world.Log);
            if (XErrors.Take(out string xError) is int errors and > 0)
            {
                // Whatever the failed request was, the next frame shows the whole canvas with a fresh swap.
                world.Log.Warn($"{xError} ignored{(errors > 1 ? $" ({errors} errors)" : "")}; the window is drawn again");
                backBufferSize.Lost();
                backBuffer = null;
                shownLayout = default;
            }
            var frameInput = input.Collect(layout);
            if (frameInput.KeysPressed.Contains(Key.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                frameTimes?.Did(FrameEvents.FullScreen);
                // The window has its new size now, before the window layer says so: swap, never copy, until it settles.
                backBufferSize.Lost();
            }
            // The picture was taken at the end of the frame before, as the key went down.
            if (frameInput.KeysPressed.Contains(Key.F12))
                ShelveScreenshots(world);
            world.SetCanvas(layout.Shape);
            var list = world.RunFrame(dt, frameInput);
            frame++;
            frameTimes?.Mark(FramePhase.World);
            bool last = frames is int n && frame >= n;
            if (frame == 1)
            {
                StartupTrace.Mark("first frame run");
                frameTimes?.Did(FrameEvents.First);
            }

            bool newCanvas = PrepareCanvas(layout);
            text.Prepare(list, layout.Scale);
            if (frame == 1)
                StartupTrace.Mark("first frame's text prepared");
            frameTimes?.Mark(FramePhase.Text);
            // The canvas keeps the last frame: only what changed on it is drawn again.
            var whole = new PixelRect(0, 0, canvas.Texture.Width, canvas.Texture.Height);
            var region = newCanvas || text.Generation != drawnGeneration || layout.Scale != drawnScale
                ? whole
                : changes.Between(drawn, list, layout.Scale, whole);
            if (region is { } r)
            {
                DrawCanvas(list, layout, r == whole ? null : r);
                CanvasDraws++;
            }
            drawn = list;
            drawnGeneration = text.Generation;
            drawnScale = layout.Scale;
            frameTimes?.Mark(FramePhase.Draw);
            var shown = FrameDrawing.None;

            // The window shows the canvas again only when it changed, moved in the window, or the window's
            // pixels on the screen may have been lost; otherwise the screen keeps showing the last frame.
            bool exposed = exposure?.Exposed() ?? true;
            // The server may have the window at another size already (a window manager's resize, or several
            // in a row): copying the size the window layer knows of could then reach outside it.
            if (exposure?.Size is { } serverSize && serverSize != (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
                backBufferSize.Lost();
            int result = ExitOk;
            bool screenshotLast = last && options.ScreenshotPath is not null;
            if (region is not null || layout != shownLayout || exposed || screenshotLast)
            {
                // Software GL shows only the part that changed, when the back buffer holds the rest as it is;
                // while the window changes size it swaps whole frames, which let the back buffer follow.
                var copy = subBuffer is not null && backBufferSize.Known ? subBuffer : null;
                if (copy is not null && region is { } part && part != whole && backBuffer == layout && !exposed && !screenshotLast)
                {
                    ShowPart(copy, layout, part);
                    shown = FrameDrawing.Part;
                }
                else
                {
                    shown = FrameDrawing.Whole;
                    ShowCanvas(layout);
                    if (screenshotLast && options.ScreenshotWholeWindow)
                        result = SaveScreenshot(Raylib.LoadImageFromScreen(), flip: false);
                    if (copy is not null)
                        copy.Show(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    else
                    {
                        Raylib.SwapScreenBuffer();
                        backBuffer = null;
                        backBufferSize.Swapped();
                    }
                }
                if (region is null && layout == shownLayout && !screenshotLast)
                {
                    ShowsOnExposure++;
                    frameTimes?.Did(FrameEvents.Exposed);
                }
                shownLayout = layout;
                WindowShows++;
            }
            if (frame == 1)
                StartupTrace.Mark("first frame shown");
            frameTimes?.Mark(FramePhase.Show);
            frameTimes?.Drew(region is null ? FrameDrawing.None : region == whole ? FrameDrawing.Whole : FrameDrawing.Part,
                region is { } drawnPart ? drawnPart.Width * drawnPart.Height : 0, shown, text.AtlasBuilds);
            if (last && options.ScreenshotPath is not null && !options.ScreenshotWholeWindow)
                result = SaveScreenshot(Raylib.LoadImageFromTexture(canvas.Texture), flip: true);
            if (frame == 1)
                StartupTrace.Mark("first frame done");
            if (last)
                return result;
            // Watched from the second frame on, so that finding the window is no part of the start.
            if (frame == 1)
            {
                exposure = WindowExposure.Watch();
                subBuffer = SubBufferCopy.ForCurrentContext();
            }
            frameTimes?.Waiting();
            clock.EndFrame();
            frameTimes?.Woke();
            Raylib.PollInputEvents();
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                TakeScreenshot(layout);
                frameTimes?.Did(FrameEvents.Screenshot);
            }
        }
        return ExitOk;
    }

    private int soundChanges;

    /// <summary>Says in the log when the sound device went away or came back.</summary>
    private void NoteSoundChanges(Log log)
    {
        if (Audio is not DeviceAudioOutput output || output.Changes == soundChanges)
            return;
        soundChanges = output.Changes;
        if (output.DeviceName is { } device)
            log.Write($"sound is back: playing through {device}");
        else
            log.Warn("the sound device went away: sound is off until it is back");
    }

    /// <summary>
    /// Saves a picture of the window as it shows now into the run's folder when F12 goes down; the next
    /// frame moves it on to the pictures folder.
    /// </summary>
    private void TakeScreenshot(CanvasLayout layout)
    {
        ShowCanvas(layout);
        string name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"screenshot{screenshotsTaken++:000}.png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!WritePng(image, Path.Combine(screenshotFolder, name), flip: false))
                options.Log?.Write("the screenshot could not be written");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            options.Log?.Write($"the screenshot could not be written: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Puts the canvas in the window's back buffer where the layout puts it, with the bars beside or above it.</summary>
    private void ShowCanvas(CanvasLayout layout)
    {
        Raylib.BeginDrawing();
        if (layout.Left > 0 || layout.Top > 0 || layout.Width < Raylib.GetRenderWidth() || layout.Height < Raylib.GetRenderHeight())
            Raylib.ClearBackground(WindowDrawing.ToRaylib(LetterboxColour));
        CopyToWindow(layout, new PixelRect(0, 0, canvas.Texture.Width, canvas.Texture.Height));
        Rlgl.DrawRenderBatchActive();
        backBuffer = layout;
    }

    private static void CollectReplacedScene() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);

    /// <summary>Moves the screenshots raylib saved into the run's folder to the pictures folder, and tells the world where each went.</summary>
    private void ShelveScreenshots(World? world)
    {
        if (options.PicturesFolder is not { } pictures)
            return;
        foreach (string saved in Screenshots.Shelve(screenshotFolder, pictures, line => options.Log?.Write(line)))
        {
            if (world is not null)
                world.ReportScreenshot(saved);
            else
                options.Log?.Write("screenshot saved as " + saved);
        }
    }

    /// <summary>Where the canvas sits in the window: its shape, its scale and its rectangle in window pixels.</summary>
    internal readonly record struct CanvasLayout(CanvasShape Shape, float Scale, int Left, int Top, int Width, int Height)
    {
        public Vector2 ToCanvas(Vector2 window) => new((window.X - Left) / Scale, (window.Y - Top) / Scale);
    }

    /// <summary>The canvas takes the window's shape within its bounds, as large as the window holds it; bars fill the rest.</summary>
    private static CanvasLayout Layout()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var shape = CanvasShape.ForWindow(w, h);
        float scale = shape.ScaleIn(w, h);
        int cw = Math.Clamp((int)MathF.Round(shape.Width * scale), 1, w);
        int ch = Math.Clamp((int)MathF.Round(shape.Height * scale), 1, h);
        return new CanvasLayout(shape, scale, (w - cw) / 2, (h - ch) / 2, cw, ch);
    }

    /// <summary>Makes the canvas texture at the canvas's size in the window; true when it made a new one.</summary>
    private bool PrepareCanvas(CanvasLayout layout)
    {
        var size = (layout.Width, layout.Height);
        float now = (float)Raylib.GetTime();
        bool made = false;
        if (!hasCanvas || size != lastWindowSize)
        {
            made = true;
            if (hasCanvas)
                UnloadCanvas(canvas);
            canvas = LoadCanvas(layout.Width, layout.Height);
            Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Point);
            if (!hasCanvas)
                text.SetRasterScale(layout.Scale); // the first size needs no settling
            hasCanvas = true;
            lastWindowSize = size;
            sizeChangedAt = now;
        }
        // Rasterise text again once a resize has settled, not on every step of the drag.
        if (now - sizeChangedAt >= ResizeSettleSeconds)
            text.SetRasterScale(layout.Scale);
        return made;
    }

    /// <summary>
    /// A framebuffer with a colour texture and nothing else. raylib's render texture adds a depth buffer
    /// as large as the canvas, which flat drawing never tests (and which software GL keeps in memory).
    /// </summary>
    private static unsafe RenderTexture2D LoadCanvas(int width, int height)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        uint framebuffer = Rlgl.LoadFramebuffer();
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            UnloadCanvas(new RenderTexture2D { Id = framebuffer, Texture = texture });
            throw new InvalidOperationException($"the graphics driver cannot draw into a {width}×{height} texture");
        }
        return new RenderTexture2D { Id = framebuffer, Texture = texture };
    }

    private static void UnloadCanvas(RenderTexture2D target)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
    }

    /// <summary>Draws the list on the canvas: all of it, or only inside <paramref name="region"/>, with every item that reaches into it.</summary>
    private void DrawCanvas(DrawList list, CanvasLayout layout, PixelRect? region)
    {
        float scale = layout.Scale;
        var offset = list.ViewOffset;
        Vector2 ToWindow(Vector2 p) => (p + offset) * scale;
        void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.Left, r.Top, Math.Max(0, r.Width), Math.Max(0, r.Height));

        Raylib.BeginTextureMode(canvas);
        if (region is { } part)
            Scissor(part);
        // A first item that paints all of it in one opaque colour is drawn as a clear to that colour: the
        // same pixels, without blending each one.
        var drawnArea = region ?? new PixelRect(0, 0, canvas.Texture.Width, canvas.Texture.Height);
        bool covered = list.Items.Count > 0 && CanvasChanges.Covers(list.Items[0], offset, scale, drawnArea);
        Raylib.ClearBackground(covered ? WindowDrawing.FillOf(list.Items[0]) : WindowDrawing.ToRaylib(LetterboxColour));
        // Colours blend as usual, but alpha adds up, so the canvas stays opaque where it is drawn over.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        CanvasRect? clip = null;
        for (int i = covered ? 1 : 0; i < list.Items.Count; i++)
        {
            var item = list.Items[i];
            if (region is { } r && !changes.Bounds(item, offset, scale).Overlaps(r))
                continue;
            if (item.Clip != clip)
            {
                clip = item.Clip;
                if (clip is { } c)
                {
                    var topLeft = ToWindow(new Vector2(c.Left, c.Top));
                    var area = new PixelRect((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y), (int)MathF.Ceiling(c.Size.X * scale), (int)MathF.Ceiling(c.Size.Y * scale));
                    Scissor(region is { } inside ? area.Intersect(inside) : area);
                }
                else if (region is { } inside)
                    Scissor(inside);
                else
                    Raylib.EndScissorMode();
            }
            if (item.Kind == DrawKind.Image)
                drawing.DrawImage(item, ToWindow(item.Rect.Centre), item.Rect.Size * scale, scale);
            else
                text.Draw(item, ToWindow, scale, WindowDrawing.ToRaylib(item.Color));
        }
        if (clip is not null || region is not null)
            Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies a part of the canvas (in its pixels, from the top-left) to the same place in the window's back
    /// buffer, as a drawing of that part of its texture, pixel for pixel, without blending (the canvas is
    /// opaque), with the shader the window opened with: a copy between framebuffers would give the same
    /// pixels, but under software GL its first use compiles shaders of its own, which makes that frame late.
    /// Returns where the part went in the window, in its pixels with rows from the bottom.
    /// </summary>
    private PixelRect CopyToWindow(CanvasLayout layout, PixelRect part)
    {
        // Render textures are stored bottom-up: a negative source height reads the part's rows from its top.
        int height = canvas.Texture.Height;
        var source = new Rectangle(part.Left, height - part.Bottom, part.Width, -part.Height);
        var target = new Rectangle(layout.Left + part.Left, layout.Top + part.Top, part.Width, part.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(canvas.Texture, source, target, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        int bottom = Raylib.GetRenderHeight() - layout.Top - layout.Height;
        return new PixelRect(layout.Left + part.Left, bottom + height - part.Bottom, part.Width, part.Height);
    }

    /// <summary>Copies the part of the canvas that changed into the window and shows that part alone.</summary>
    private void ShowPart(SubBufferCopy copy, CanvasLayout layout, PixelRect part)
    {
        var shown = CopyToWindow(layout, part);
        copy.Show(shown.Left, shown.Top, shown.Width, shown.Height);
    }

    private int SaveScreenshot(Image image, bool flip)
    {
        var errors = options.Errors ?? Console.Error;
        try
        {
            string path = Path.GetFullPath(options.ScreenshotPath!);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!WritePng(image, path, flip))
            {
                errors.WriteLine($"The screenshot could not be written to '{path}'.");
                return ExitScreenshotFailed;
            }
            return ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"The screenshot could not be written: {ex.Message}");
            return ExitScreenshotFailed;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes a picture read back from the canvas or the screen (RGBA, as raylib reads both) as a PNG file; false when nothing was read.</summary>
    private static unsafe bool WritePng(Image image, string path, bool flip)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            return false;
        PngFile.Write(path, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, bottomUp: flip);
        return true;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Closes the sound device and the window and frees every texture.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        frameTimes?.Dispose();
        exposure?.Dispose();
        text.Dispose();
        drawing.Dispose();
        if (hasCanvas)
            UnloadCanvas(canvas);
        if (Audio is IDisposable audio)
            audio.Dispose();
        Raylib.CloseWindow();
        ShelveScreenshots(null);
        TryDelete(screenshotFolder);
        stop.Dispose();
    }
}
