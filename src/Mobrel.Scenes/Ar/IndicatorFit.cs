using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Placement.Ground;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Sizes the plane finder's floor ring to the model being previewed, so the ring shows round the model rather than
/// hidden under it; with no model it keeps its own size.
/// </summary>
public sealed class IndicatorFit : Behaviour
{
    /// <summary>Radius of the ring drawn on the finder's indicator at scale 1, in metres.</summary>
    public const float RingRadius = 0.164f;

    public ProductPlacement? placement;
    public GroundPlaneFinder? finder;

    /// <summary>Ring radius relative to the model's footprint.</summary>
    public float Margin = 1.3f;

    private SceneObject? measured;
    private readonly List<MeshRenderer> renderers = new();

    protected override void LateUpdate()
    {
        var ring = finder is { IsDestroyed: false } f ? f.PlaneIndicator : null;
        if (ring is null || !SceneObject.Alive(ring)) return;
        var model = placement is { IsDestroyed: false, isModelLoaded: true } p ? p.Model : null;
        if (model is null || !SceneObject.Alive(model))
        {
            ring.Transform.LocalScale = Vector3.One;
            return;
        }
        if (!ReferenceEquals(model, measured))
        {
            measured = model;
            renderers.Clear();
            renderers.AddRange(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }
        float s = Math.Max(1f, FloorFollower.Footprint(renderers, model.Transform.Position) * Margin / RingRadius);
        ring.Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
