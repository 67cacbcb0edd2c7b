using Mobrel.Engine.Core;

namespace Mobrel.Engine.Rendering;

/// <summary>Something the window draws for an object; drawn only while enabled and active in the hierarchy.</summary>
public abstract class Renderer : Component
{
    /// <summary>Whether the renderer draws.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Drawn while enabled and on an active object.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Within one camera, higher orders draw later (over what is behind, for see-through surfaces).</summary>
    public int SortingOrder { get; set; }

    /// <summary>World-space bounds.</summary>
    public abstract Bounds Bounds { get; }
}
