using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Ar;

/// <summary>Sways its rectangle from side to side: a phone being moved slowly to look around.</summary>
public sealed class SwayHint : Behaviour
{
    /// <summary>How far to each side, in canvas units.</summary>
    public float Reach = 150f;

    /// <summary>Seconds for one sway there and back.</summary>
    public float Period = 2.4f;

    private Vector2 home;
    private bool homeKnown;

    protected override void OnEnable() => homeKnown = false;

    protected override void Update()
    {
        if (Transform is not RectTransform rt) return;
        if (!homeKnown)
        {
            home = rt.AnchoredPosition;
            homeKnown = true;
        }
        float s = MathF.Sin(Engine.Time.UnscaledTime * MathF.Tau / Period);
        rt.AnchoredPosition = home + new Vector2(Reach * s, 0);
    }
}
