using System.Diagnostics.CodeAnalysis;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components. An object outside any
/// scene is a template (from a bundle or the built-in resources): it is never updated and serves for cloning.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private string name;

    internal SceneObject(GameEngine engine, string name, Scene? scene, Transform transform)
    {
        Engine = engine;
        this.name = name;
        Scene = scene;
        Transform = transform;
        transform.SceneObject = this;
        components.Add(transform);
        transform.Created = true;
    }

    /// <summary>The engine the object belongs to; an object never moves between engines.</summary>
    public GameEngine Engine { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True while the object is part of a live scene (not a template, not destroyed).</summary>
    public bool IsLive => Scene is not null && !IsDestroyed;

    /// <summary>The object's name (null is taken as empty); names need not be unique.</summary>
    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Engine tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer number 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform; always its first component.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The object's components, the transform first; <c>foreach</c> over it allocates nothing.</summary>
    public ComponentList Components => new(components);

    /// <summary>Whether the object itself is set active (its parents may still be inactive).</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether the object and every parent are active: only then do its behaviours run.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Whether the object has been destroyed (at the end of the frame it was marked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the object is marked for destroying at the end of this frame.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True for an object that exists, has not been destroyed and is not marked for destroying this frame.</summary>
    public static bool Remains([NotNullWhen(true)] SceneObject? o) => o is not null && !o.IsDestroyed && !o.IsMarkedForDestroy;

    /// <summary>
    /// Whether the object's tag is exactly <paramref name="tag"/> (see <see cref="Tags"/> for the engine's names).
    /// </summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        var parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        Engine.BeginBatch();
        try { RefreshActive(parentActive); }
        finally { Engine.EndBatch(); }
    }

    /// <summary>Adds a component; on a live active object its creation step runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>
    /// Adds a component of <paramref name="type"/>, which must be a component other than a transform (throws
    /// otherwise).
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        if (IsLive && activeInHierarchy) Engine.CreateOrQueue(c);
        return c;
    }

    /// <summary>Replaces the plain transform by a specialised one (UI rectangles); only before children exist.</summary>
    public T UseTransform<T>() where T : Transform, new()
    {
        if (Transform is T existing) return existing;
        if (Transform.ChildCount > 0) throw new InvalidOperationException("Replace the transform before adding children.");
        var t = new T();
        var old = Transform;
        t.SceneObject = this;
        t.Created = true;
        t.CopyLocalFrom(old);
        var p = old.Parent;
        int index = components.IndexOf(old);
        if (p is not null)
        {
            int sib = p.ChildList.IndexOf(old);
            p.ChildList[sib] = t;
            t.SetParentRaw(p);
        }
        components[index] = t;
        Transform = t;
        t.OnReplacedTransform();
        return t;
    }

    /// <summary>The first live component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>
    /// Every live component of type T on this object. Allocates a list; the overload that fills a list does not.
    /// </summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Adds the live components of type T to <paramref name="into"/> (kept, not cleared), allocating nothing.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth-first, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Every live component of type T on this object and its descendants, parents before children. Allocates a list.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The first live component of type T on this object or its nearest parent that has one, or null.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void AddComponentRaw(Component c) => components.Add(c);

    internal void RefreshActive(bool parentActive)
    {
        bool now = activeSelf && parentActive;
        bool changed = now != activeInHierarchy;
        activeInHierarchy = now;
        if (IsLive)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (now)
                {
                    if (!c.Created) Engine.CreateOrQueue(c);
                    else if (changed) c.RunActivated();
                }
                else if (changed && c.Created)
                {
                    c.RunDeactivated();
                }
            }
        }
        foreach (var child in Transform.ChildList.ToArray()) child.SceneObject.RefreshActive(activeInHierarchy);
    }

    /// <summary>Sets the active flag of a template or a copy being built, without running lifecycle steps.</summary>
    internal void SetActiveRaw(bool self, bool inHierarchy)
    {
        activeSelf = self;
        activeInHierarchy = inHierarchy;
    }

    internal int RootIndex() => Scene?.Roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (Scene is null) return;
        Scene.Roots.Remove(this);
        Scene.Roots.Insert(Math.Clamp(index, 0, Scene.Roots.Count), this);
    }

    internal void DetachForReparent()
    {
        if (Transform.Parent is null) Scene?.Roots.Remove(this);
    }

    internal void AttachAfterReparent()
    {
        var p = Transform.Parent;
        if (p is null)
        {
            if (Scene is not null && !Scene.Roots.Contains(this)) Scene.Roots.Add(this);
        }
        else if (p.SceneObject.Scene is { } parentScene && Scene != parentScene)
        {
            // A template (or an object of another scene) put under a live object joins that scene;
            // the refresh below runs the creation steps of what is active.
            JoinScene(parentScene);
        }
        var parentActive = p?.SceneObject.activeInHierarchy ?? true;
        Engine.BeginBatch();
        try { RefreshActive(parentActive); }
        finally { Engine.EndBatch(); }
    }

    internal void JoinScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList) child.SceneObject.JoinScene(scene);
    }

    /// <summary>The object's name, for logs.</summary>
    public override string ToString() => $"SceneObject '{name}'";
}
