using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Module.UI;

/// <summary>
/// An object's position in screen pixels (origin bottom left). A UI element under a canvas is placed by its anchors
/// and anchored position, so its pixel position is its pivot on the canvas times the canvas scale; any other object
/// is taken to live in pixel space already and uses its world position.
/// </summary>
internal static class ScreenPlacement
{
    public static Vector3 Get(Transform t)
    {
        if (t is RectTransform rt && rt.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            var r = rt.CanvasRect;
            var pivot = r.Min + rt.Pivot * r.Size;
            var px = canvas.CanvasToScreen(pivot);
            return new Vector3(px.X, px.Y, t.Position.Z);
        }
        return t.Position;
    }

    public static void Set(Transform t, Vector3 screenPosition)
    {
        if (t is RectTransform rt && rt.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            var now = Get(t);
            var delta = canvas.ScreenToCanvas(new Vector2(screenPosition.X - now.X, screenPosition.Y - now.Y));
            rt.AnchoredPosition += delta;
            return;
        }
        t.Position = screenPosition;
    }
}
