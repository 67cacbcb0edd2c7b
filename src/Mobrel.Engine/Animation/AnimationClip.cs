using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Animation;

/// <summary>
/// A named animation: transform curves of nodes below an animated root, a length in seconds and a frame rate.
/// Clips are shared data; an <see cref="Animator"/> plays them on its own object's hierarchy.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Frame rate of clips whose controller names none.</summary>
    public const float DefaultFrameRate = 30f;

    private readonly TransformCurve[] curves;

    /// <param name="name">The clip's name (animator states refer to clips by it).</param>
    /// <param name="curves">The curves; a node property should appear once.</param>
    /// <param name="length">Length in seconds; by default the time of the last key of all curves.</param>
    public AnimationClip(string name, IEnumerable<TransformCurve> curves, float? length = null)
    {
        Name = name ?? "";
        this.curves = curves?.ToArray() ?? Array.Empty<TransformCurve>();
        float end = 0;
        foreach (var c in this.curves) end = MathF.Max(end, c.EndTime);
        Length = length is { } l && float.IsFinite(l) && l >= 0 ? l : end;
    }

    /// <summary>The clip's name; animator states and controller files refer to the clip by it.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Frames per second, used by callers that step a clip frame by frame.</summary>
    public float FrameRate { get; set; } = DefaultFrameRate;

    /// <summary>The curves the clip plays, each driving one property of one node below the root.</summary>
    public IReadOnlyList<TransformCurve> Curves => curves;

    /// <summary>Poses the hierarchy under <paramref name="root"/> at <paramref name="time"/> seconds into the clip.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        Apply(Bind(root.Transform), time);
    }

    /// <summary>The transform each curve drives (null where the path names no node).</summary>
    internal Transform?[] Bind(Transform root)
    {
        var bound = new Transform?[curves.Length];
        for (int i = 0; i < curves.Length; i++) bound[i] = curves[i].Path.Length == 0 ? root : root.Find(curves[i].Path);
        return bound;
    }

    internal void Apply(Transform?[] bound, float time)
    {
        for (int i = 0; i < curves.Length; i++)
        {
            var t = bound[i];
            if (t is null || t.IsDestroyed) continue;
            var c = curves[i];
            var v = c.Evaluate(time);
            switch (c.Property)
            {
                case CurveProperty.Translation:
                    t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.Rotation:
                    // A zero quaternion has no direction; keep the pose rather than poison it with NaN.
                    if (v.LengthSquared() > 1e-12f) t.LocalRotation = TransformCurve.ToQuaternion(v);
                    break;
                case CurveProperty.MorphWeights:
                    if (t.SceneObject.GetComponent<MeshRenderer>()?.MorphWeights is { } w) SetWeights(w, c.WeightOffset, v);
                    break;
                default:
                    t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
            }
        }
    }

    private static void SetWeights(float[] weights, int offset, Vector4 v)
    {
        if (offset < weights.Length) weights[offset] = v.X;
        if (offset + 1 < weights.Length) weights[offset + 1] = v.Y;
        if (offset + 2 < weights.Length) weights[offset + 2] = v.Z;
        if (offset + 3 < weights.Length) weights[offset + 3] = v.W;
    }

    /// <summary>The clip's name and length, for logs.</summary>
    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###} s)";
}
