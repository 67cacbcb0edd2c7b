using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Scenes.Resources;
using Mobrel.Scenes.VrMode;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Places the ground-plane scene's loading ring (with its "Loading…" plate) clear of the status line at the top and
/// of the reticle in the middle, at any window size: above the reticle on a phone held upright, below it on a wide
/// screen, where the status line takes the top half; made smaller where the band between them is short.
/// </summary>
public sealed class RingPlacement : Behaviour
{
    /// <summary>The "Loading…" plate's height and how far its middle sits above the holder's lower edge.</summary>
    public const float PlateHeight = 110f, PlateLift = 20f;

    /// <summary>Room kept between the ring and what it stays clear of, and the screen's edges (canvas units).</summary>
    public const float Gap = 20f;

    /// <summary>The ring's shade above the holder's middle and the plate's lower edge below it (unscaled).</summary>
    public const float ContentTop = LoadingDots.Lift + LoadingDots.ShadeRadius;
    public static float ContentBottom => -LoadingDots.HolderSize.Y / 2 + PlateLift - PlateHeight / 2;

    /// <summary>The smallest the ring is drawn, against its size on a phone held upright.</summary>
    public const float MinScale = 0.4f;

    private Vector2 placedFor = new(-1, -1);

    /// <summary>
    /// The holder's middle (canvas units from the canvas' lower-left corner) and scale on a canvas of
    /// <paramref name="canvas"/> units.
    /// </summary>
    public static (Vector2 Centre, float Scale) Place(Vector2 canvas)
    {
        bool wide = canvas.X > canvas.Y;
        float middle = canvas.Y / 2;
        float halfReticle = GroundPlaneHud.ReticleSize / 2;
        float top = wide ? middle - halfReticle - Gap : canvas.Y - StatusOverlay.ReservedTop - Gap;
        float bottom = wide ? Gap : middle + halfReticle + Gap;
        float largest = wide ? LoadingDots.LandscapeScale : 1f;
        float scale = Math.Clamp((top - bottom) / (ContentTop - ContentBottom), MinScale, largest);
        // The ring and its plate take the middle of the band.
        float y = (top + bottom) / 2 - (ContentTop + ContentBottom) / 2 * scale;
        return (new Vector2(canvas.X / 2, y), scale);
    }

    protected override void OnEnable() => Apply();

    // Every frame, for a window that is resized while the ring shows; nothing changes while its size stays.
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Transform is not RectTransform rt || SceneObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        var size = canvas.Size;
        if (size == placedFor) return;
        placedFor = size;
        var (centre, scale) = Place(size);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre - size / 2;
        rt.LocalScale = new Vector3(scale, scale, 1f);
    }
}
