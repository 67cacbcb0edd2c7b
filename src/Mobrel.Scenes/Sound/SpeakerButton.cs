using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Sound;

/// <summary>
/// A round speaker button beside a spoken line: a tap says the line again, for a child who missed it or cannot
/// read it. The label gives way to it at the card's start.
/// </summary>
public static class SpeakerButton
{
    public const string Name = "Speaker";

    public static readonly Color Face = Color.FromHex("#5E60CE");

    /// <summary>
    /// Adds the button at the left end of <paramref name="card"/> (the right end with <paramref name="atEnd"/>),
    /// <paramref name="size"/> canvas units across; the label's edge on that side moves clear of it. With
    /// <paramref name="speak"/> the label is made spoken (a label bound to a string key); without, the label is
    /// spoken some other way and the button says again whatever was said last.
    /// </summary>
    public static Button Add(RectTransform card, Text label, float size = 120f, float inset = 24f, bool atEnd = false, bool speak = true)
    {
        if (speak) SpokenText.On(label);
        var button = UIFactory.Button(card, Name, "", () => SoundBoard.Of(label.Engine)?.Repeat(), Face);
        var rt = (RectTransform)button.Transform;
        rt.SetFixed(new Vector2(atEnd ? 1f : 0f, 0.5f), new Vector2(size, size), new Vector2((atEnd ? -1 : 1) * (inset + size / 2), 0));
        ((Image)button.TargetGraphic!).CornerRadius = size / 2;
        var caption = rt.Find("Label");
        if (caption is not null) caption.SceneObject.SetActive(false);
        var glyph = UIFactory.Image(rt, "Icon", Icon(), new Vector2(size * 0.62f, size * 0.62f));
        glyph.RaycastTarget = false;
        var labelRect = label.RectTransform;
        float cardWidth = MathF.Max(1f, card.SizeDelta.X);
        float edge = (inset * 1.5f + size) / cardWidth;
        if (atEnd && labelRect.AnchorMax.X > 1f - edge) labelRect.AnchorMax = new Vector2(1f - edge, labelRect.AnchorMax.Y);
        if (!atEnd && labelRect.AnchorMin.X < edge) labelRect.AnchorMin = new Vector2(edge, labelRect.AnchorMin.Y);
        return button;
    }

    /// <summary>A white loudspeaker with two sound waves.</summary>
    public static Sprite Icon() => Icon(Color.White, muted: false);

    /// <summary>A loudspeaker in <paramref name="ink"/>: with two sound waves, or, <paramref name="muted"/>, with a cross.</summary>
    public static Sprite Icon(Color ink, bool muted)
    {
        const int n = 96;
        var tex = new Texture2D(n, n) { Name = "SpeakerIcon" };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f - n / 2f;
                float a = 0f;
                // The box and the cone.
                if (px >= 10 && px <= 30 && MathF.Abs(py) <= 12) a = 1f;
                if (px > 30 && px <= 52 && MathF.Abs(py) <= 12 + (px - 30) * 1.1f) a = 1f;
                // Two arcs round the cone's mouth.
                float r = MathF.Sqrt((px - 52) * (px - 52) + py * py);
                bool inFront = px > 56 && MathF.Abs(py) < (px - 52) * 1.2f;
                if (!muted && inFront && (MathF.Abs(r - 16) < 3.5f || MathF.Abs(r - 30) < 3.5f)) a = 1f;
                // The cross: two strokes over the space in front of the cone.
                if (muted && px > 60 && px < 88 && MathF.Abs(py) < 14 && (MathF.Abs((px - 74) - py) < 3.5f || MathF.Abs((px - 74) + py) < 3.5f)) a = 1f;
                tex.SetPixel(x, y, ink.WithAlpha(a));
            }
        }
        tex.Apply();
        return new Sprite(tex, "SpeakerIcon");
    }
}
