using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.VrMode;

/// <summary>The loading spinner: a ring of dots whose brightness runs round, so it moves without turning anything.</summary>
public sealed class LoadingDots : Behaviour
{
    /// <summary>Turns a second.</summary>
    public float Speed = 1.2f;

    public List<Image> dots = new();

    /// <summary>
    /// Puts a ring of ten dots of <paramref name="colour"/> under <paramref name="holder"/>, its centre
    /// <paramref name="lift"/> above the holder's, and the spinner that runs round them on the holder.
    /// </summary>
    public static LoadingDots Ring(RectTransform holder, Color colour, float lift)
    {
        var spinner = holder.SceneObject.AddComponent<LoadingDots>();
        const int count = 10;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.PI / 2 - MathF.Tau * i / count;
            var dot = UIFactory.Panel(holder, $"Dot{i}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), colour, 24f);
            dot.RectTransform.SizeDelta = new Vector2(48, 48);
            dot.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(a) * 120, lift + MathF.Sin(a) * 120);
            dot.RaycastTarget = false;
            spinner.dots.Add(dot);
        }
        return spinner;
    }

    protected override void Update()
    {
        int n = dots.Count;
        if (n == 0) return;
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
}
