using System.Numerics;
using System.Runtime.InteropServices;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Mobrel.ContentKit.Gltf;

/// <summary>
/// The skinning and morphing part of <see cref="GltfExporter"/>: a mesh's bone weights as JOINTS_0 and WEIGHTS_0, its
/// morph targets (position, normal and tangent deltas) and default weights, a renderer's skin (joints and inverse bind
/// matrices) once every node exists, and clips' weight curves as weights channels.
/// </summary>
internal sealed class GltfDeformWriter(ModelRoot model)
{
    private readonly List<(GltfNode Node, SkinBinding Skin)> skins = new();
    private Accessor? joints, weights;
    private List<Dictionary<string, Accessor>>? targets;
    private EngineMesh? current;

    /// <summary>Adds the mesh's joints, weights and morph targets to one of its primitives (made once a mesh).</summary>
    public void Attributes(EngineMesh mesh, MeshPrimitive p, Func<byte[], int, DimensionType, Accessor> vertexAccessor)
    {
        if (!ReferenceEquals(mesh, current))
        {
            current = mesh;
            joints = weights = null;
            targets = null;
            int n = mesh.Vertices.Length;
            if (mesh.BoneWeights is { } bones && bones.Length == n)
            {
                var ids = new ushort[n * 4];
                var amounts = new Vector4[n];
                for (int i = 0; i < n; i++)
                {
                    var w = bones[i];
                    (ids[i * 4], ids[i * 4 + 1], ids[i * 4 + 2], ids[i * 4 + 3]) = ((ushort)w.Joint0, (ushort)w.Joint1, (ushort)w.Joint2, (ushort)w.Joint3);
                    amounts[i] = w.Weights;
                }
                var view = model.UseBufferView(MemoryMarshal.AsBytes(ids.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
                joints = model.CreateAccessor();
                joints.SetVertexData(view, 0, n, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
                weights = vertexAccessor(MemoryMarshal.AsBytes(amounts.AsSpan()).ToArray(), n, DimensionType.VEC4);
            }
            if (mesh.MorphTargets.Count > 0)
            {
                targets = new();
                foreach (var t in mesh.MorphTargets)
                {
                    var position = vertexAccessor(MemoryMarshal.AsBytes(t.PositionDeltas.AsSpan()).ToArray(), n, DimensionType.VEC3);
                    position.UpdateBounds();
                    var target = new Dictionary<string, Accessor> { ["POSITION"] = position };
                    if (t.NormalDeltas is { } normals) target["NORMAL"] = vertexAccessor(MemoryMarshal.AsBytes(normals.AsSpan()).ToArray(), n, DimensionType.VEC3);
                    // A tangent delta only means something beside the mesh's own tangents.
                    if (t.TangentDeltas is { } tangents && mesh.Tangents is { } own && own.Length == n)
                        target["TANGENT"] = vertexAccessor(MemoryMarshal.AsBytes(tangents.AsSpan()).ToArray(), n, DimensionType.VEC3);
                    targets.Add(target);
                }
            }
        }
        if (joints is not null)
        {
            p.SetVertexAccessor("JOINTS_0", joints);
            p.SetVertexAccessor("WEIGHTS_0", weights!);
        }
        for (int t = 0; t < (targets?.Count ?? 0); t++) p.SetMorphTargetAccessors(t, targets![t]);
    }

    /// <summary>The mesh's default morph weights, when it has targets.</summary>
    public static void DefaultWeights(EngineMesh mesh, GltfMesh g)
    {
        if (mesh.MorphTargets.Count == 0) return;
        var defaults = new float[mesh.MorphTargets.Count];
        for (int i = 0; i < defaults.Length && i < mesh.DefaultMorphWeights.Length; i++) defaults[i] = mesh.DefaultMorphWeights[i];
        g.SetMorphWeights(defaults);
    }

    /// <summary>Notes a renderer's skin, written once every node exists (its joints may come after it).</summary>
    public void Skin(GltfNode node, MeshRenderer renderer)
    {
        if (renderer.Skin is { } skin && renderer.Mesh?.BoneWeights is not null) skins.Add((node, skin));
    }

    /// <summary>Writes the noted skins over the written nodes; a joint outside the written tree is bound to the root.</summary>
    public void BindSkins(IReadOnlyDictionary<Transform, GltfNode> nodes, GltfNode root)
    {
        foreach (var (node, skin) in skins)
        {
            var pairs = new (GltfNode, Matrix4x4)[skin.Joints.Count];
            for (int i = 0; i < pairs.Length; i++)
                pairs[i] = (skin.Joints[i] is { } j && nodes.TryGetValue(j, out var jn) ? jn : root, skin.InverseBindMatrices[i]);
            var s = model.CreateSkin(skin.Name);
            s.BindJoints(pairs);
            node.Skin = s;
        }
    }

    /// <summary>Writes a clip's weight curves of one node (four targets a curve) as one weights channel.</summary>
    public static void WeightsChannel(SharpGLTF.Schema2.Animation anim, GltfNode node, IReadOnlyList<TransformCurve> curves, int targetCount)
    {
        if (curves.Count == 0 || targetCount == 0) return;
        // The curves of one node share their key times as the importer made them; other curves' keys are sampled.
        var times = curves.SelectMany(c => c.Times).Distinct().Order().ToArray();
        bool cubic = curves.All(c => c.Interpolation == CurveInterpolation.CubicSpline && c.Times.SequenceEqual(times));
        bool step = curves.All(c => c.Interpolation == CurveInterpolation.Step);
        float[] At(float time, Func<TransformCurve, int, Vector4>? pick = null)
        {
            var w = new float[targetCount];
            foreach (var c in curves)
            {
                int k = Array.IndexOf(times, time);
                var v = pick is null ? c.Evaluate(time) : pick(c, k);
                for (int i = 0; i < 4 && c.WeightOffset + i < targetCount; i++) w[c.WeightOffset + i] = v[i];
            }
            return w;
        }
        if (cubic)
        {
            var keys = new Dictionary<float, (float[], float[], float[])>();
            foreach (var t in times) keys[t] = (At(t, (c, k) => c.InTangents![k]), At(t), At(t, (c, k) => c.OutTangents![k]));
            anim.CreateMorphChannel(node, keys, targetCount);
            return;
        }
        var linear = new Dictionary<float, float[]>();
        foreach (var t in times) linear[t] = At(t);
        anim.CreateMorphChannel(node, linear, targetCount, !step);
    }
}
