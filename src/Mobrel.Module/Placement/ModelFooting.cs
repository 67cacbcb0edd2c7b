using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Content;

namespace Mobrel.Module.Placement;

/// <summary>
/// Where a model's lowest point is, so that it can be stood on a surface whatever its pivot: modelling tools put
/// the pivot at the feet, at the centre or anywhere else, and a child sees a model float or sink when it is set
/// down by its pivot. The name plate does not count: it floats over the model by design.
/// </summary>
/// <remarks>
/// The renderers are gathered once per model (<see cref="Track"/>), so asking every frame allocates nothing. The
/// lowest point is taken from the renderers' world bounds, which is exact for a model turned about the vertical
/// only, as placed models are.
/// </remarks>
public sealed class ModelFooting
{
    private readonly List<MeshRenderer> renderers = new();
    private SceneObject? model;

    /// <summary>Gathers the renderers of <paramref name="target"/> (inactive parts included: the steps show them later).</summary>
    public void Track(SceneObject? target)
    {
        model = target;
        renderers.Clear();
        if (!SceneObject.Alive(target)) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (NamePlate.IsPlateOrStand(r.SceneObject)) continue;
            renderers.Add(r);
        }
    }

    /// <summary>The world height of the lowest visible point of the tracked model; null when nothing of it shows.</summary>
    public float? LowestPoint()
    {
        if (!SceneObject.Alive(model)) return null;
        float lowest = float.MaxValue;
        foreach (var r in renderers)
        {
            if (r.IsDestroyed || r.Mesh is null || !ShowsWithModel(r.Transform, model.Transform)) continue;
            lowest = MathF.Min(lowest, r.Bounds.Min.Y);
        }
        return lowest == float.MaxValue ? null : lowest;
    }

    /// <summary>
    /// Whether a part shows whenever its model does: every object between it and the model's root is active. The
    /// root's own state and the renderers' switches are the preview's business (it hides the whole model).
    /// </summary>
    public static bool ShowsWithModel(Transform part, Transform root)
    {
        for (var t = part; t is not null && t != root; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf) return false;
        }
        return true;
    }

    /// <summary>
    /// Raises or lowers the tracked model so that its lowest point lies <paramref name="lift"/> above the height
    /// <paramref name="surfaceY"/>. A model with nothing showing is left where it is.
    /// </summary>
    public void StandOn(float surfaceY, float lift = 0f)
    {
        if (LowestPoint() is not { } lowest) return;
        var t = model!.Transform;
        t.Position += new Vector3(0f, surfaceY + lift - lowest, 0f);
    }
}
