namespace Qirtaly.Platform.Engine;

// Scenes: registering them by build index and loading them, now, at the end of the frame or in the background.
public sealed partial class World
{
    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}.");
        pendingScene = buildIndex;
    }

    /// <summary>Whether a scene load was asked for that has not happened yet.</summary>
    public bool IsSceneLoadPending => pendingScene is not null;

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
        MakeCurrent();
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
        // Every creation hook of the new scene, then every start hook, before its first frame; an
        // object the build made and kept gets its hooks too.
        for (int i = 0; i < roots.Count; i++)
            RefreshActivation(roots[i]);
        for (int i = 0; i < kept.Count; i++)
            RefreshActivation(kept[i]);
        RunPendingStarts();
        SceneLoaded?.Invoke();
    }

    /// <summary>Raised when a scene has been loaded, its start hooks run: the scene before it is garbage from here on.</summary>
    internal event Action? SceneLoaded;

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
        placements.RemoveAll(static p => !p.SceneObject.IsKept);
        uiEvents.Reset();
        contacts.Clear();
        MarkHierarchyChanged();
    }
}
