using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Input;
using Mobrel.Engine.IO;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Resources;
using Mobrel.Engine.Routines;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.Core;

/// <summary>
/// One engine instance: its objects, services and the frame loop. Several engines can run side by side (tests);
/// components reach the services through their object, never through globals.
/// </summary>
/// <remarks>
/// Frame order: open the scene requested last frame → take the input snapshot → deliver queued host messages →
/// start components not yet started → per-frame step of every active, enabled behaviour (creation order) → resume
/// routines whose wait is over → after-update step → draw → destroy what was marked → advance frame counter and time.
/// </remarks>
public sealed partial class GameEngine
{
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Component> createQueue = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private int batchDepth;
    private bool behavioursRemoved;

    /// <summary>A stopped engine with no scene open; <paramref name="options"/> set its clock, random seed and data folder.</summary>
    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Log(() => Time.FrameCount);
        Scenes = new SceneManager(this);
        RoutineRunner = new RoutineRunner(this);
        Host = new HostBridge(this);
        Random = new RandomSource(options.RandomSeed);
        Clock = options.Clock ?? TimeProvider.System;
        Strings = new Localization.StringTable(Log);
        DataDirectory = new DataDirectory(options.DataDirectory);
        Physics = new Physics.PhysicsWorld(this);
        Collections = new CollectionPacing(options.PaceCollections);
        Scenes.SceneLoaded += s => Host.NotifySceneLoaded(s.Name);
    }

    /// <summary>Frame time: scaled and unscaled seconds, delta time and the frame counter.</summary>
    public EngineTime Time { get; } = new();

    /// <summary>
    /// The wall clock of this engine: every timer and real-time wait reads it, so a test can drive them with a fake
    /// clock instead of waiting. Frame time (<see cref="Time"/>) is separate and advances with the frames.
    /// </summary>
    public TimeProvider Clock { get; }

    /// <summary>The texts a child sees, by key, in the current language (the app loads the tables).</summary>
    public Localization.StringTable Strings { get; }
    /// <summary>The engine's log; its sinks are what a run prints or a test reads.</summary>
    public Log Log { get; }
    /// <summary>The scene catalog and the open scenes; loads happen between frames.</summary>
    public SceneManager Scenes { get; }
    /// <summary>This frame's pointer, touch and keyboard state.</summary>
    public InputState Input { get; } = new();
    /// <summary>Messages to and from the host app (the native side that starts the module).</summary>
    public HostBridge Host { get; }
    /// <summary>Built-in resources by path; lazily registered ones are made on first load.</summary>
    public ResourceRegistry Resources { get; } = new();
    /// <summary>This engine's random numbers; seeded from the options for repeatable runs.</summary>
    public RandomSource Random { get; }
    /// <summary>Screen size in pixels and density.</summary>
    public ScreenInfo Screen { get; } = new();
    /// <summary>The folder where the module keeps files between runs.</summary>
    public DataDirectory DataDirectory { get; }
    /// <summary>Runs the behaviours' routines; a behaviour's <c>StartRoutine</c> is the usual way in.</summary>
    public RoutineRunner RoutineRunner { get; }
    /// <summary>Colliders and ray casts of this engine's scenes.</summary>
    public Physics.PhysicsWorld Physics { get; }
    /// <summary>The engine's sound: sources register here, a backend (the window's device) plays them.</summary>
    public Audio.AudioSystem Audio { get; } = new();

    /// <summary>When the managed heap's young generations are collected (a scene's opening, a download's start).</summary>
    public CollectionPacing Collections { get; }

    /// <summary>The platform the module's content is built for; bundle addresses end in it.</summary>
    public string PlatformName => Content.ContentLayout.Platform;

    /// <summary>
    /// Raised every frame after host messages and before the start step. Services that work off the main thread
    /// (web transfers) finish their work here, on the main thread, so routines and updates of the same frame see it.
    /// </summary>
    public event Action<GameEngine>? ServicesPump;

    /// <summary>Called in the draw step of every frame (the window draws here; headless runs leave it empty).</summary>
    public Action<GameEngine>? Draw { get; set; }

    /// <summary>Services that other layers attach to the engine (web, physics world, platform), by type.</summary>
    public T GetService<T>() where T : class =>
        (T?)services.GetValueOrDefault(typeof(T)) ?? throw new InvalidOperationException($"No {typeof(T).Name} attached to this engine.");

    /// <summary>The service of type T attached to this engine, or null.</summary>
    public T? TryGetService<T>() where T : class => (T?)services.GetValueOrDefault(typeof(T));

    /// <summary>
    /// Attaches <paramref name="service"/> as the engine's service of type T, replacing any before it. Main thread.
    /// </summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    private readonly Dictionary<Type, object> services = new();

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Step(float deltaSeconds)
    {
        Time.BeginFrame(Math.Max(0f, deltaSeconds));
        Scenes.ApplyPending();
        Input.BeginFrame();
        InFrameSteps = true;
        try
        {
            Host.DeliverQueued();
            PumpServices();
            RunStarts();
            RunUpdates();
            RoutineRunner.ResumeAll();
            RunLateUpdates();
        }
        finally
        {
            InFrameSteps = false;
        }
        if (Draw is { } draw)
        {
            try { draw(this); }
            catch (Exception ex) { Log.Error($"Drawing failed: {ex}"); }
        }
        FlushDestroy();
        Time.EndFrame();
    }

    private void PumpServices()
    {
        if (ServicesPump is not { } pump) return;
        try { pump(this); }
        catch (Exception ex) { Log.Error($"Engine service failed: {ex}"); }
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length.</summary>
    public void Run(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Creates an object in the open scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var obj = new SceneObject(this, name, parent is null || parent.SceneObject.Scene is not null ? scene : null, new Transform());
        if (parent is null) scene.Roots.Add(obj);
        else
        {
            parent.ChildList.Add(obj.Transform);
            obj.Transform.SetParentRaw(parent);
            obj.SetActiveRaw(true, parent.SceneObject.ActiveInHierarchy);
        }
        return obj;
    }

    /// <summary>Creates a template: an object outside every scene, for bundles and built-in resources.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, null, new Transform());
        if (parent is not null)
        {
            parent.ChildList.Add(obj.Transform);
            obj.Transform.SetParentRaw(parent);
            obj.SetActiveRaw(true, parent.SceneObject.ActiveInHierarchy);
        }
        return obj;
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsMarkedForDestroy) return;
        MarkTree(obj);
        destroyObjects.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsMarkedForDestroy) return;
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        component.IsMarkedForDestroy = true;
        destroyComponents.Add(component);
    }

    /// <summary>First active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var v = new FirstWhere(tag, byTag: true);
        Walk(ref v);
        return v.Found;
    }

    /// <summary>Every active object with the tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var v = new AllWithTag(tag, list);
        Walk(ref v);
        return list;
    }

    /// <summary>First active object with the name, in scene order.</summary>
    public SceneObject? Find(string name)
    {
        var v = new FirstWhere(name, byTag: false);
        Walk(ref v);
        return v.Found;
    }

    /// <summary>First component of type T in the open scenes (active objects only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var v = new FirstOfType<T>(includeInactive);
        Walk(ref v);
        return v.Found;
    }

    /// <summary>
    /// Every component of type T in the open scenes (active objects only unless asked). Allocates a list; avoid per
    /// frame.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type T in the open scenes to <paramref name="into"/> (not cleared first), allocating nothing.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        var v = new AllOfType<T>(into, includeInactive);
        Walk(ref v);
    }

    /// <summary>Visits every live object (open scene, then the persistent one), depth-first; stop by returning true.</summary>
    public void VisitLive(Func<SceneObject, bool> visit)
    {
        var v = new DelegateVisitor(visit);
        Walk(ref v);
    }

    // The scene walks are generic over struct visitors so that a search allocates no closure and no enumerator: they
    // run every frame (the drawing layer, the UI, ray casts).
    private interface IObjectVisitor
    {
        /// <summary>True stops the walk.</summary>
        bool Visit(SceneObject o);
    }

    private void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        if (WalkScene(Scenes.ActiveScene, ref visitor)) return;
        WalkScene(Scenes.Persistent, ref visitor);
    }

    // Roots are read by index: objects made during a walk (a visitor that instantiates) are met at the end, and
    // destruction only takes effect at the end of the frame.
    private static bool WalkScene<TVisitor>(Scene scene, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (WalkTree(roots[i], ref visitor)) return true;
        }
        return false;
    }

    private static bool WalkTree<TVisitor>(SceneObject o, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        if (o.IsDestroyed) return false;
        if (visitor.Visit(o)) return true;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (WalkTree(children[i].SceneObject, ref visitor)) return true;
        }
        return false;
    }

    private struct FirstWhere(string text, bool byTag) : IObjectVisitor
    {
        public SceneObject? Found;

        public bool Visit(SceneObject o)
        {
            if (!o.ActiveInHierarchy || (byTag ? o.Tag : o.Name) != text) return false;
            Found = o;
            return true;
        }
    }

    private readonly struct AllWithTag(string tag, List<SceneObject> into) : IObjectVisitor
    {
        public bool Visit(SceneObject o)
        {
            if (o.ActiveInHierarchy && o.Tag == tag) into.Add(o);
            return false;
        }
    }

    private struct FirstOfType<T>(bool includeInactive) : IObjectVisitor where T : class
    {
        public T? Found;

        public bool Visit(SceneObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return false;
            var found = o.GetComponent<T>();
            if (found is Behaviour b && !includeInactive && !b.Enabled) found = null;
            Found = found;
            return found is not null;
        }
    }

    private readonly struct AllOfType<T>(List<T> into, bool includeInactive) : IObjectVisitor where T : class
    {
        public bool Visit(SceneObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return false;
            foreach (var c in o.Components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) into.Add(t);
            }
            return false;
        }
    }

    private readonly struct DelegateVisitor(Func<SceneObject, bool> visit) : IObjectVisitor
    {
        public bool Visit(SceneObject o) => visit(o);
    }

    /// <summary>The camera tagged "MainCamera" — resolved by the rendering layer's camera type.</summary>
    public T? FindMainCamera<T>() where T : Component
    {
        var o = FindWithTag(Tags.MainCamera);
        return o?.GetComponent<T>();
    }

    /// <summary>True while this frame's input is current and behaviours run (host messages to after-update steps).</summary>
    internal bool InFrameSteps { get; private set; }

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        // Creation steps may create more objects; keep going until the queue is empty.
        for (int i = 0; i < createQueue.Count; i++)
        {
            var c = createQueue[i];
            c.CreateQueued = false;
            if (c.Created || c.IsDestroyed || c.IsMarkedForDestroy) continue;
            var o = c.SceneObject;
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            c.RunCreate();
        }
        createQueue.Clear();
    }

    internal void CreateOrQueue(Component c)
    {
        if (c.Created || c.CreateQueued) return;
        if (batchDepth > 0)
        {
            c.CreateQueued = true;
            createQueue.Add(c);
            return;
        }
        c.RunCreate();
    }

    internal void RegisterBehaviour(Behaviour b) => behaviours.Add(b);

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    internal void Guard(Behaviour b, string step, Action<Behaviour> action)
    {
        try
        {
            action(b);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {b.GetType().Name}.{step} on '{SafeName(b)}': {ex}");
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.Started = true;
            Guard(b, "Start", static x => x.InvokeStart());
        }
        // Keep the ones that could not start yet (disabled again before their first frame).
        int w = 0;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.Started || b.IsDestroyed) { b.StartQueued = false; continue; }
            if (!b.EnabledCalled) { b.StartQueued = false; continue; }
            startQueue[w++] = b;
        }
        startQueue.RemoveRange(w, startQueue.Count - w);
    }

    private void RunUpdates()
    {
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            Guard(b, "Update", static x => x.InvokeUpdate());
        }
    }

    private void RunLateUpdates()
    {
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            Guard(b, "LateUpdate", static x => x.InvokeLateUpdate());
        }
    }

    private void MarkTree(SceneObject o)
    {
        o.IsMarkedForDestroy = true;
        foreach (var c in o.Components) c.IsMarkedForDestroy = true;
        foreach (var child in o.Transform.ChildList) MarkTree(child.SceneObject);
    }

    private void FlushDestroy()
    {
        for (int i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            if (c.IsDestroyed) continue;
            c.RunDestroy();
            c.IsDestroyed = true;
            c.SceneObject.RemoveComponent(c);
            if (c is Behaviour) behavioursRemoved = true;
        }
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++) DestroyImmediateInternal(destroyObjects[i]);
        destroyObjects.Clear();
        if (behavioursRemoved)
        {
            behaviours.RemoveAll(static b => b.IsDestroyed);
            behavioursRemoved = false;
        }
    }

    /// <summary>Removes an object tree now: OnDisable/OnDestroy, children first, then detaches it.</summary>
    internal void DestroyImmediateInternal(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DestroyTree(o);
        var parent = o.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(o.Transform);
            o.Transform.SetParentRaw(null);
        }
        else
        {
            o.Scene?.Roots.Remove(o);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform.ChildList.ToArray()) DestroyTree(child.SceneObject);
        bool live = o.IsLive;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (live) c.RunDestroy();
            c.IsDestroyed = true;
            if (c is Behaviour) behavioursRemoved = true;
        }
        o.IsDestroyed = true;
    }

    /// <summary>Screen-space helper shared by cameras and UI: the screen's size as a vector.</summary>
    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);
}
