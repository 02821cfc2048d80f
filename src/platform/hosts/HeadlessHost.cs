using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Runs a world with no window: a fixed frame time, pointer and keys injected through the same path
/// a window uses, and a record of what was drawn and heard. Tests and tools step it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly InputFrame next = new();
    private readonly HashSet<Key> held = [];
    private Vector2 pointer = CanvasShape.PortraitDesign / 2;

    public HeadlessHost(World world, float frameSeconds = DefaultFrameSeconds)
    {
        World = world;
        FrameSeconds = frameSeconds;
        if (world.Audio.Output is RecordingAudioOutput recording)
            recording.FrameSource ??= () => world.Time.Frame;
    }

    /// <summary>A world with a recording sound output, ready for a headless host.</summary>
    public static WorldOptions RecordingOptions(Prefs.IPreferenceStore? preferences = null, int seed = 1) => new()
    {
        AudioOutput = new RecordingAudioOutput(),
        Preferences = preferences ?? new Prefs.MemoryPreferenceStore(),
        RandomSeed = seed,
    };

    public World World { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Whether frames run at the pace of real time, one per <see cref="FrameSeconds"/>, as in a window, instead of as fast as they can.</summary>
    public bool RealTime { get; set; }

    private readonly System.Diagnostics.Stopwatch clock = new();
    private long paced;

    /// <summary>What the last frame drew.</summary>
    public DrawList LastDraw => World.LastDraw;

    /// <summary>Every sound event so far, when the world's output records them.</summary>
    public IReadOnlyList<SoundEvent> Sounds => (World.Audio.Output as RecordingAudioOutput)?.Events ?? (IReadOnlyList<SoundEvent>)[];

    public Vector2 PointerPosition => pointer;

    /// <summary>Runs n frames; injected input goes into the first of them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++)
            RunOne();
    }

    /// <summary>Runs frames until the condition holds (tested after each frame). Returns the frames run;
    /// throws when it does not hold within maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            RunOne();
            if (condition())
                return i;
            if (World.QuitRequested)
                break;
        }
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames for the given seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    public void PointerMove(float x, float y)
    {
        pointer = new Vector2(x, y);
        next.PointerEvents.Add(new PointerEvent(PointerAction.Move, pointer));
    }

    public void PointerDown(float x, float y)
    {
        pointer = new Vector2(x, y);
        next.PointerEvents.Add(new PointerEvent(PointerAction.Down, pointer));
    }

    public void PointerUp(float x, float y)
    {
        pointer = new Vector2(x, y);
        next.PointerEvents.Add(new PointerEvent(PointerAction.Up, pointer));
    }

    public void PointerDown(Vector2 p) => PointerDown(p.X, p.Y);

    public void PointerUp(Vector2 p) => PointerUp(p.X, p.Y);

    public void PointerMove(Vector2 p) => PointerMove(p.X, p.Y);

    /// <summary>Turns the mouse wheel by some notches in the next frame (positive away from the player).</summary>
    public void Wheel(float notches) => next.Wheel += notches;

    /// <summary>A press and release on a canvas point, one frame apart.</summary>
    public void Tap(Vector2 p)
    {
        PointerDown(p);
        Step();
        PointerUp(p);
        Step();
    }

    /// <summary>Clicks the centre of an object's rectangle, as a player would.</summary>
    public void Tap(SceneObject obj) => Tap(CanvasRect.Of(obj.Transform).Centre);

    /// <summary>
    /// A drag along a path of canvas points: down at the first, one frame per point with
    /// <paramref name="stepsBetween"/> extra frames interpolated between points, up at the last.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> points, int stepsBetween = 3)
    {
        if (points.Count == 0)
            return;
        PointerDown(points[0]);
        Step();
        for (int i = 1; i < points.Count; i++)
        {
            for (int s = 1; s <= stepsBetween; s++)
            {
                PointerMove(Vector2.Lerp(points[i - 1], points[i], s / (float)(stepsBetween + 1)));
                Step();
            }
            PointerMove(points[i]);
            Step();
        }
        PointerUp(points[^1]);
        Step();
    }

    /// <summary>The key goes down in the next frame and is let go after it.</summary>
    public void PressKey(Key key) => next.KeysPressed.Add(key);

    public void HoldKey(Key key)
    {
        if (held.Add(key))
            next.KeysPressed.Add(key);
    }

    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>Characters typed in the next frame, as a keyboard layout hands them over.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            next.Typed.Add(rune.Value);
    }

    /// <summary>A key of a keyboard layout: the key goes down in the next frame and types its character, as one press does.</summary>
    public void PressKey(Key key, string typed)
    {
        PressKey(key);
        Type(typed);
    }

    /// <summary>
    /// The size of the window the host stands for, in window pixels (a 9:16 window until set): the
    /// world's canvas takes its shape at the next frame, as in a window of that size.
    /// </summary>
    public (int Width, int Height) WindowSize { get; private set; } = (540, 960);

    /// <summary>Window pixels per canvas pixel in a window of <see cref="WindowSize"/>: how large what is drawn reaches the eye.</summary>
    public float WindowScale => World.Canvas.ScaleIn(WindowSize.Width, WindowSize.Height);

    /// <summary>Makes the window this size, as a player does: the canvas takes its shape from the next frame.</summary>
    public void Resize(int width, int height)
    {
        WindowSize = (width, height);
        World.SetCanvas(CanvasShape.ForWindow(width, height));
    }

    /// <summary>The texts drawn in the last frame.</summary>
    public IEnumerable<string> DrawnTexts => LastDraw.Texts.Select(static t => t.Text);

    private void RunOne()
    {
        if (RealTime)
            WaitForFrame();
        foreach (var k in held)
            next.KeysHeld.Add(k);
        next.PointerPosition = pointer;
        World.RunFrame(FrameSeconds, next);
        next.Clear();
    }

    private void WaitForFrame()
    {
        if (!clock.IsRunning)
            clock.Start();
        var due = TimeSpan.FromSeconds(paced++ * (double)FrameSeconds);
        var wait = due - clock.Elapsed;
        if (wait > TimeSpan.Zero)
            Thread.Sleep(wait);
    }
}
