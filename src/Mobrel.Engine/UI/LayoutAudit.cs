using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// Looks over what the screen shows now and lists layout faults a child would meet: a text wider than its box (or
/// broken inside a word, or taller than its box, or with a line of nothing but punctuation), a text or control cut off by the screen's edge, a tap target
/// smaller than <see cref="MinimumTargetPixels"/>, and two tap targets that overlap. Only what can be seen and
/// reached counts: a control under a panel that catches the pointer is not a target.
/// </summary>
public static class LayoutAudit
{
    /// <summary>Smallest side of a tap target in pixels on a 540-pixel-wide phone; it scales with the screen's smaller side.</summary>
    public const float MinimumTargetPixels = 48f;

    /// <summary>The faults on screen now, one line each (empty when the layout holds).</summary>
    public static List<string> Check(GameEngine engine)
    {
        var faults = new List<string>();
        var screen = new RectF(0, 0, engine.Screen.Width, engine.Screen.Height);
        // Texts and targets smaller than a pixel of slack are rounding, not faults.
        const float slack = 1f;
        float minTarget = MinimumTargetPixels * MathF.Min(engine.Screen.Width, engine.Screen.Height) / 540f;
        var targets = new List<(Button Button, RectF Rect)>();
        foreach (var canvas in Canvas.RootCanvasesInDrawOrder(engine))
        {
            canvas.RefreshLayout();
            foreach (var g in canvas.GraphicsInDrawOrder())
            {
                if (g.DrawColor.A <= 0.01f) continue;
                var rect = g.RectTransform.ScreenRect;
                // Wholly off the screen is not shown at all (a page of a strip beside the one shown, a scrolled row).
                if (!Overlaps(rect, screen)) continue;
                bool scrolls = InScrollArea(g);
                if (g is Text t && t.Content.Length > 0)
                {
                    if (!t.FitsBox())
                        faults.Add($"text {Describe(t)} does not fit its box ({t.MeasuredWidth():0} wide in {t.RectTransform.Size.X:0}, size {t.FittedFontSize():0})");
                    if (!Inside(InkRect(t), screen, slack, scrolls)) faults.Add($"text {Describe(t)} is cut off by the screen's edge");
                    if (LoneMarkLine(t) is { } lone) faults.Add($"text {Describe(t)} has a line holding only '{lone}'");
                }
                if (g.SceneObject.GetComponent<Button>() is { } b && b.TargetGraphic == g && b.IsActiveAndEnabled && b.IsInteractableInHierarchy && g.CatchesPointers)
                {
                    if (!Reachable(engine, b, rect)) continue;
                    if (!Inside(rect, screen, slack, scrolls)) faults.Add($"control {Describe(b)} is cut off by the screen's edge");
                    if (MathF.Min(rect.Width, rect.Height) + slack < minTarget)
                        faults.Add($"control {Describe(b)} is {rect.Width:0} × {rect.Height:0} px, under {minTarget:0} px");
                    targets.Add((b, rect));
                }
            }
        }
        for (int i = 0; i < targets.Count; i++)
        {
            for (int k = i + 1; k < targets.Count; k++)
            {
                // A control inside another (a tile's own buttons) is its own target there, not an overlap.
                if (Within(targets[i].Button.Transform, targets[k].Button.Transform) || Within(targets[k].Button.Transform, targets[i].Button.Transform)) continue;
                var a = targets[i].Rect;
                var c = targets[k].Rect;
                float w = MathF.Min(a.XMax, c.XMax) - MathF.Max(a.X, c.X);
                float h = MathF.Min(a.YMax, c.YMax) - MathF.Max(a.Y, c.Y);
                if (w > slack && h > slack) faults.Add($"controls {Describe(targets[i].Button)} and {Describe(targets[k].Button)} overlap");
            }
        }
        return faults;
    }

    // A line of nothing but punctuation ("!" broken off "Mes couleurs !"), or null.
    private static string? LoneMarkLine(Text t)
    {
        var lines = t.GetLines();
        if (lines.Count < 2) return null;
        foreach (var line in lines)
        {
            var trimmed = line.Trim();
            if (trimmed.Length == 0) continue;
            bool onlyMarks = true;
            foreach (var c in trimmed)
            {
                if (!(char.IsPunctuation(c) || char.IsSymbol(c) || char.IsWhiteSpace(c))) onlyMarks = false;
            }
            if (onlyMarks) return trimmed;
        }
        return null;
    }

    // The part of a text's box its lines cover, so a wide box with a short centred line is judged by the line.
    private static RectF InkRect(Text t)
    {
        var box = t.RectTransform.ScreenRect;
        float scale = box.Width / MathF.Max(1e-3f, t.RectTransform.Size.X);
        float w = MathF.Min(box.Width, t.MeasuredWidth() * scale);
        float h = MathF.Min(box.Height, t.GetLines().Count * TextLayout.MeasurerFor(t.Engine).LineHeight(t.FittedFontSize()) * scale);
        int horizontal = (int)t.Alignment % 3, vertical = (int)t.Alignment / 3;
        float x = horizontal switch { 0 => box.X, 1 => box.Center.X - w / 2, _ => box.XMax - w };
        float y = vertical switch { 0 => box.YMax - h, 1 => box.Center.Y - h / 2, _ => box.Y };
        return new RectF(x, y, w, h);
    }

    // A control counts when the pointer at its centre reaches it (or something inside it), not a panel over it.
    private static bool Reachable(GameEngine engine, Button b, RectF rect)
    {
        var top = UIRaycaster.RaycastTop(engine, rect.Center);
        if (top is null) return false;
        for (var t = top.Transform; t is not null; t = t.Parent)
        {
            if (t == b.Transform) return true;
        }
        return false;
    }

    private static bool Inside(RectF r, RectF screen, float slack, bool scrollsVertically) =>
        r.X >= screen.X - slack && r.XMax <= screen.XMax + slack &&
        (scrollsVertically || (r.Y >= screen.Y - slack && r.YMax <= screen.YMax + slack));

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    private static bool Within(Transform inner, Transform outer)
    {
        for (var t = inner.Parent; t is not null; t = t.Parent)
        {
            if (t == outer) return true;
        }
        return false;
    }

    private static bool InScrollArea(Component c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var comp in t.SceneObject.Components)
            {
                if (comp is IScrollArea) return true;
            }
        }
        return false;
    }

    private static string Describe(Component c)
    {
        var path = c.SceneObject.Name;
        for (var t = c.Transform.Parent; t is not null && path.Length < 80; t = t.Parent) path = t.SceneObject.Name + "/" + path;
        return c is Text text ? $"'{Short(text.Content)}' ({path})" : path;
    }

    private static string Short(string s)
    {
        var one = s.Replace('\n', ' ');
        return one.Length <= 40 ? one : one[..40] + "…";
    }
}
