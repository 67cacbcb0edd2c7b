using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using SharpGLTF.Schema2;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// glTF animations as clips: translation, rotation and scale channels of nodes become curves addressed by the
/// node's path below the template root; channels of morph-target weights become weight curves of the node's mesh
/// renderer, four targets a curve. Channels of anything else are skipped with a log line.
/// </summary>
internal static class GltfAnimationReader
{
    public static List<AnimationClip> Read(ModelRoot model, IReadOnlyDictionary<int, Transform> nodes, Transform root, Action<string> warn)
    {
        var reading = new Reading(model, nodes, root, warn);
        while (!reading.Advance(long.MaxValue)) { }
        return reading.Clips;
    }

    /// <summary>
    /// The clips read a few channels at a time: a model with many animated nodes can take longer to read than a
    /// frame has, and the import reads them on the main thread, where the nodes are.
    /// </summary>
    internal sealed class Reading
    {
        private readonly IReadOnlyList<SharpGLTF.Schema2.Animation> animations;
        private readonly IReadOnlyDictionary<int, Transform> nodes;
        private readonly Transform root;
        private readonly Action<string> warn;
        private readonly HashSet<string> names = new(StringComparer.Ordinal);
        private int animation;
        private int channel = -1;
        private string name = "";
        private IReadOnlyList<AnimationChannel> channels = Array.Empty<AnimationChannel>();
        private List<TransformCurve> curves = new();

        public Reading(ModelRoot model, IReadOnlyDictionary<int, Transform> nodes, Transform root, Action<string> warn)
        {
            animations = model.LogicalAnimations;
            this.nodes = nodes;
            this.root = root;
            this.warn = warn;
        }

        /// <summary>The clips read so far; all of them once <see cref="Advance"/> has returned true.</summary>
        public List<AnimationClip> Clips { get; } = new();

        /// <summary>
        /// Reads channels until <paramref name="deadline"/> (a stopwatch timestamp) has passed, at least one a call;
        /// true once every animation is a clip.
        /// </summary>
        public bool Advance(long deadline)
        {
            while (animation < animations.Count)
            {
                var anim = animations[animation];
                if (channel < 0)
                {
                    name = string.IsNullOrEmpty(anim.Name) ? $"Animation {anim.LogicalIndex}" : anim.Name;
                    if (!names.Add(name)) warn($"two animations are named '{name}'; states play the first");
                    channels = anim.Channels.ToList();
                    curves = new List<TransformCurve>();
                    channel = 0;
                }
                while (channel < channels.Count)
                {
                    ReadChannel(channels[channel++], name, curves);
                    if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline && (channel < channels.Count || animation + 1 < animations.Count))
                    {
                        if (channel >= channels.Count) EndClip(anim);
                        return false;
                    }
                }
                EndClip(anim);
            }
            return true;
        }

        private void EndClip(SharpGLTF.Schema2.Animation anim)
        {
            float length = float.IsFinite(anim.Duration) && anim.Duration >= 0 ? anim.Duration : 0f;
            Clips.Add(new AnimationClip(name, curves, length));
            animation++;
            channel = -1;
        }

        private void ReadChannel(AnimationChannel channel, string name, List<TransformCurve> curves)
        {
            if (channel.TargetNode is not { } node)
            {
                warn($"animation '{name}': a channel that drives no node is skipped");
                return;
            }
            if (!nodes.TryGetValue(node.LogicalIndex, out var target))
            {
                warn($"animation '{name}': a channel drives node '{node.Name}', which is not in the scene; skipped");
                return;
            }
            var path = PathOf(target, root);
            var curve = channel.TargetNodePath switch
            {
                PropertyPath.translation => Vector3Curve(path, CurveProperty.Translation, channel.GetTranslationSampler(), name),
                PropertyPath.scale => Vector3Curve(path, CurveProperty.Scale, channel.GetScaleSampler(), name),
                PropertyPath.rotation => RotationCurve(path, channel.GetRotationSampler(), name),
                _ => null,
            };
            if (channel.TargetNodePath == PropertyPath.weights)
            {
                int before = curves.Count;
                int targets = node.Mesh?.Primitives.Select(p => p.MorphTargetsCount).DefaultIfEmpty(0).Max() ?? 0;
                bool keyed = false;
                var warn = this.warn;
                WeightCurves(path, channel.GetMorphSampler(), name, curves, targets, node.Name, w =>
                {
                    keyed = true;
                    warn(w);
                });
                if (curves.Count == before && !keyed) warn($"animation '{name}': the weights channel of node '{node.Name}' has no keys; skipped");
                return;
            }
            if (curve is null) warn($"animation '{name}': the {channel.TargetNodePath} channel of node '{node.Name}' is skipped");
            else curves.Add(curve);
        }
    }

    /// <summary>
    /// Walks every channel's keys once, off the main thread, so that reading the clips on it later (a slice a frame)
    /// finds the library's and the runtime's key-reading code ready rather than preparing it in the middle of a
    /// frame. A channel that cannot be read is left for that reading to report.
    /// </summary>
    public static void Preread(ModelRoot model)
    {
        foreach (var anim in model.LogicalAnimations)
        {
            foreach (var channel in anim.Channels)
            {
                try
                {
                    _ = channel.TargetNodePath switch
                    {
                        PropertyPath.translation => Walk(channel.GetTranslationSampler()),
                        PropertyPath.scale => Walk(channel.GetScaleSampler()),
                        PropertyPath.rotation => Walk(channel.GetRotationSampler()),
                        PropertyPath.weights => Walk(channel.GetMorphSampler()),
                        _ => 0,
                    };
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                }
            }
        }
    }

    private static int Walk<T>(IAnimationSampler<T>? sampler)
    {
        if (sampler is null) return 0;
        int n = 0;
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            foreach (var _ in sampler.GetCubicKeys()) n++;
        }
        else
        {
            foreach (var _ in sampler.GetLinearKeys()) n++;
        }
        return n;
    }

    /// <summary>Child names from the root down to the node, joined by "/"; empty for the root itself.</summary>
    internal static string PathOf(Transform node, Transform root)
    {
        var parts = new List<string>();
        // Climbs from the node and stops before adding the root's name, hence the reversal: Wheel
        // under Axle under the root collects Wheel, Axle and yields "Axle/Wheel".
        for (var t = node; t is not null && t != root; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static TransformCurve? Vector3Curve(string path, CurveProperty property, IAnimationSampler<Vector3>? sampler, string clip)
    {
        if (sampler is null) return null;
        var mode = Interpolation(sampler.InterpolationMode);
        var times = new List<float>();
        var values = new List<Vector4>();
        List<Vector4>? ins = null, outs = null;
        if (mode == CurveInterpolation.CubicSpline)
        {
            ins = new();
            outs = new();
            // Each cubic key carries an in-tangent, a value and an out-tangent, so the four lists
            // grow together and share one index. W is padded with 0 because curves hold Vector4
            // for every property.
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
            {
                Add(times, t, clip);
                values.Add(new Vector4(v, 0));
                ins.Add(new Vector4(tin, 0));
                outs.Add(new Vector4(tout, 0));
            }
        }
        else
        {
            // Step and linear samplers both store plain time and value pairs; only the mode passed
            // to Make tells them apart.
            foreach (var (t, v) in sampler.GetLinearKeys())
            {
                Add(times, t, clip);
                values.Add(new Vector4(v, 0));
            }
        }
        return Make(path, property, times, values, mode, ins, outs, clip);
    }

    private static TransformCurve? RotationCurve(string path, IAnimationSampler<Quaternion>? sampler, string clip)
    {
        if (sampler is null) return null;
        var mode = Interpolation(sampler.InterpolationMode);
        var times = new List<float>();
        var values = new List<Vector4>();
        List<Vector4>? ins = null, outs = null;
        static Vector4 V(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
        if (mode == CurveInterpolation.CubicSpline)
        {
            ins = new();
            outs = new();
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
            {
                Add(times, t, clip);
                values.Add(V(v));
                ins.Add(V(tin));
                outs.Add(V(tout));
            }
        }
        else
        {
            foreach (var (t, v) in sampler.GetLinearKeys())
            {
                Add(times, t, clip);
                values.Add(V(v));
            }
        }
        return Make(path, CurveProperty.Rotation, times, values, mode, ins, outs, clip);
    }

    // Weights of any number of targets, split into curves of four: each interpolates component by component, which is
    // how weights blend in every mode (linear, step and cubic spline alike).
    private static void WeightCurves(string path, IAnimationSampler<float[]>? sampler, string clip, List<TransformCurve> curves, int meshTargets, string nodeName,
        Action<string> warn)
    {
        if (sampler is null) return;
        var mode = Interpolation(sampler.InterpolationMode);
        var times = new List<float>();
        var values = new List<float[]>();
        List<float[]>? ins = null, outs = null;
        if (mode == CurveInterpolation.CubicSpline)
        {
            ins = new();
            outs = new();
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
            {
                Add(times, t, clip);
                values.Add(v);
                ins.Add(tin);
                outs.Add(tout);
            }
        }
        else
        {
            foreach (var (t, v) in sampler.GetLinearKeys())
            {
                Add(times, t, clip);
                values.Add(v);
            }
        }
        if (times.Count == 0) return;
        int targets = values[0].Length;
        foreach (var v in values)
        {
            if (v.Length != targets) throw new GltfImportException($"animation '{clip}' has a weights channel whose keys hold different numbers of weights");
        }
        // Keys hold one weight a morph target of the node's mesh; a channel cut short, or one for another mesh, would
        // drive the wrong targets: it is left out and the rest of the model plays.
        if (targets != meshTargets)
        {
            warn($"animation '{clip}': the weights channel of node '{nodeName}' holds {targets} weights a key for {meshTargets} morph targets; skipped");
            return;
        }
        if (targets > GltfImporter.MaxMorphTargets)
            throw new GltfImportException($"animation '{clip}' animates more than {GltfImporter.MaxMorphTargets} morph targets");
        for (int offset = 0; offset < targets; offset += 4)
        {
            var curve = Make(path, CurveProperty.MorphWeights, times, Slice(values, offset), mode, ins is null ? null : Slice(ins, offset),
                outs is null ? null : Slice(outs, offset), clip, offset);
            if (curve is not null) curves.Add(curve);
        }
    }

    private static List<Vector4> Slice(List<float[]> keys, int offset)
    {
        var list = new List<Vector4>(keys.Count);
        foreach (var k in keys)
        {
            float At(int i) => offset + i < k.Length ? k[offset + i] : 0f;
            list.Add(new Vector4(At(0), At(1), At(2), At(3)));
        }
        return list;
    }

    private static void Add(List<float> times, float t, string clip)
    {
        // Checked before adding, so exactly 1,048,576 keys pass and the next one throws, which
        // stops the lists growing while the sampler is still being read.
        if (times.Count >= GltfImporter.MaxKeysPerChannel)
            throw new GltfImportException($"animation '{clip}' has a channel with more than {GltfImporter.MaxKeysPerChannel} keys");
        times.Add(t);
    }

    private static TransformCurve? Make(string path, CurveProperty property, List<float> times, List<Vector4> values,
        CurveInterpolation mode, List<Vector4>? ins, List<Vector4>? outs, string clip, int weightOffset = 0)
    {
        if (times.Count == 0) return null;
        foreach (var v in values)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W))
                throw new GltfImportException($"animation '{clip}' has a key value that is not a finite number");
        }
        try
        {
            return new TransformCurve(path, property, times.ToArray(), values.ToArray(), mode, ins?.ToArray(), outs?.ToArray(), weightOffset);
        }
        catch (ArgumentException ex)
        {
            throw new GltfImportException($"animation '{clip}' has a broken channel ({ex.Message})");
        }
    }

    private static CurveInterpolation Interpolation(AnimationInterpolationMode mode) => mode switch
    {
        AnimationInterpolationMode.STEP => CurveInterpolation.Step,
        AnimationInterpolationMode.CUBICSPLINE => CurveInterpolation.CubicSpline,
        _ => CurveInterpolation.Linear,
    };
}
