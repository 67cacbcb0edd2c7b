using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// A UI rectangle inside its parent's rectangle: anchors (normalised corners in the parent), a pivot (normalised
/// point of this rectangle), a size added to the anchored span, and the pivot's offset from the anchors. Units are
/// canvas units (the 1080 × 1920 reference of the canvas scaler); y grows upwards.
/// </summary>
public sealed class RectTransform : Core.Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the span between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Fills the parent completely.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size with the anchors together at one point.</summary>
    public void SetFixed(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>This rectangle in its own space (origin at the pivot), from the parent's size.</summary>
    public RectF Rect
    {
        get
        {
            var parentSize = (Parent as RectTransform)?.Rect.Size ?? RootSize;
            var size = (AnchorMax - AnchorMin) * parentSize + SizeDelta;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Size of the rectangle in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>For a canvas root: the canvas' size in canvas units (set by the canvas each frame).</summary>
    internal Vector2 RootSize { get; set; } = new(1080, 1920);

    /// <summary>The rectangle in canvas space (origin at the canvas' bottom-left corner), ignoring rotation.</summary>
    public RectF CanvasRect
    {
        get
        {
            var pr = (Parent as RectTransform)?.CanvasRect ?? new RectF(0, 0, RootSize.X, RootSize.Y);
            var anchorMinPt = pr.Min + AnchorMin * pr.Size;
            var anchorMaxPt = pr.Min + AnchorMax * pr.Size;
            var own = Rect;
            var pivotPt = Vector2.Lerp(anchorMinPt, anchorMaxPt, Pivot) + AnchoredPosition;
            var scale = new Vector2(LocalScale.X, LocalScale.Y);
            var min = pivotPt + new Vector2(own.X, own.Y) * scale;
            return new RectF(min.X, min.Y, own.Width * scale.X, own.Height * scale.Y);
        }
    }
}
