using System.Collections.Concurrent;
using System.Reflection;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Host;

/// <summary>
/// Carries messages between the host app and the module. Host messages may be posted from any thread; they are
/// delivered on the main thread, early in the next frame, to every component of the named object of the open scene
/// that has a public operation of that name taking one string (or nothing).
/// </summary>
public sealed class HostBridge
{
    private readonly GameEngine engine;
    private readonly ConcurrentQueue<HostMessage> inbox = new();

    internal HostBridge(GameEngine engine) => this.engine = engine;

    /// <summary>Raised on the main thread for each text the module sends to the host.</summary>
    public event Action<string>? MessageToHost;

    /// <summary>Raised on the main thread for each host message just before it is delivered.</summary>
    public event Action<HostMessage>? Delivering;

    /// <summary>Raised when a scene has loaded, so the host knows its receivers now exist.</summary>
    public event Action<string>? SceneLoadedNotice;

    /// <summary>Most messages waiting for the next frame; a host posting faster than frames run is refused beyond.</summary>
    public const int MaxQueued = 4096;

    private int dropped;

    /// <summary>Queues a host message; thread-safe. False (and a line in the log next frame) when the queue is full.</summary>
    public bool Post(string objectName, string operation, string? payload)
    {
        if (inbox.Count >= MaxQueued)
        {
            Interlocked.Increment(ref dropped);
            return false;
        }
        inbox.Enqueue(new HostMessage(objectName ?? "", operation ?? "", payload ?? ""));
        return true;
    }

    /// <summary>
    /// Queues <paramref name="message"/> like the other overload; thread-safe. False when the queue is full.
    /// </summary>
    public bool Post(HostMessage message) => Post(message.ObjectName, message.Operation, message.Payload);

    /// <summary>Sends a text to the host.</summary>
    public void SendToHost(string message)
    {
        engine.Log.Info($"Message to host: {LogText.Outside(message)}");
        try { MessageToHost?.Invoke(message); }
        catch (Exception ex) { engine.Log.Error($"The host's message listener failed: {LogText.Outside(ex.Message)}"); }
    }

    internal void NotifySceneLoaded(string sceneName)
    {
        try { SceneLoadedNotice?.Invoke(sceneName); }
        catch (Exception ex) { engine.Log.Error($"The host's scene listener failed: {LogText.Outside(ex.Message)}"); }
    }

    internal void DeliverQueued()
    {
        int lost = Interlocked.Exchange(ref dropped, 0);
        if (lost > 0) engine.Log.Warning($"{lost} host messages were dropped: {MaxQueued} were already waiting for a frame.");
        // Only what was queued before this frame: a receiver that posts again is served next frame.
        int count = inbox.Count;
        for (int i = 0; i < count && inbox.TryDequeue(out var m); i++) Deliver(m);
    }

    /// <summary>Delivers one message now; returns whether some component took it.</summary>
    public bool Deliver(HostMessage m)
    {
        try { Delivering?.Invoke(m); }
        catch (Exception ex) { engine.Log.Error($"A host message listener failed: {ex.Message}"); }
        var target = engine.Find(m.ObjectName);
        if (target is null)
        {
            engine.Log.Warning($"Host message {Name(m)} ignored: the scene '{LogText.Outside(engine.Scenes.ActiveScene.Name)}' has no active object named '{LogText.Outside(m.ObjectName)}'.");
            return false;
        }
        bool delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var method = FindOperation(c.GetType(), m.Operation);
            if (method is null) continue;
            delivered = true;
            try
            {
                var args = method.GetParameters().Length == 1 ? new object?[] { m.Payload } : Array.Empty<object?>();
                method.Invoke(c, args);
            }
            catch (TargetInvocationException ex)
            {
                engine.Log.Error($"Host message {Name(m)} failed in {c.GetType().Name}: {LogText.Outside(ex.InnerException?.ToString(), Logging.Log.MaxMessageLength / 2)}");
            }
        }
        if (!delivered)
        {
            engine.Log.Warning($"Host message {Name(m)} ignored: object '{LogText.Outside(m.ObjectName)}' has no operation '{LogText.Outside(m.Operation)}'.");
        }
        return delivered;
    }

    // The object and operation as the host wrote them, made safe for a log line.
    private static string Name(HostMessage m) => LogText.Outside(m.ObjectName) + "." + LogText.Outside(m.Operation);

    private static MethodInfo? FindOperation(Type type, string name)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.IsSpecialName || method.ContainsGenericParameters) continue;
            var ps = method.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return method;
        }
        return null;
    }
}
