using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Puzzle;

/// <summary>Small builders for the puzzle scene's UI rectangles, on top of the UI factory.</summary>
internal static class PuzzleUi
{
    /// <summary>A rectangle of fixed size whose pivot sits at an anchor of its parent, moved by <paramref name="position"/>.</summary>
    public static RectTransform Fixed(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rt = UIFactory.Element(parent, name, size);
        rt.Pivot = pivot;
        rt.SetFixed(anchor, size, position);
        return rt;
    }

    /// <summary>Gives a rectangle a plain-colour (rounded) background.</summary>
    public static Image Panel(RectTransform rt, Color color, float cornerRadius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A wrapped, centred text filling its parent less a margin at the sides and at the top and bottom.</summary>
    public static Text Label(Transform parent, string name, string content, float fontSize, Color color, bool bold = false, float marginX = 0f, float marginY = 0f)
    {
        var text = UIFactory.Label(parent, name, content, fontSize, color);
        text.RectTransform.Stretch(marginX, marginY, marginX, marginY);
        text.Bold = bold;
        text.Wrap = true;
        // A longer translation shrinks to its box rather than running over it.
        text.BestFit = true;
        return text;
    }
}
