using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// Conversions between screen pixels (bottom-left origin) and points in a UI rectangle's own space (origin at its
/// pivot, canvas units). UI world space is screen pixels, so a screen point is the line through (x, y) along z; it
/// is cut with the rectangle's plane, which also serves rotated rectangles.
/// </summary>
public static class UIGeometry
{
    /// <summary>
    /// The screen point as a point in <paramref name="rect"/>'s own space (the space of <see cref="RectTransform.Rect"/>).
    /// False when the rectangle is seen edge-on (or degenerate) and no such point exists.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inverse)) return false;
        var a = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        var b = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(b.Z) < 1e-5f * b.Length()) return false;
        float t = -a.Z / b.Z;
        var p = a + b * t;
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>A point in the rectangle's own space as a screen point.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var w = Vector3.Transform(new Vector3(localPoint, 0), rect.LocalToWorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Whether the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point in normalised rectangle coordinates (0,0 bottom-left corner, 1,1 top-right).</summary>
    public static bool ScreenPointToNormalizedPoint(RectTransform rect, Vector2 screenPoint, out Vector2 normalized)
    {
        normalized = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        var r = rect.Rect;
        if (r.Width == 0 || r.Height == 0) return false;
        normalized = new Vector2((local.X - r.X) / r.Width, (local.Y - r.Y) / r.Height);
        return true;
    }

    /// <summary>The rectangle in screen pixels (bounds of its corners).</summary>
    public static RectF ScreenRect(RectTransform rect) => rect.ScreenRect;
}
