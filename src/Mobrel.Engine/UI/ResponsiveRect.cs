using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>
/// Moves its UI rectangle between a portrait and a landscape placement as the screen turns, and mirrors it left to
/// right while the language is written right to left (<see cref="MirrorInRightToLeft"/>). The placements are taken
/// as given for a left-to-right language.
/// </summary>
public sealed class ResponsiveRect : Behaviour
{
    /// <summary>The placement on a screen taller than wide (the one the rectangle was built with by default).</summary>
    public RectPlacement Portrait
    {
        get => portrait;
        set
        {
            portrait = value;
            configured = true;
            applied = null;
        }
    }

    private RectPlacement portrait;

    /// <summary>The placement on a screen wider than tall; null keeps the portrait one.</summary>
    public RectPlacement? Landscape { get; set; }

    /// <summary>Swap left and right in a right-to-left language.</summary>
    public bool MirrorInRightToLeft { get; set; }

    /// <summary>
    /// Mirror the landscape placement too (the default); off for a part that keeps its side of a wide layout whose
    /// halves do not swap.
    /// </summary>
    public bool MirrorLandscape { get; set; } = true;

    private (bool Landscape, bool Rtl)? applied;
    private bool configured;

    /// <summary>Adds the component to <paramref name="rt"/> with its current placement as the portrait one.</summary>
    public static ResponsiveRect On(RectTransform rt, RectPlacement? landscape = null, bool mirror = false, bool mirrorLandscape = true)
    {
        // Taken before the component exists: it may apply its placements as soon as it is added.
        var portrait = RectPlacement.Of(rt);
        var r = rt.SceneObject.GetComponent<ResponsiveRect>() ?? rt.SceneObject.AddComponent<ResponsiveRect>();
        r.Portrait = portrait;
        r.configured = true;
        r.Landscape = landscape;
        r.MirrorInRightToLeft = mirror;
        r.MirrorLandscape = mirrorLandscape;
        r.applied = null;
        r.Apply();
        return r;
    }

    /// <summary>Applies the placement for the screen and language now.</summary>
    public void Apply()
    {
        if (!configured || Transform is not RectTransform rt) return;
        bool landscape = Engine.Screen.Width > Engine.Screen.Height && Landscape is not null;
        bool rtl = MirrorInRightToLeft && Engine.Strings.IsRightToLeft && (MirrorLandscape || !landscape);
        if (applied == (landscape, rtl)) return;
        applied = (landscape, rtl);
        var p = landscape && Landscape is { } l ? l : Portrait;
        (rtl ? p.Mirrored() : p).ApplyTo(rt);
    }

    /// <summary>Places the rectangle for the screen and language as soon as it is shown.</summary>
    protected override void OnEnable() => Apply();

    /// <summary>Follows turns of the screen and language changes; does nothing while neither changed.</summary>
    protected override void Update() => Apply();
}
