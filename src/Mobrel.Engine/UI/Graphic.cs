using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>A visible UI element on a rectangle (text, image); can catch pointer events.</summary>
public abstract class Graphic : Core.Component
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hitting this element stop here (and reach its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
}
