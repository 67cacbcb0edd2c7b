using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>A visible UI element on a rectangle (text, image); can catch pointer events.</summary>
public abstract class Graphic : Core.Component
{
    /// <summary>Whether the element draws and catches pointers.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The element's colour (a tint for images, the ink for text).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hitting this element stop here (and reach its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Drawn this frame: enabled, alive and on an active object.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The canvas this element is drawn on (the nearest one above it), or null outside every canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Product of the alphas of the opacity groups on this object and above it.</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                foreach (var c in t.SceneObject.Components)
                    if (c is CanvasGroup g && !g.IsDestroyed) a *= Math.Clamp(g.Alpha, 0f, 1f);
            }
            return a;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha multiplied by <see cref="GroupAlpha"/>.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * GroupAlpha);

    /// <summary>Whether pointers can hit this element: a visible raycast target with no group above it letting pointers through.</summary>
    public bool CatchesPointers
    {
        get
        {
            if (!RaycastTarget || !IsVisible || this.Transform is not global::Mobrel.Engine.UI.RectTransform) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                foreach (var c in t.SceneObject.Components)
                {
                    if (c is CanvasGroup { IsDestroyed: false, BlocksRaycasts: false }) return false;
                }
            }
            return true;
        }
    }
}
