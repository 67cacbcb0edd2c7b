using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Puzzle;

/// <summary>Small builders for the puzzle scene's UI rectangles.</summary>
internal static class PuzzleUi
{
    public static RectTransform Rect(SceneContext ctx, string name, Transform parent)
    {
        var obj = ctx.Create(name, parent);
        return obj.UseTransform<RectTransform>();
    }

    /// <summary>A rectangle of fixed size at an anchor of its parent.</summary>
    public static RectTransform Fixed(SceneContext ctx, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rt = Rect(ctx, name, parent);
        rt.Pivot = pivot;
        rt.SetFixed(anchor, size, position);
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color, float cornerRadius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text filling its parent rectangle, inset by <paramref name="margin"/> on every side.</summary>
    public static Text Label(SceneContext ctx, string name, Transform parent, string content, float fontSize, Color color, bool bold = false, float margin = 0f)
    {
        var rt = Rect(ctx, name, parent);
        rt.Stretch();
        rt.SizeDelta = new Vector2(-2 * margin, -2 * margin);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        return text;
    }
}
