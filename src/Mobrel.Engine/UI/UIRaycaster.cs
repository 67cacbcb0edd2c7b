using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>
/// Finds the UI elements under a screen point, topmost first: canvases with a higher sorting order first (equal
/// orders: the later canvas in the scene first), and within a canvas the element drawn later (later in hierarchy
/// order) first. Only visible raycast targets count, and none below an opacity group that lets pointers through.
/// </summary>
public static class UIRaycaster
{
    /// <summary>Every element catching pointers at <paramref name="screenPoint"/>, topmost first.</summary>
    public static List<Graphic> RaycastAll(GameEngine engine, Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        Walk(engine, screenPoint, g => { hits.Add(g); return false; });
        return hits;
    }

    /// <summary>The topmost element catching pointers at the point, or null.</summary>
    public static Graphic? RaycastTop(GameEngine engine, Vector2 screenPoint)
    {
        Graphic? top = null;
        Walk(engine, screenPoint, g => { top = g; return true; });
        return top;
    }

    // Visits the hits topmost first until the visitor returns true.
    private static void Walk(GameEngine engine, Vector2 screenPoint, Func<Graphic, bool> visit)
    {
        var canvases = Canvas.RootCanvasesInDrawOrder(engine);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            canvas.RefreshLayout();
            var graphics = canvas.GraphicsInDrawOrder();
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.CatchesPointers && UIGeometry.RectangleContainsScreenPoint(g.RectTransform, screenPoint) && visit(g)) return;
            }
        }
    }
}
