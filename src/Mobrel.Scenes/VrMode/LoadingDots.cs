using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.VrMode;

/// <summary>The loading spinner: a ring of dots whose brightness runs round, so it moves without turning anything.</summary>
public sealed class LoadingDots : Behaviour
{
    /// <summary>Turns a second.</summary>
    public float Speed = 1.2f;

    public List<Image> dots = new();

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
