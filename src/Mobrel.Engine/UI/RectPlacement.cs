using System.Numerics;

namespace Mobrel.Engine.UI;

/// <summary>Where a UI rectangle sits in its parent: anchors, pivot, size, position and a uniform scale.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition, float Scale = 1f)
{
    /// <summary>A rectangle of fixed size whose pivot sits at one anchor point, moved by <paramref name="position"/>.</summary>
    public static RectPlacement At(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, float scale = 1f) =>
        new(anchor, anchor, pivot, size, position, scale);

    /// <summary>A rectangle spanning the part of the parent between the anchors, less <paramref name="inset"/> on each side.</summary>
    public static RectPlacement Span(Vector2 anchorMin, Vector2 anchorMax, Vector2? inset = null) =>
        new(anchorMin, anchorMax, new Vector2(0.5f), -2 * (inset ?? Vector2.Zero), Vector2.Zero);

    /// <summary>The current placement of <paramref name="rt"/>.</summary>
    public static RectPlacement Of(RectTransform rt) =>
        new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.AnchoredPosition, rt.LocalScale.X);

    /// <summary>The same placement seen in a mirror: left and right swapped.</summary>
    public RectPlacement Mirrored() => this with
    {
        AnchorMin = new Vector2(1 - AnchorMax.X, AnchorMin.Y),
        AnchorMax = new Vector2(1 - AnchorMin.X, AnchorMax.Y),
        Pivot = new Vector2(1 - Pivot.X, Pivot.Y),
        AnchoredPosition = new Vector2(-AnchoredPosition.X, AnchoredPosition.Y),
    };

    /// <summary>Puts <paramref name="rt"/> here.</summary>
    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.SizeDelta = SizeDelta;
        rt.AnchoredPosition = AnchoredPosition;
        rt.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}
