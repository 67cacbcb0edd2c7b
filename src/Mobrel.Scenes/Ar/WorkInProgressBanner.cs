using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// A small card at the bottom of an AR scene whose placing part is still being made: it tells the child what to
/// try (look around, find the page) and that the rest is coming. It never takes a touch, so the finger still
/// reaches the room and the shell's back control.
/// </summary>
public static class WorkInProgressBanner
{
    public const string CanvasName = "WorkInProgressCanvas";

    /// <summary>Below the shell and the device's heads-up line, above nothing else of the scene.</summary>
    public const int SortingOrder = 10;

    public static readonly Color Card = new(1f, 0.97f, 0.88f, 0.94f);
    public static readonly Color Accent = Color.FromHex("#FFB703");

    public static Canvas Build(SceneContext ctx, ArBanner banner)
    {
        var canvas = UIFactory.Canvas(ctx, CanvasName, SortingOrder);
        var card = UIFactory.Panel(canvas.Transform, "Banner", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Card, 44f);
        card.RaycastTarget = false;
        card.RectTransform.Pivot = new Vector2(0.5f, 0f);
        card.RectTransform.SizeDelta = new Vector2(960, 230);
        card.RectTransform.AnchoredPosition = new Vector2(0, 56);

        // A warm stripe down the card's left edge, so it reads as a note rather than a button.
        var stripe = UIFactory.Panel(card.Transform, "Stripe", new Vector2(0f, 0f), new Vector2(0f, 1f), Accent, 14f);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Pivot = new Vector2(0f, 0.5f);
        stripe.RectTransform.SizeDelta = new Vector2(28, -56);
        stripe.RectTransform.AnchoredPosition = new Vector2(30, 0);

        Line(card, "Title", banner.Title, 56, 0.52f, 0.92f, bold: true);
        Line(card, "Body", banner.Body, 42, 0.1f, 0.5f, bold: false);
        return canvas;
    }

    private static void Line(Image card, string name, string text, float size, float y0, float y1, bool bold)
    {
        var label = UIFactory.Label(card.Transform, name, text, size, EntryScenes.Ink, TextAnchor.MiddleLeft);
        label.Bold = bold;
        label.Wrap = true;
        label.RectTransform.AnchorMin = new Vector2(0.1f, y0);
        label.RectTransform.AnchorMax = new Vector2(0.95f, y1);
        label.RectTransform.SizeDelta = Vector2.Zero;
    }
}
