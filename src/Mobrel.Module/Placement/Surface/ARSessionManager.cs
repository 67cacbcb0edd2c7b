using Mobrel.Engine.Core;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Keeps one AR session object alive across scene loads: the first keeper's object survives the loading of other
/// scenes, and a later copy (brought in by a scene that also holds one) destroys its whole object in the frame it
/// is created, so one session serves every AR scene.
/// </summary>
/// <remarks>
/// <see cref="instance"/> is the process-wide survivor. Tests run engines side by side, so the check that sends a
/// copy away asks for the survivor of the copy's own engine: a keeper of another engine, or one destroyed by other
/// means, counts as absent.
/// </remarks>
public sealed class ARSessionManager : Behaviour
{
    /// <summary>Set in the scene; may be absent.</summary>
    public ArTrackedImageManager? imageManager;

    /// <summary>The surviving keeper; none at start.</summary>
    public static ARSessionManager? instance;

    private sealed class Survivor
    {
        public ARSessionManager? Keeper;
    }

    /// <summary>Forgets the survivor; for tests that run many scenes in one process.</summary>
    public static void ResetStatics() => instance = null;

    /// <summary>The keeper that survives in <paramref name="engine"/>, or null.</summary>
    public static ARSessionManager? Of(GameEngine engine)
    {
        var keeper = engine.TryGetService<Survivor>()?.Keeper;
        return keeper is null || keeper.IsDestroyed || keeper.IsMarkedForDestroy ? null : keeper;
    }

    protected override void OnCreate()
    {
        var existing = Of(Engine);
        if (existing is not null && existing != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
        var slot = Engine.TryGetService<Survivor>();
        if (slot is null) Engine.SetService(slot = new Survivor());
        slot.Keeper = this;
        Engine.Scenes.KeepAcrossLoads(SceneObject);
        if (imageManager is not null) imageManager.TrackedImagesChanged += OnTrackedImagesChanged;
    }

    protected override void OnDestroy()
    {
        if (imageManager is not null) imageManager.TrackedImagesChanged -= OnTrackedImagesChanged;
        if (ReferenceEquals(instance, this)) instance = null;
        var slot = Engine.TryGetService<Survivor>();
        if (slot is not null && ReferenceEquals(slot.Keeper, this)) slot.Keeper = null;
    }

    // The colouring session handles tracked pages; the keeper hears the changes and leaves them alone.
    private void OnTrackedImagesChanged(TrackedImagesChangedEventArgs args)
    {
    }
}
