using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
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
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitNoFonts = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitScreenshotFailed = 4;

    public const string NoDisplayMessage =
        "No display: Qirtaly needs a graphical session (set DISPLAY, or run under xvfb-run), and none was found.";

    /// <summary>The colour of the bars beside or above the canvas.</summary>
    public static readonly UI.Color LetterboxColour = UI.Color.FromBytes(12, 12, 16);

    private const float ResizeSettleSeconds = 0.25f;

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

    private WindowHost(WindowHostOptions options, FontPair fonts, string screenshotFolder, TextRenderer text, IAudioOutput audio, string? audioNote, StopSignals stop)
    {
        this.options = options;
        this.stop = stop;
        this.screenshotFolder = screenshotFolder;
        Fonts = fonts;
        Audio = audio;
        if (audioNote is not null)
            startupNotes.Add(audioNote);
        this.text = text;
    }

    /// <summary>Sound for the world: the audio device, or silence when there is none.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The window's clipboard.</summary>
    public Services.IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>Measures text exactly as this host draws it.</summary>
    public ITextMeasure TextMeasure => Fonts;

    public FontPair Fonts { get; }

    /// <summary>Atlases rasterised so far (a steady scene builds none after its first frames).</summary>
    public int GlyphAtlasBuilds => text.AtlasBuilds;

    /// <summary>
    /// Finds the fonts, then opens the window and the audio device. Returns null, with the exit code to
    /// stop with, when there are no usable fonts (before any window opens) or no display.
    /// </summary>
    public static WindowHost? Open(WindowHostOptions options, out int exitCode)
    {
        StartupProfile.Start(options.CacheFolder);
        // Standard error is only opened when there is something to say.
        TextWriter Errors() => options.Errors ?? Console.Error;
        // A reason to stop is said once, on standard error and in the log.
        void Refuse(string reason)
        {
            Errors().WriteLine(reason);
            options.Log?.Write("cannot start: " + reason.ReplaceLineEndings(" "));
        }
        var found = FontDiscovery.Find(new FontDiscoveryOptions { UrduFontPath = options.FontOverridePath, FontFolder = options.FontFolder, CacheFolder = options.CacheFolder });
        if (!found.Found)
        {
            Refuse(found.Error!);
            exitCode = ExitNoFonts;
            return null;
        }
        foreach (var note in found.Notes)
        {
            Errors().WriteLine(note);
            options.Log?.Warn(note);
        }
        var fonts = new FontPair(found.UrduFont!, found.LatinFont!);

        // Opening a window on a display that cannot be reached ends the process inside raylib, so look first.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } displayProblem)
        {
            Refuse(displayProblem.Length == 0 ? NoDisplayMessage : NoDisplayMessage + Environment.NewLine + displayProblem);
            exitCode = ExitNoDisplay;
            return null;
        }

        // From here a signal to stop closes the game as closing the window does.
        var stop = new StopSignals();
        // raylib's own warnings while the window and the sound device open (no sound card, for one) are
        // left out: the host says what matters in its own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // raylib saves F12 screenshots into the folder that is current when the window opens; point it
        // at a private folder so the player's working folder stays clean.
        string screenshotFolder = Directory.CreateTempSubdirectory("qirtaly-window-").FullName;
        // The audio device opens, and the text renderer gathers its first code points, on a thread of
        // their own while the window opens: opening the window mostly waits on the system, and none of
        // them needs the others. Open returns only when all are done, so sound is ready before the first
        // frame and every later audio call is made from this thread.
        var background = new BackgroundStart(fonts, Errors);
        var backgroundThread = new Thread(background.Run) { IsBackground = true, Name = "Window host start" };
        backgroundThread.Start();

        // The window opens with the private folder current (see above).
        string working = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = screenshotFolder;
            Raylib.InitWindow(Math.Max(1, options.InitialWidth), Math.Max(1, options.InitialHeight), options.Title);
        }
        finally
        {
            Environment.CurrentDirectory = working;
        }
        backgroundThread.Join();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        TextRenderer text;
        IAudioOutput audio;
        try
        {
            (text, audio) = background.Result();
        }
        catch
        {
            stop.Dispose();
            TryDelete(screenshotFolder);
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            (audio as IDisposable)?.Dispose();
            text.Dispose();
            Refuse(NoDisplayMessage);
            stop.Dispose();
            TryDelete(screenshotFolder);
            exitCode = ExitNoDisplay;
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(135, 240);

        exitCode = ExitOk;
        return new WindowHost(options, fonts, screenshotFolder, text, audio, background.Note, stop);
    }

    /// <summary>What the host prepares on a second thread while the window opens.</summary>
    private sealed class BackgroundStart(FontPair fonts, Func<TextWriter> errors)
    {
        private TextRenderer? text;
        private IAudioOutput? audio;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        /// <summary>Why there is no sound, when there is none.</summary>
        public string? Note { get; private set; }

        // A missing audio device gives a silent output and a note; anything else is thrown again on the
        // opening thread, as if the work had been done there.
        public void Run()
        {
            try
            {
                audio = RaylibAudioOutput.TryCreate(out string? note);
                Note = note;
                text = new TextRenderer(fonts, new Services.Log(null));
                if (note is not null)
                    errors().WriteLine(note);
            }
            catch (Exception ex)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
        }

        /// <summary>The text renderer and the audio output; call once the thread has finished.</summary>
        public (TextRenderer Text, IAudioOutput Audio) Result()
        {
            if (failure is not null)
            {
                (audio as IDisposable)?.Dispose();
                failure.Throw();
            }
            return (text!, audio!);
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

        int? frames = options.FramesToRun ?? (options.ScreenshotPath is null ? null : 1);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && !stop.Requested)
        {
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            var layout = Layout();
            var frameInput = input.Collect(layout);
            if (frameInput.KeysPressed.Contains(Key.F11))
                Raylib.ToggleBorderlessWindowed();
            var list = world.RunFrame(dt, frameInput);
            frame++;
            bool last = frames is int n && frame >= n;

            PrepareCanvas(layout);
            text.Prepare(list, layout.Scale);
            DrawCanvas(list, layout);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(WindowDrawing.ToRaylib(LetterboxColour));
            Blit(layout);
            int result = ExitOk;
            if (last && options.ScreenshotPath is not null && options.ScreenshotWholeWindow)
                result = SaveScreenshot(Raylib.LoadImageFromScreen(), flip: false);
            Raylib.EndDrawing();
            if (last && options.ScreenshotPath is not null && !options.ScreenshotWholeWindow)
                result = SaveScreenshot(Raylib.LoadImageFromTexture(canvas.Texture), flip: true);
            if (last)
                return result;
        }
        return ExitOk;
    }

    /// <summary>Where the canvas sits in the window: its scale and top-left corner in window pixels.</summary>
    internal readonly record struct CanvasLayout(float Scale, int Left, int Top, int Width, int Height)
    {
        public Vector2 ToCanvas(Vector2 window) => new((window.X - Left) / Scale, (window.Y - Top) / Scale);
    }

    private static CanvasLayout Layout()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        float scale = MathF.Min(w / Camera.CanvasWidth, h / Camera.CanvasHeight);
        int cw = Math.Max(1, (int)MathF.Round(Camera.CanvasWidth * scale));
        int ch = Math.Max(1, (int)MathF.Round(Camera.CanvasHeight * scale));
        return new CanvasLayout(scale, (w - cw) / 2, (h - ch) / 2, cw, ch);
    }

    private void PrepareCanvas(CanvasLayout layout)
    {
        var size = (layout.Width, layout.Height);
        float now = (float)Raylib.GetTime();
        if (!hasCanvas || size != lastWindowSize)
        {
            if (hasCanvas)
                Raylib.UnloadRenderTexture(canvas);
            canvas = Raylib.LoadRenderTexture(layout.Width, layout.Height);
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
    }

    private void DrawCanvas(DrawList list, CanvasLayout layout)
    {
        float scale = layout.Scale;
        var offset = list.ViewOffset;
        Vector2 ToWindow(Vector2 p) => (p + offset) * scale;

        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(WindowDrawing.ToRaylib(LetterboxColour));
        // Colours blend as usual, but alpha adds up, so the canvas stays opaque where it is drawn over.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        CanvasRect? clip = null;
        foreach (var item in list.Items)
        {
            if (item.Clip != clip)
            {
                if (clip is not null)
                    Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip is { } c)
                {
                    var topLeft = ToWindow(new Vector2(c.Left, c.Top));
                    Raylib.BeginScissorMode((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y), (int)MathF.Ceiling(c.Size.X * scale), (int)MathF.Ceiling(c.Size.Y * scale));
                }
            }
            if (item.Kind == DrawKind.Image)
                drawing.DrawImage(item, ToWindow(item.Rect.Centre), item.Rect.Size * scale, scale);
            else
                text.Draw(item, ToWindow, scale, WindowDrawing.ToRaylib(item.Color));
        }
        if (clip is not null)
            Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void Blit(CanvasLayout layout)
    {
        // Render textures are stored bottom-up, hence the negative source height.
        var source = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        var target = new Rectangle(layout.Left, layout.Top, layout.Width, layout.Height);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(canvas.Texture, source, target, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private unsafe int SaveScreenshot(Image image, bool flip)
    {
        var errors = options.Errors ?? Console.Error;
        try
        {
            if (flip)
                Raylib.ImageFlipVertical(&image);
            string path = Path.GetFullPath(options.ScreenshotPath!);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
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

    private const int GlZero = 0;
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
        text.Dispose();
        drawing.Dispose();
        if (hasCanvas)
            Raylib.UnloadRenderTexture(canvas);
        if (Audio is IDisposable audio)
            audio.Dispose();
        Raylib.CloseWindow();
        TryDelete(screenshotFolder);
        stop.Dispose();
    }
}
