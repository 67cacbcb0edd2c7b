using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// A friendly card near the top of a surface scene with one short line for the child ("move your phone to find the
/// floor", "tap to put it there"). It never takes a touch, so a tap through it still reaches the room.
/// </summary>
public static class SurfaceHint
{
    public static readonly Color Card = new(1f, 0.97f, 0.88f, 0.94f);

    /// <summary>Below the host's back control at the top left, clear of the bottom of the screen.</summary>
    public const float TopOffset = 190f;

    public static SceneObject Build(Transform canvas, string name, string key)
    {
        var card = UIFactory.Panel(canvas, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Card, 44f);
        card.RaycastTarget = false;
        card.RectTransform.Pivot = new Vector2(0.5f, 1f);
        card.RectTransform.SizeDelta = new Vector2(980, 170);
        card.RectTransform.AnchoredPosition = new Vector2(0, -TopOffset);
        var label = UIFactory.LocalizedLabel(card.Transform, "Line", key, 48, EntryScenes.Ink);
        label.Bold = true;
        label.Wrap = true;
        label.RaycastTarget = false;
        label.RectTransform.AnchorMin = new Vector2(0.07f, 0.08f);
        label.RectTransform.AnchorMax = new Vector2(0.93f, 0.92f);
        label.RectTransform.SizeDelta = Vector2.Zero;
        // Said aloud when it shows; the speaker says it again. A longer translation shrinks beside it.
        label.BestFit = true;
        Sound.SpeakerButton.Add(card.RectTransform, label);
        return card.SceneObject;
    }
}
