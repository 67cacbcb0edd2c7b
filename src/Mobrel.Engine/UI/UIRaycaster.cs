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
    // Scratch lists for the walk, one pair per thread (engines of tests run on several), so a hit test allocates
    // nothing. A walk never starts another one on the same thread.
    [ThreadStatic] private static List<Canvas>? canvasScratch;
    [ThreadStatic] private static List<Graphic>? graphicScratch;

    /// <summary>Every element catching pointers at <paramref name="screenPoint"/>, topmost first.</summary>
    public static List<Graphic> RaycastAll(GameEngine engine, Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        Walk(engine, screenPoint, hits);
        return hits;
    }

    /// <summary>The topmost element catching pointers at the point, or null.</summary>
    public static Graphic? RaycastTop(GameEngine engine, Vector2 screenPoint) => Walk(engine, screenPoint, null);

    // Walks the hits topmost first: all of them into the list when one is given, else only the first, returned.
    private static Graphic? Walk(GameEngine engine, Vector2 screenPoint, List<Graphic>? all)
    {
        var canvases = canvasScratch ??= new List<Canvas>();
        var graphics = graphicScratch ??= new List<Graphic>();
        try
        {
            Canvas.RootCanvasesInDrawOrder(engine, canvases);
            for (int c = canvases.Count - 1; c >= 0; c--)
            {
                var canvas = canvases[c];
                canvas.RefreshLayout();
                canvas.GraphicsInDrawOrder(graphics);
                for (int i = graphics.Count - 1; i >= 0; i--)
                {
                    var g = graphics[i];
                    if (!g.CatchesPointers || !UIGeometry.RectangleContainsScreenPoint(g.RectTransform, screenPoint)) continue;
                    if (all is null) return g;
                    all.Add(g);
                }
            }
            return null;
        }
        finally
        {
            // Nothing of the scene stays reachable from a static between frames.
            canvases.Clear();
            graphics.Clear();
        }
    }
}
