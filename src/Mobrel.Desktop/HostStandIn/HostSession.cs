using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Logging;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// Plays the host app against the module: opens items the way a real host does (the opening message, then the
/// receiver's message once the module says that scene has loaded), returns to the module's home scene on back,
/// and passes the module's messages on. Messages are posted between frames, as a host's would arrive.
/// </summary>
public sealed class HostSession : IDisposable
{
    private readonly GameEngine engine;
    private readonly HostRoutes routes;
    private readonly IReadOnlySet<string> homeScenes;
    private readonly string homeScene;
    private readonly Queue<HostMessage> outbox = new();
    /// <summary>How many sent messages and loaded scenes the session remembers (the rest of a long run is gone).</summary>
    public const int Remembered = 256;

    private readonly RecentList<string> scenesLoaded = new(Remembered);
    private HostPlan? plan;
    private bool openerQueued;

    public HostSession(GameEngine engine, HostRoutes routes, string homeScene, IReadOnlySet<string> homeScenes)
    {
        this.engine = engine;
        this.routes = routes;
        this.homeScene = homeScene;
        this.homeScenes = homeScenes;
        engine.Host.SceneLoadedNotice += OnSceneLoaded;
        engine.Host.MessageToHost += OnMessageToHost;
    }

    /// <summary>Raised for every text the module sends to the host.</summary>
    public event Action<string>? ModuleMessage;

    /// <summary>Raised for every scene-loaded notice.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised for every message the host sends, when it is posted.</summary>
    public event Action<HostMessage>? Sent;

    /// <summary>The item the child opened, until back.</summary>
    public CatalogueItem? OpenItem { get; private set; }

    /// <summary>True once the module has told the host that its first scene loaded.</summary>
    public bool ModuleReady => scenesLoaded.Total > 0;

    /// <summary>The latest scene-loaded notices, in order (<see cref="RecentList{T}.Total"/> counts them all).</summary>
    public RecentList<string> ScenesLoaded => scenesLoaded;

    /// <summary>The latest messages the host has posted, in order; a message is not kept for the life of the run.</summary>
    public RecentList<HostMessage> SentLog { get; } = new(Remembered, m => m.Payload.Length, 4L * 1024 * 1024);

    /// <summary>Opens <paramref name="item"/>: from the module's home scene, or after returning there.</summary>
    public void Open(CatalogueItem item, string language, ItemView view)
    {
        OpenItem = item;
        plan = routes.PlanFor(item, language, view);
        openerQueued = false;
        if (ModuleReady && homeScenes.Contains(engine.Scenes.ActiveScene.Name))
        {
            outbox.Enqueue(plan.Opener);
            openerQueued = true;
        }
        else
        {
            engine.Scenes.LoadScene(homeScene);
        }
    }

    /// <summary>The back control: forgets the open item and returns the module to its home scene.</summary>
    public void Back()
    {
        plan = null;
        OpenItem = null;
        openerQueued = false;
        engine.Scenes.LoadScene(homeScene);
    }

    /// <summary>Sends a message as typed at the console, given with --send or read from a script.</summary>
    public void Send(HostMessage message) => outbox.Enqueue(message);

    /// <summary>Posts what is waiting; call once after each frame.</summary>
    public void Tick()
    {
        while (outbox.TryDequeue(out var m))
        {
            engine.Host.Post(m);
            SentLog.Add(m);
            try { Sent?.Invoke(m); }
            catch (Exception ex) { engine.Log.Error($"A host listener failed: {LogText.Outside(ex.Message)}"); }
        }
    }

    public void Dispose()
    {
        engine.Host.SceneLoadedNotice -= OnSceneLoaded;
        engine.Host.MessageToHost -= OnMessageToHost;
    }

    private void OnSceneLoaded(string scene)
    {
        scenesLoaded.Add(scene);
        if (plan is not null)
        {
            if (!openerQueued && homeScenes.Contains(scene))
            {
                outbox.Enqueue(plan.Opener);
                openerQueued = true;
            }
            else if (openerQueued && plan.Receivers.TryGetValue(scene, out var receiver))
            {
                outbox.Enqueue(receiver);
            }
        }
        SceneLoaded?.Invoke(scene);
    }

    private void OnMessageToHost(string text) => ModuleMessage?.Invoke(text);
}
