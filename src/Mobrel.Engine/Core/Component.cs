using System.Diagnostics.CodeAnalysis;
namespace Mobrel.Engine.Core;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Plain components hold data (renderers, colliders);
/// <see cref="Behaviour"/> adds the lifecycle steps.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
    {
        get => sceneObject ?? throw new InvalidOperationException("Component is not attached to an object.");
        internal set => sceneObject = value;
    }

    /// <summary>The owning object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine instance this component lives in.</summary>
    public GameEngine Engine => SceneObject.Engine;

    /// <summary>The owning object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The owning object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component (or its object) has been removed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy call and the end of that frame.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    internal bool Created;
    internal bool CreateQueued;

    /// <summary>True for a component that exists and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] Component? c) => c is not null && !c.IsDestroyed;

    /// <summary>True for a component that exists, has not been destroyed and is not marked for destroying this frame.</summary>
    public static bool Remains([NotNullWhen(true)] Component? c) => c is not null && !c.IsDestroyed && !c.IsMarkedForDestroy;

    /// <summary>The first live component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// The first live component of type T on this object or a descendant (active ones only unless asked), or null.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Every live component of type T on this object and its descendants, parents before children. Allocates a list;
    /// avoid per frame.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on the copy right after an object tree was cloned, before references are remapped.</summary>
    internal virtual void ResetEngineStateForClone()
    {
        Created = false;
        CreateQueued = false;
        IsDestroyed = false;
        IsMarkedForDestroy = false;
    }

    internal virtual void RunCreate() => Created = true;
    internal virtual void RunActivated() { }
    internal virtual void RunDeactivated() { }
    internal virtual void RunDestroy() { }

    /// <summary>The component's type and object name, for logs.</summary>
    public override string ToString() => $"{GetType().Name} on '{sceneObject?.Name}'";
}
