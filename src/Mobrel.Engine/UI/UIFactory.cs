using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.UI;

/// <summary>
/// One-line builders of UI objects for scene builders: a canvas (with the scene's event system), elements, panels,
/// labels, images and buttons. Each returns the main component; its object and rectangle are reachable from it and
/// can be adjusted afterwards.
/// </summary>
public static class UIFactory
{
    /// <summary>A root canvas filling the screen; adds an object "EventSystem" when the scene has no event system yet.</summary>
    public static Canvas Canvas(GameEngine engine, string name = "Canvas", int sortingOrder = 0)
    {
        var o = engine.CreateObject(name);
        o.UseTransform<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.RefreshLayout();
        if (engine.FindObjectOfType<EventSystem>() is null) engine.CreateObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <inheritdoc cref="Canvas(GameEngine, string, int)"/>
    public static Canvas Canvas(SceneContext ctx, string name = "Canvas", int sortingOrder = 0) => Canvas(ctx.Engine, name, sortingOrder);

    /// <summary>An empty UI rectangle under <paramref name="parent"/>, centred, of the given size (100 × 100 by default).</summary>
    public static RectTransform Element(Transform parent, string name, Vector2? size = null)
    {
        var o = parent.Engine.CreateObject(name, parent);
        var rt = o.UseTransform<RectTransform>();
        rt.SetFixed(new Vector2(0.5f, 0.5f), size ?? new Vector2(100, 100), Vector2.Zero);
        return rt;
    }

    /// <summary>A plain-colour panel spanning the part of the parent between the anchors (0..1 in each direction).</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color, float cornerRadius = 0f)
    {
        var rt = Element(parent, name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text label filling its parent (change its rectangle for another place).</summary>
    public static Text Label(Transform parent, string name, string text, float size = 56f, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Element(parent, name);
        rt.Stretch();
        var label = rt.SceneObject.AddComponent<Text>();
        label.Content = text ?? "";
        label.FontSize = size;
        label.Color = color ?? Color.Black;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A text label filling its parent whose text is the string table's <paramref name="key"/> in the current
    /// language, following live language switches.
    /// </summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, float size = 56f, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(parent, name, "", size, color, alignment);
        label.SceneObject.AddComponent<LocalizedText>().Key = key;
        label.Content = label.Engine.Strings.Get(key);
        return label;
    }

    /// <summary>A picture of the given size at the parent's centre (a plain colour when the sprite is null).</summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 size, bool preserveAspect = true)
    {
        var rt = Element(parent, name, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = preserveAspect;
        return image;
    }

    /// <summary>
    /// A rounded button (400 × 140 at the parent's centre) with a centred label child named "Label"; <paramref name="onClick"/>
    /// runs on each click.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick = null, Color? color = null,
        float fontSize = 56f)
    {
        var rt = Element(parent, name, new Vector2(400, 140));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color ?? new Color(1f, 0.82f, 0.29f);
        image.CornerRadius = 32f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        Label(rt, "Label", label, fontSize, Color.Black);
        return button;
    }

    /// <summary>
    /// A root canvas for an overlay that only shows (a device's heads-up line, a full-screen mode drawn over the
    /// scene): on the UI layer, sorted by <paramref name="sortingOrder"/>, and without an event system, so it never
    /// adds one to the scene it lies over. Build its parts with <see cref="OverlayImage"/> and
    /// <see cref="OverlayText"/> and lay them out with <see cref="Place"/>.
    /// </summary>
    public static Canvas OverlayCanvas(GameEngine engine, string name, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(name);
        o.Layer = Layers.UI;
        o.UseTransform<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A plain-colour image of an overlay, on the UI layer, that takes no touches (place it with <see cref="Place"/>).</summary>
    public static Image OverlayImage(Transform parent, string name, Color color, float cornerRadius = 0)
    {
        var image = OverlayChild(parent, name).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A wrapping text of an overlay, on the UI layer (place it with <see cref="Place"/>).</summary>
    public static Text OverlayText(Transform parent, string name, float fontSize, TextAnchor alignment, Color color)
    {
        var text = OverlayChild(parent, name).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.Wrap = true;
        return text;
    }

    /// <summary>
    /// Lays a UI component's rectangle over the part of its parent between two corners given as fractions of the
    /// parent (0..1, origin bottom left), centred on its pivot.
    /// </summary>
    public static void Place(Component component, float x0, float y0, float x1, float y1)
    {
        ArgumentNullException.ThrowIfNull(component);
        var rt = (RectTransform)component.Transform;
        rt.AnchorMin = new(x0, y0);
        rt.AnchorMax = new(x1, y1);
        rt.SizeDelta = default;
        rt.AnchoredPosition = default;
        rt.Pivot = new(0.5f, 0.5f);
    }

    private static SceneObject OverlayChild(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Engine.CreateObject(name, parent);
        o.Layer = Layers.UI;
        o.UseTransform<RectTransform>();
        return o;
    }
}
