using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Engine;

/// <summary>
/// The running game: the scene's objects, time, input, the frame loop of <see cref="Behaviour"/>'s
/// header, scene loading, and the platform services. One world per process in the game; tests make
/// as many as they like.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> roots = [];

    /// <summary>Counts every turn, rescaling and change of parent of an object: world rotations and scales worked out since are still good.</summary>
    internal long TransformChanges;
    private readonly List<SceneObject> kept = [];
    private readonly Dictionary<int, Action<World>> sceneBuilders = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<SceneObject> pendingDestroys = [];
    private readonly List<Component> pendingComponentRemovals = [];
    private readonly Contacts contacts = new();
    private readonly UiEvents uiEvents;

    // What the last walk over the active objects found, in hierarchy order.
    private readonly List<Behaviour> activeBehaviours = [];
    private readonly List<TriggerCircle> activeCircles = [];
    private readonly List<Component> activeDrawables = [];
    // For each active drawable, the scrolling area that clips it (null when none does).
    private readonly List<ScrollView?> activeClips = [];
    private readonly List<AudioListener> activeListeners = [];
    private bool activeSetDirty = true;
    private Behaviour[] frameBuffer = new Behaviour[64];

    private bool building;
    private int? pendingScene;
    private SceneLoad? pendingLoad;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Preferences = options.Preferences;
        Storage = options.Storage;
        Log = options.Log ?? new Log(options.LogSink);
        Audio = new AudioMixer(this, options.AudioOutput);
        Device = new Device(this, options.LinkOpener, options.RandomSeed);
        now = options.Now;
        TimedCalls = new TimedCalls(this);
        Sequences = new Sequences(this);
        uiEvents = new UiEvents(this);
        MakeCurrent();
    }

    public GameClock Time { get; } = new();

    private readonly Func<DateTime> now;

    /// <summary>Today's local date on the calendar, as the daily puzzle, the tip of the day and the days played read it.</summary>
    public DateOnly Today => DateOnly.FromDateTime(now());

    public InputState Input { get; } = new();

    public Camera Camera { get; } = new();

    public Device Device { get; }

    public Log Log { get; }

    public AudioMixer Audio { get; }

    public IPreferenceStore Preferences { get; }

    public StoragePaths Storage { get; }

    public TimedCalls TimedCalls { get; }

    public Sequences Sequences { get; }

    /// <summary>The face every Urdu text is drawn in from the next frame on.</summary>
    public Qirtaly.Platform.Text.UrduFace UrduFace { get; set; }

    /// <summary>The digits every number outside an English sentence is drawn in from the next frame on.</summary>
    public Qirtaly.Platform.Text.DigitStyle Digits { get; set; }

    /// <summary>The build index of the running scene; −1 before the first load.</summary>
    public int SceneIndex { get; private set; } = -1;

    /// <summary>Raised on the main thread when the host has saved a screenshot the player took (F12), with the file's path.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>The host tells the world where a screenshot the player took went.</summary>
    internal void ReportScreenshot(string path)
    {
        Log.Write("screenshot saved as " + path);
        ScreenshotSaved?.Invoke(path);
    }

    /// <summary>Set by the game when it asks to end; hosts stop their loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The objects at the top of the running scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    private readonly DrawList[] drawLists = [new(), new()];
    private int drawBuffer;

    /// <summary>The draw list of the last frame; it is filled again two frames later, so keep what is needed of it, not the list.</summary>
    public DrawList LastDraw { get; private set; } = new();

    public void RegisterScene(int buildIndex, Action<World> build) => sceneBuilders[buildIndex] = build;

    /// <summary>The element the keyboard's focus is on (Tab and the arrow keys move it, Return and Space press it), if any.</summary>
    public IFocusable? KeyboardFocus => uiEvents.Focus.Focused;

    /// <summary>Whether a dialog stands in front: something over the whole canvas that takes the pointer (a panel's veil, an advert's card).</summary>
    public bool IsDialogInFront() => uiEvents.Focus.DialogInFront();

    /// <summary>Where the focus ring stands, while the keyboard is in use.</summary>
    public CanvasRect? FocusRing => uiEvents.Focus.Ring;

    /// <summary>The colour of the focus ring.</summary>
    public Color FocusRingColour { get; set; } = Color.FromHex("#F2B134");

    private (Color Colour, bool Round, Sprite Sprite)? ringSprite;
    private SceneObject? ringOwner;

    /// <summary>The ring's sprite (made again only when its colour or shape changes, so a still frame stays still) and the object it is drawn for.</summary>
    internal (Sprite Sprite, SceneObject Owner) FocusRingLook()
    {
        bool round = uiEvents.Focus.RingIsRound;
        if (ringSprite is not { } made || made.Colour != FocusRingColour || made.Round != round)
        {
            var sprite = new Sprite(round ? "round focus ring" : "focus ring", round ? SpriteShape.Circle : SpriteShape.RoundedRectangle)
            {
                Roundness = 0.3f,
                Tint = Color.Clear,
                Outline = FocusRingColour,
                OutlineWidth = 4,
            };
            ringSprite = made = (FocusRingColour, round, sprite);
        }
        ringOwner ??= CreateTemplate("FocusRing");
        return (made.Sprite, ringOwner);
    }

    /// <summary>Lets go of the press under way, as if the pointer had never gone down on what it pressed: no release, no click.</summary>
    public void CancelPointer() => uiEvents.CancelPress();

    public bool HasScene(int buildIndex) => sceneBuilders.ContainsKey(buildIndex);
}
