using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;

namespace Mobrel.Scenes.VrMode;

/// <summary>
/// The loading ring: a ring of big dots. While the size of what downloads is unknown, their brightness runs round
/// (a spinner that moves without turning anything); once the reply says how long it is, the ring fills dot by dot
/// from the top, clockwise, with the share done written large in its middle. Clockwise in every language, Arabic
/// too: a ring that fills is read as a clock face, not as a line of text, and phones that lay out right to left
/// still turn their progress rings and clock hands clockwise; a mirrored ring would read as time running backwards.
/// </summary>
public sealed class LoadingDots : Behaviour
{
    /// <summary>The holder a ring fits in (canvas units), with room below it for a label, and the ring's lift in it.</summary>
    public static readonly System.Numerics.Vector2 HolderSize = new(480, 560);

    /// <summary>The shade behind a white ring over the camera picture.</summary>
    public static readonly Color CameraBackdrop = new(0.1f, 0.08f, 0.2f, 0.3f);

    /// <summary>The ring's size on a screen wider than tall, against its size on a phone held upright.</summary>
    public const float LandscapeScale = 0.7f;

    /// <summary>How far the ring's centre sits above its holder's.</summary>
    public const float Lift = 70f;

    /// <summary>Dots in the ring.</summary>
    public const int DotCount = 16;

    /// <summary>Radius of the ring and size of a dot, in canvas units.</summary>
    public const float Radius = 180f, DotSize = 58f;

    /// <summary>Radius of the round shade behind the ring, which reaches past its dots.</summary>
    public const float ShadeRadius = Radius + DotSize;

    /// <summary>The string-table key of the share done ("{0}%" in English).</summary>
    public const string PercentKey = "common.percent";

    /// <summary>Turns a second while spinning.</summary>
    public float Speed = 1.2f;

    public List<Image> dots = new();

    /// <summary>The download followed; null or unknown size: the ring spins.</summary>
    public LoadProgress? progress;

    /// <summary>The share done, in the ring's middle; empty while spinning.</summary>
    public Text? percent;

    private readonly string?[] percentTexts = new string?[101];
    private string? percentLanguage;
    private int shownPercent = -1;

    /// <summary>
    /// Puts a ring of dots of <paramref name="colour"/> under <paramref name="holder"/>, its centre
    /// <paramref name="lift"/> above the holder's, with the share label in its middle, and the ring's behaviour on
    /// the holder. A <paramref name="backdrop"/> colour puts a round shade behind it, so a white ring and its share
    /// stay readable over a bright camera picture. Unless the scene places the holder itself
    /// (<paramref name="placedByScene"/>), a wide screen brings the ring down to size, to the middle.
    /// </summary>
    public static LoadingDots Ring(RectTransform holder, Color colour, float lift, Color? backdrop = null, bool placedByScene = false)
    {
        var ring = holder.SceneObject.AddComponent<LoadingDots>();
        if (backdrop is { } shade)
        {
            float d = 2 * ShadeRadius;
            var disc = UIFactory.Panel(holder, "Backdrop", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), shade, d / 2);
            disc.RectTransform.SizeDelta = new Vector2(d, d);
            disc.RectTransform.AnchoredPosition = new Vector2(0, lift);
            disc.RaycastTarget = false;
        }
        for (int i = 0; i < DotCount; i++)
        {
            float a = MathF.PI / 2 - MathF.Tau * i / DotCount;
            var dot = UIFactory.Panel(holder, $"Dot{i}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), colour, DotSize / 2);
            dot.RectTransform.SizeDelta = new Vector2(DotSize, DotSize);
            dot.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(a) * Radius, lift + MathF.Sin(a) * Radius);
            dot.RaycastTarget = false;
            ring.dots.Add(dot);
        }
        var label = UIFactory.Label(holder, "Percent", "", 112f, colour);
        label.Bold = true;
        label.Wrap = false;
        label.BestFit = true;
        label.RaycastTarget = false;
        label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(2 * (Radius - DotSize), 150), new Vector2(0, lift));
        ring.percent = label;
        // A wide screen is short: the ring comes down to size and to the middle, clear of the hint cards at the top.
        if (!placedByScene) ResponsiveRect.On(holder, RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), HolderSize, new Vector2(0, -40), LandscapeScale));
        return ring;
    }

    protected override void Update()
    {
        int n = dots.Count;
        if (n == 0) return;
        if (progress is { IsActive: true, IsKnown: true } p)
        {
            Fill(p.Fraction, n);
            return;
        }
        ShowPercent(-1);
        float head = Engine.Time.UnscaledTime * Speed * n;
        for (int i = 0; i < n; i++)
        {
            // How far this dot trails behind the bright head, 0 to n.
            float behind = ((head - i) % n + n) % n;
            float alpha = 0.25f + 0.75f * (1f - behind / n);
            var d = dots[i];
            if (Component.Alive(d)) d.Color = d.Color.WithAlpha(alpha);
        }
    }

    private void Fill(float fraction, int n)
    {
        float f = Math.Clamp(fraction, 0f, 1f);
        float lit = f * n;
        for (int i = 0; i < n; i++)
        {
            // Dots before the edge are lit, the one at the edge lights up as its share arrives, the rest wait dimly.
            float alpha = 0.2f + 0.8f * Math.Clamp(lit - i, 0f, 1f);
            var d = dots[i];
            if (Component.Alive(d)) d.Color = d.Color.WithAlpha(alpha);
        }
        ShowPercent((int)MathF.Floor(f * 100f));
    }

    private void ShowPercent(int value)
    {
        if (value == shownPercent || !Component.Alive(percent)) return;
        shownPercent = value;
        if (value < 0)
        {
            percent!.Content = "";
            return;
        }
        // Each share's text is made once per language: the ring fills without making a string a frame.
        var language = Engine.Strings.Language;
        if (!string.Equals(language, percentLanguage, StringComparison.Ordinal))
        {
            Array.Clear(percentTexts);
            percentLanguage = language;
        }
        percent.Content = percentTexts[value] ??= string.Format(CultureInfo.InvariantCulture, Engine.Strings.Get(PercentKey), value);
    }
}
