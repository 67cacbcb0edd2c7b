using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Scenes;

/// <summary>Opens scenes of the catalogue, one at a time (single mode), at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private int pendingIndex = -1;
    private SceneLoadOperation? pendingAsync;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("", -1);
        Persistent = new Scene("KeepAcrossLoads", -1);
    }

    /// <summary>The scenes that can be opened, by name and build index.</summary>
    public SceneCatalog Catalog { get; } = new();

    /// <summary>The open scene.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Frames an asynchronous load takes before the scene opens (progress is reported meanwhile).</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Requests a scene by name; it opens at the start of the next frame. Unknown names are logged.</summary>
    public void LoadScene(string name)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{LogText.Outside(name)}' couldn't be loaded because it is not in the scene catalogue.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>
    /// Requests the scene at <paramref name="buildIndex"/>; it opens at the start of the next frame. An index
    /// outside the catalogue is logged as an error.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Catalog.Count)
        {
            engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the catalogue has {Catalog.Count} scenes.");
            return;
        }
        pendingIndex = buildIndex;
        pendingAsync = null;
    }

    /// <summary>Starts an asynchronous load; the scene opens after <see cref="AsyncLoadFrames"/> frames.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{LogText.Outside(name)}' couldn't be loaded because it is not in the scene catalogue.");
            return null;
        }
        return LoadSceneAsync(index);
    }

    /// <summary>
    /// Starts an asynchronous load by build index; null (with an error in the log) for an index outside the
    /// catalogue.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Catalog.Count)
        {
            engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the catalogue has {Catalog.Count} scenes.");
            return null;
        }
        pendingIndex = -1;
        pendingAsync = new SceneLoadOperation(buildIndex, AsyncLoadFrames);
        return pendingAsync;
    }

    /// <summary>Moves a root object into the persistent scene so that it survives loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent || root.Scene is null) return;
        root.Scene.Roots.Remove(root);
        root.JoinScene(Persistent);
        Persistent.Roots.Add(root);
    }

    /// <summary>
    /// Opens the scene requested with <see cref="LoadScene(int)"/> now rather than at the start of the next frame.
    /// Between frames only (the app builds its first scene while its window is still opening); inside a frame's
    /// steps it is refused and the scene opens as usual.
    /// </summary>
    public void OpenRequestedNow()
    {
        if (engine.InFrameSteps || pendingAsync is not null) return;
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (pendingAsync is { } op)
        {
            op.FramesLeft--;
            op.Progress = Math.Min(0.9f, 0.9f * (op.TotalFrames - op.FramesLeft) / op.TotalFrames);
            if (op.FramesLeft > 0) return;
            pendingAsync = null;
            Open(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
        if (pendingIndex < 0) return;
        int index = pendingIndex;
        pendingIndex = -1;
        Open(index);
    }

    private void Open(int index)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) engine.DestroyImmediateInternal(root);
        old.Roots.Clear();
        // A scene that paused its game (a pause card, a win card) may be left before it resumes: the next scene
        // starts in normal time, or its waits and animations would never run.
        engine.Time.RestoreNormalScale();

        var scene = new Scene(Catalog.NameOf(index), index);
        ActiveScene = scene;
        var context = new SceneContext(engine, scene);
        engine.BeginBatch();
        try
        {
            Catalog.BuilderOf(index)(context);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"Building scene '{scene.Name}' failed: {ex}");
        }
        finally
        {
            engine.EndBatch();
        }
        engine.Log.Info($"Scene loaded: {scene.Name}");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { engine.Log.Error($"A scene-loaded listener failed: {ex}"); }
        // The old scene is garbage now and the new one is built: the frame is long already, and what the scene
        // does next (a download, most often) starts with the whole allocation budget.
        engine.Collections.SceneOpened();
    }
}
