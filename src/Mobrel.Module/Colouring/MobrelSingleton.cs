using Mobrel.Engine.Core;

namespace Mobrel.Module.Colouring;

/// <summary>
/// Single-instance base of a scene component: <see cref="Instance"/> finds the first <typeparamref name="T"/> in the
/// loaded scenes on first use and caches it. The cache is process-wide, but engines run side by side in one
/// process (tests do), so a cached component is handed out only to its own engine and only while it lives;
/// otherwise the asking engine's scenes are searched again. It never creates an object.
/// </summary>
public abstract class MobrelSingleton<T> : Behaviour where T : MobrelSingleton<T>
{
    private static T? instance;

    protected MobrelSingleton()
    {
    }

    /// <summary>The instance in <paramref name="engine"/>'s scenes, or null when there is none.</summary>
    public static T? Instance(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // One read: another engine's thread may replace the cache meanwhile.
        var cached = instance;
        if (cached is not null && !cached.IsDestroyed && !cached.IsMarkedForDestroy && ReferenceEquals(cached.Engine, engine) && cached.SceneObject.IsLive)
            return cached;
        var found = engine.FindObjectOfType<T>();
        instance = found;
        return found;
    }

    /// <summary>Forgets the cached instance.</summary>
    public static void ResetStatics() => instance = null;
}
