using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Keeps a flat floor decoration (the shadow, a gesture indicator) under the placement's model, sized to the
/// model's footprint. The decorations live beside the model rather than inside it, so a new model does not take
/// them away.
/// </summary>
public sealed class FloorFollower : Behaviour
{
    public ProductPlacement? placement;

    /// <summary>Radius of the decoration relative to the model's footprint (its mesh has radius 1).</summary>
    public float Margin = 1f;

    /// <summary>Smallest radius in metres, so a tiny model still gets a visible ring.</summary>
    public float MinRadius = 0.08f;

    /// <summary>Height above the floor, to keep flat decorations apart.</summary>
    public float Lift = 0.003f;

    private SceneObject? followed;
    private readonly List<MeshRenderer> renderers = new();

    protected override void LateUpdate()
    {
        var model = placement is { IsDestroyed: false } p ? p.Model : null;
        if (model is null || !SceneObject.Alive(model)) return;
        if (!ReferenceEquals(model, followed))
        {
            followed = model;
            renderers.Clear();
            renderers.AddRange(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }
        var at = model.Transform.Position;
        float r = Math.Max(MinRadius, Footprint(renderers, at) * Margin);
        Transform.Position = new Vector3(at.X, at.Y + Lift, at.Z);
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(r, 1f, r);
    }

    /// <summary>Farthest reach of the parts' bounds from <paramref name="centre"/>, across the floor.</summary>
    public static float Footprint(List<MeshRenderer> renderers, Vector3 centre)
    {
        float r = 0f;
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed || renderer.Mesh is null) continue;
            var b = renderer.Bounds;
            r = Math.Max(r, Math.Max(Math.Max(Math.Abs(b.Max.X - centre.X), Math.Abs(b.Min.X - centre.X)),
                Math.Max(Math.Abs(b.Max.Z - centre.Z), Math.Abs(b.Min.Z - centre.Z))));
        }
        return r;
    }
}
