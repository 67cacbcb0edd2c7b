/*
 * Builds overlay objects in code: a root canvas, then images and texts as its descendants, each
 * laid out with Place. Every object gets the UI layer and a RectTransform before its component is
 * added, and Place depends on that transform.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Platform.Hud;

/// <summary>Small helpers to build the stand-ins' own overlays from engine UI objects.</summary>
internal static class UiFactory
{
    public static (SceneObject Root, Canvas Canvas) CreateCanvas(GameEngine engine, string name, int sortingOrder)
    {
        var o = engine.CreateObject(name);
        o.Layer = Layers.UI;
        o.UseTransform<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return (o, canvas);
    }

    public static Image CreateImage(SceneObject parent, string name, Color color, float cornerRadius = 0)
    {
        var o = Child(parent, name);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        // Keeps the image out of pointer raycasts, so it does not take input from controls beneath
        // it.
        img.RaycastTarget = false;
        return img;
    }

    public static Text CreateText(SceneObject parent, string name, float fontSize, TextAnchor alignment, Color color)
    {
        var o = Child(parent, name);
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.Wrap = true;
        return text;
    }

    /// <summary>Places a rectangle by fractions of its parent (0..1, origin bottom left).</summary>
    public static void Place(Component c, float x0, float y0, float x1, float y1)
    {
        // The cast throws for a component whose object has no RectTransform.
        var rt = (RectTransform)c.Transform;
        rt.AnchorMin = new(x0, y0);
        rt.AnchorMax = new(x1, y1);
        // With no extra size or offset the rectangle matches its anchors exactly: x0 = 0.25, x1 =
        // 0.75 in a parent 1000 units wide spans 250 to 750, and follows when the parent resizes.
        rt.SizeDelta = default;
        rt.AnchoredPosition = default;
        rt.Pivot = new(0.5f, 0.5f);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = parent.Engine.CreateObject(name, parent.Transform);
        o.Layer = Layers.UI;
        o.UseTransform<RectTransform>();
        return o;
    }
}
