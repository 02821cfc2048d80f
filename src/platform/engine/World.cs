using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Engine;

/// <summary>What a world is made with: the platform services it hands to the game.</summary>
public sealed class WorldOptions
{
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();

    public StoragePaths Storage { get; init; } = StoragePaths.ForTests();

    public IAudioOutput AudioOutput { get; init; } = new SilentAudioOutput();

    public ILinkOpener LinkOpener { get; init; } = new RecordingLinkOpener();

    public TextWriter? LogSink { get; init; }

    /// <summary>A log made earlier (start-up writes to it before the world exists); else one on <see cref="LogSink"/>.</summary>
    public Log? Log { get; init; }

    /// <summary>Seed of the device's random generator; null picks one from the clock.</summary>
    public int? RandomSeed { get; init; }
}

/// <summary>
/// The running game: the scene's objects, time, input, the frame loop of <see cref="Behaviour"/>'s
/// header, scene loading, and the platform services. One world per process in the game; tests make
/// as many as they like.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> roots = [];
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
        TimedCalls = new TimedCalls(this);
        Sequences = new Sequences(this);
        uiEvents = new UiEvents(this);
    }

    public GameClock Time { get; } = new();

    public InputState Input { get; } = new();

    public Camera Camera { get; } = new();

    public Device Device { get; }

    public Log Log { get; }

    public AudioMixer Audio { get; }

    public IPreferenceStore Preferences { get; }

    public StoragePaths Storage { get; }

    public TimedCalls TimedCalls { get; }

    public Sequences Sequences { get; }

    /// <summary>The build index of the running scene; −1 before the first load.</summary>
    public int SceneIndex { get; private set; } = -1;

    /// <summary>Set by the game when it asks to end; hosts stop their loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The objects at the top of the running scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The draw list of the last frame.</summary>
    public DrawList LastDraw { get; private set; } = new();

    public void RegisterScene(int buildIndex, Action<World> build) => sceneBuilders[buildIndex] = build;

    public bool HasScene(int buildIndex) => sceneBuilders.ContainsKey(buildIndex);

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>Makes an object in the running scene, under a parent or at the root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.IsTemplate)
            return CreateUnder(name, parent, isTemplate: true);
        var obj = new SceneObject(this, name, isTemplate: false);
        AttachNew(obj, parent);
        MarkHierarchyChanged();
        RefreshActivation(obj);
        return obj;
    }

    /// <summary>Makes a template: an object outside the scene that is only ever copied.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? copyParent = null) =>
        new(this, name, isTemplate: true) { CopyParent = copyParent };

    private SceneObject CreateUnder(string name, SceneObject parent, bool isTemplate)
    {
        var obj = new SceneObject(this, name, isTemplate);
        obj.SetParentDirect(parent);
        parent.ChildList.Add(obj);
        return obj;
    }

    /// <summary>
    /// Copies an object with its children and components. The copy is named "&lt;name&gt;(Clone)", is
    /// placed beside the original (a template's copy goes under its copy parent or the root), and
    /// gets its creation hooks at once if it is active.
    /// </summary>
    public SceneObject Copy(SceneObject original)
    {
        var parent = original.IsTemplate ? original.CopyParent : original.Parent;
        bool wasBuilding = building;
        building = true;
        SceneObject copy;
        try
        {
            copy = CopyTree(original, parent, original.Name + "(Clone)");
        }
        finally
        {
            building = wasBuilding;
        }
        if (!parent?.InScene ?? false)
            return copy;
        MarkHierarchyChanged();
        RefreshActivation(copy);
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, string name)
    {
        var obj = new SceneObject(this, name, isTemplate: false)
        {
            Tag = source.Tag,
        };
        obj.ActiveSelfRaw = source.ActiveSelf;
        obj.Transform.LocalPosition = source.Transform.LocalPosition;
        obj.Transform.LocalRotation = source.Transform.LocalRotation;
        obj.Transform.LocalScale = source.Transform.LocalScale;
        obj.Transform.Size = source.Transform.Size;
        obj.Transform.Pivot = source.Transform.Pivot;
        AttachNew(obj, parent);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = c.CloneForCopy();
            obj.AttachCopiedComponent(cc);
            cc.RunOnCopied();
        }
        foreach (var child in source.Children)
            CopyTree(child, obj, child.Name);
        return obj;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !pendingDestroys.Contains(obj))
            pendingDestroys.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !pendingComponentRemovals.Contains(component))
            pendingComponentRemovals.Add(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null)
            throw new InvalidOperationException($"Only a root object can be kept across loads; '{obj.Name}' has a parent.");
        if (obj.IsKept)
            return;
        roots.Remove(obj);
        kept.Add(obj);
        SetKept(obj);
        MarkHierarchyChanged();
    }

    private static void SetKept(SceneObject obj)
    {
        obj.IsKept = true;
        foreach (var c in obj.Children)
            SetKept(c);
    }

    /// <summary>The first shown object with this name, in hierarchy order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in AllShown())
        {
            if (obj.Name == name)
                return obj;
        }
        return null;
    }

    /// <summary>The first shown object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in AllShown())
        {
            if (obj.Tag == tag)
                return obj;
        }
        return null;
    }

    /// <summary>Every shown object with this tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var obj in AllShown())
        {
            if (obj.Tag == tag)
                found.Add(obj);
        }
        return found;
    }

    /// <summary>Every object of the running scene and the kept ones, shown or not, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var list in new[] { roots, kept })
        {
            for (int i = 0; i < list.Count; i++)
            {
                foreach (var o in Walk(list[i], shownOnly: false))
                    yield return o;
            }
        }
    }

    private IEnumerable<SceneObject> AllShown()
    {
        foreach (var list in new[] { roots, kept })
        {
            for (int i = 0; i < list.Count; i++)
            {
                foreach (var o in Walk(list[i], shownOnly: true))
                    yield return o;
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject root, bool shownOnly)
    {
        if (shownOnly && !root.ActiveInHierarchy)
            yield break;
        if (root.IsDestroyed)
            yield break;
        yield return root;
        var children = root.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            foreach (var o in Walk(children[i], shownOnly))
                yield return o;
        }
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}.");
        pendingScene = buildIndex;
    }

    /// <summary>Starts loading a scene in the background; it replaces the running scene at the end
    /// of the next frame, when the returned load is done.</summary>
    public SceneLoad LoadSceneInBackground(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}.");
        pendingLoad = new SceneLoad(buildIndex, Time.Frame + 1);
        return pendingLoad;
    }

    /// <summary>Replaces the running scene at once; for hosts and tests starting the game.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!sceneBuilders.TryGetValue(buildIndex, out var build))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}.");
        UnloadScene();
        SceneIndex = buildIndex;
        building = true;
        try
        {
            build(this);
        }
        finally
        {
            building = false;
        }
        MarkHierarchyChanged();
        // Every creation hook of the new scene, then every start hook, before its first frame.
        for (int i = 0; i < roots.Count; i++)
            RefreshActivation(roots[i]);
        RunPendingStarts();
    }

    private void UnloadScene()
    {
        foreach (var root in roots.ToArray())
            MarkDestroyed(root);
        roots.Clear();
        TimedCalls.DropAll(b => !b.SceneObject.IsKept);
        Sequences.DropAll(b => !b.SceneObject.IsKept);
        pendingStarts.RemoveAll(b => !b.SceneObject.IsKept);
        pendingDestroys.Clear();
        pendingComponentRemovals.Clear();
        uiEvents.Reset();
        contacts.Clear();
        MarkHierarchyChanged();
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>Runs one frame in the order written at the top of <see cref="Behaviour"/>.</summary>
    public DrawList RunFrame(float frameSeconds, InputFrame input)
    {
        // 1. time
        Time.Advance(frameSeconds);
        Input.BeginFrame(input);

        // 2. contacts
        RefreshActiveSet();
        contacts.Step(activeCircles);

        // 3. pointer and key events
        uiEvents.Dispatch(input);

        // 4. per-frame hooks
        RunPendingStarts();
        RefreshActiveSet();
        // A copy, so hooks may show, hide, make and destroy objects while the frame runs.
        int count = activeBehaviours.Count;
        if (frameBuffer.Length < count)
            frameBuffer = new Behaviour[Math.Max(count, frameBuffer.Length * 2)];
        activeBehaviours.CopyTo(frameBuffer);
        for (int i = 0; i < count; i++)
        {
            var b = frameBuffer[i];
            if (b.Enabled && b.Started && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                b.RunFrame();
        }
        Array.Clear(frameBuffer, 0, count);

        // 5. timed calls
        TimedCalls.RunDue();

        // 6. sequences
        Sequences.StepAll();

        // 7. destroys, then a scene load
        RunPendingDestroys();
        if (pendingLoad is { } load && !load.IsDone && Time.Frame >= load.ReadyAtFrame)
        {
            pendingLoad = null;
            load.IsDone = true;
            pendingScene = load.BuildIndex;
        }
        if (pendingScene is int next)
        {
            pendingScene = null;
            LoadSceneNow(next);
        }
        Audio.EndFrame();
        Device.EndFrame();

        // 8. draw
        RefreshActiveSet();
        LastDraw = DrawList.Build(this, activeDrawables);
        return LastDraw;
    }

    private void RunPendingStarts()
    {
        // Starting one behaviour may show objects whose behaviours then need starting too.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed)
                continue;
            if (!b.SceneObject.ActiveInHierarchy || !b.Enabled)
                continue; // queued again when it is shown
            b.Started = true;
            b.RunStart();
        }
        pendingStarts.Clear();
    }

    private void RunPendingDestroys()
    {
        if (pendingComponentRemovals.Count > 0)
        {
            var removals = pendingComponentRemovals.ToArray();
            pendingComponentRemovals.Clear();
            foreach (var c in removals)
            {
                if (c.IsDestroyed)
                    continue;
                c.IsDestroyed = true;
                if (c is Behaviour b)
                {
                    Sequences.StopOwnedBy(b);
                    TimedCalls.DropAll(t => t == b);
                }
                c.SceneObject.RemoveComponentEntry(c);
                MarkHierarchyChanged();
            }
        }
        if (pendingDestroys.Count == 0)
            return;
        var destroys = pendingDestroys.ToArray();
        pendingDestroys.Clear();
        foreach (var obj in destroys)
        {
            if (obj.IsDestroyed)
                continue;
            bool wasActive = obj.ActiveInHierarchy;
            Detach(obj);
            obj.ClearParent();
            if (wasActive)
                NotifyHidden(obj);
            MarkDestroyed(obj);
        }
        TimedCalls.DropAll(b => b.IsDestroyed);
        Sequences.DropAll(b => b.IsDestroyed);
        MarkHierarchyChanged();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        foreach (var c in obj.Components)
            c.IsDestroyed = true;
        foreach (var child in obj.ChildList)
            MarkDestroyed(child);
    }

    // ---- hierarchy bookkeeping -----------------------------------------------------------------

    internal List<SceneObject> SiblingsOf(SceneObject obj)
    {
        if (obj.Parent is not null)
            return obj.Parent.ChildList;
        if (obj.IsKept)
            return kept;
        return roots;
    }

    /// <summary>Puts a new object last under its parent, or last at the root.</summary>
    private void AttachNew(SceneObject obj, SceneObject? parent)
    {
        if (parent is null)
        {
            AttachRoot(obj);
            return;
        }
        obj.SetParentDirect(parent);
        parent.ChildList.Add(obj);
        obj.InScene = parent.InScene;
        obj.IsKept = parent.IsKept;
    }

    internal void AttachRoot(SceneObject obj)
    {
        obj.SetParentDirect(null);
        roots.Add(obj);
        obj.InScene = true;
        obj.IsKept = false;
    }

    internal void Detach(SceneObject obj)
    {
        if (obj.Parent is not null)
            obj.Parent.ChildList.Remove(obj);
        else if (!roots.Remove(obj))
            kept.Remove(obj);
    }

    internal void MarkHierarchyChanged() => activeSetDirty = true;

    internal void ComponentAdded(Component component)
    {
        MarkHierarchyChanged();
        var obj = component.SceneObject;
        if (building || !obj.ActiveInHierarchy || component is not Behaviour b)
            return;
        CreateAndShow(b);
    }

    /// <summary>Recomputes active-in-hierarchy below an object and runs the hooks of what changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        bool parentActive = obj.Parent is null ? obj.InScene && !obj.IsTemplate : obj.Parent.ActiveInHierarchy;
        Propagate(obj, parentActive);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf && !obj.IsDestroyed && obj.InScene && !obj.IsTemplate;
        bool was = obj.ActiveInHierarchy;
        if (now != was)
        {
            obj.ActiveInHierarchy = now;
            MarkHierarchyChanged();
            if (!building)
            {
                if (now)
                    ShowComponents(obj);
                else
                    HideComponents(obj);
            }
        }
        else if (now && !building)
        {
            // Already active (a scene just built): make sure its behaviours were created.
            ShowComponents(obj, onlyUncreated: true);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // A hook above may have hidden this object again; children follow the current state.
            Propagate(children[i], obj.ActiveInHierarchy);
        }
    }

    private void ShowComponents(SceneObject obj, bool onlyUncreated = false)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
                return;
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                if (onlyUncreated && b.Created)
                    continue;
                CreateAndShow(b);
            }
        }
    }

    private void CreateAndShow(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            b.RunCreate();
        }
        if (!b.SceneObject.ActiveInHierarchy)
            return;
        b.RunShown();
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStarts.Add(b);
        }
    }

    private void HideComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                Sequences.StopOwnedBy(b);
                if (b.Created)
                    b.RunHidden();
            }
        }
    }

    private void NotifyHidden(SceneObject obj)
    {
        HideComponents(obj);
        foreach (var child in obj.ChildList)
        {
            if (child.ActiveInHierarchy)
                NotifyHidden(child);
        }
    }

    private void RefreshActiveSet()
    {
        if (!activeSetDirty)
            return;
        activeSetDirty = false;
        activeBehaviours.Clear();
        activeCircles.Clear();
        activeDrawables.Clear();
        activeListeners.Clear();
        for (int i = 0; i < roots.Count; i++)
            Collect(roots[i]);
        for (int i = 0; i < kept.Count; i++)
            Collect(kept[i]);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Behaviour b:
                    activeBehaviours.Add(b);
                    break;
                case TriggerCircle t:
                    activeCircles.Add(t);
                    break;
                case AudioListener l:
                    activeListeners.Add(l);
                    break;
            }
            if (components[i] is IDrawable or IPointerTarget)
                activeDrawables.Add(components[i]);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i]);
    }

    /// <summary>The pointer targets of the active objects, front-most first.</summary>
    internal IEnumerable<IPointerTarget> PointerTargetsFrontToBack()
    {
        RefreshActiveSet();
        for (int i = activeDrawables.Count - 1; i >= 0; i--)
        {
            if (activeDrawables[i] is IPointerTarget t && !activeDrawables[i].IsDestroyed && activeDrawables[i].SceneObject.ActiveInHierarchy)
                yield return t;
        }
    }

    internal IReadOnlyList<AudioListener> ActiveListeners
    {
        get
        {
            RefreshActiveSet();
            return activeListeners;
        }
    }

    internal static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}

/// <summary>A scene load under way in the background.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(int buildIndex, long readyAtFrame)
    {
        BuildIndex = buildIndex;
        ReadyAtFrame = readyAtFrame;
    }

    public int BuildIndex { get; }

    internal long ReadyAtFrame { get; }

    public bool IsDone { get; internal set; }
}
