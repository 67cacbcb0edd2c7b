using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// A UI rectangle inside its parent's rectangle: anchors (normalised corners in the parent), a pivot (normalised
/// point of this rectangle), a size added to the anchored span, and the pivot's offset from the anchors. Units are
/// canvas units (the 1080 × 1920 reference of the canvas scaler); y grows upwards.
/// </summary>
/// <remarks>
/// <para>Placement rule, kept in both directions:
/// <c>LocalPosition.xy = AnchoredPosition + AnchorReference</c>, where <see cref="AnchorReference"/> is the point
/// between the anchors (weighted by this pivot) measured from the parent's pivot in the parent's rectangle. The
/// anchored position is what layout keeps: when the parent is resized, or anchors, pivot or size change, the local
/// position is recomputed from it. Setting the local (or world) position, or re-parenting, recomputes the anchored
/// position instead, so code that places elements by local or world position sees the same element move.</para>
/// <para>A parent that is not a UI rectangle counts as a rectangle of size zero at its origin. The root of a canvas
/// is driven by its <see cref="Canvas"/>: its size is the canvas size, its scale the canvas scale factor and its
/// centre the screen centre, so world positions of UI elements are screen pixels (origin bottom-left).</para>
/// </remarks>
public sealed class RectTransform : Core.Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private bool syncing;

    /// <summary>
    /// Lower-left anchor as a fraction of the parent's rectangle (0, 0 its lower left; 1, 1 its upper right).
    /// </summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Relayout(); }
    }

    /// <summary>
    /// Upper-right anchor as a fraction of the parent's rectangle; equal anchors pin a point, different ones
    /// stretch.
    /// </summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Relayout(); }
    }

    /// <summary>The point of this rectangle that sits at the anchored position (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Relayout(); }
    }

    /// <summary>Size beyond the span between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Relayout(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; ApplyOwnPlacement(); }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Fills the parent completely.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>Fills the parent less a margin on each side (left, bottom, right, top) in canvas units.</summary>
    public void Stretch(float left, float bottom, float right, float top)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Sets the size with the anchors together at one point.</summary>
    public void SetFixed(Vector2 anchor, Vector2 size, Vector2 position)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        Relayout();
    }

    /// <summary>Gives the rectangle this size (in canvas units) whatever its anchors.</summary>
    public void SetSize(Vector2 size)
    {
        sizeDelta = size - (anchorMax - anchorMin) * ParentRect.Size;
        Relayout();
    }

    /// <summary>This rectangle in its own space (origin at the pivot), from the parent's size.</summary>
    public RectF Rect
    {
        get
        {
            var size = (anchorMax - anchorMin) * ParentRect.Size + sizeDelta;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Size of the rectangle in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>
    /// The point between the anchors (weighted by the pivot) in the parent's space, measured from the parent's pivot;
    /// the local position is the anchored position plus this.
    /// </summary>
    public Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            return pr.Min + (anchorMin + (anchorMax - anchorMin) * pivot) * pr.Size;
        }
    }

    /// <summary>The four corners in world space (screen pixels under a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin): the bounds of the world corners.</summary>
    public RectF ScreenRect
    {
        get
        {
            // Read for every element every frame (drawing, hit tests): the corners stay on the stack.
            var r = Rect;
            var m = LocalToWorldMatrix;
            var c0 = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
            var c1 = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
            var c2 = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var c3 = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
            var min = new Vector2(MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X)),
                MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X)),
                MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y)));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>The rectangle in canvas space (origin at the canvas' bottom-left corner, canvas units), ignoring rotation.</summary>
    public RectF CanvasRect
    {
        get
        {
            var screen = ScreenRect;
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            var root = canvas?.RootCanvas;
            if (root is null) return screen;
            float s = root.ScaleFactor;
            return new RectF(screen.X / s, screen.Y / s, screen.Width / s, screen.Height / s);
        }
    }

    private RectF ParentRect => Parent is RectTransform p ? p.Rect : default;

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + sizeDelta * pivot;
        Relayout();
    }

    /// <summary>Writes the local position from the anchored position, then lays out the children (this size may have changed).</summary>
    internal void Relayout()
    {
        ApplyOwnPlacement();
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child) child.Relayout();
        }
    }

    private void ApplyOwnPlacement()
    {
        var reference = AnchorReference;
        var z = LocalPosition.Z;
        syncing = true;
        try { SetLocalPositionSilently(new Vector3(anchoredPosition + reference, z)); }
        finally { syncing = false; }
    }

    internal override void OnLocalPositionChanged()
    {
        if (syncing) return;
        var local = LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference;
        // A re-parenting also lands here; the parent's size may differ, so the children follow.
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child) child.Relayout();
        }
    }

    // Building or copying an object tree: the anchored position (a layout value) is kept, the local position follows.
    internal override void OnParentSetRaw() => Relayout();

    internal override void OnReplacedTransform() => Relayout();
}
