/*
 * Turns an engine object tree and its clips into the bytes of a binary glTF. WriteGlb makes one
 * Writer per call, and that writer's dictionaries tie engine objects to the glTF objects made for
 * them, so shared meshes, materials and textures are written once. Fill walks the tree and creates
 * nodes, and through MeshFor, MaterialFor and TextureFor whatever they use. Skins and clips refer
 * to nodes by looking them up, so both must wait until Fill has covered the whole tree.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Mobrel.ContentKit.Gltf;

/// <summary>
/// Writes an object tree and clips as a glTF binary that <see cref="GltfImporter"/> reads back the same: names,
/// hierarchy, local transforms, tags, layers, active flags and colliders (node extras), one mesh per renderer with
/// one primitive per sub-mesh over shared vertices, materials with colours and PNG textures, skins and morph targets
/// with their weights, clips as animations.
/// Content tools build models with engine types and write them with this.
/// </summary>
public static class GltfExporter
{
    /// <summary>Writes <paramref name="root"/> (the single root node) and <paramref name="clips"/> (paths below it).</summary>
    public static byte[] WriteGlb(SceneObject root, IEnumerable<AnimationClip>? clips = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new Writer(ModelRoot.CreateModel());
        var scene = writer.Model.UseScene("Scene");
        var top = scene.CreateNode(root.Name);
        writer.Fill(top, root);
        // Joints can sit anywhere in the tree, so skins are only noted during Fill and bound here,
        // with the top node standing in for a joint that was not written.
        writer.Deform.BindSkins(writer.Nodes, top);
        foreach (var clip in clips ?? Array.Empty<AnimationClip>()) writer.AddClip(clip, root.Transform);
        // A GLB keeps its data in a single binary chunk, while each buffer view made here starts
        // from its own byte array, so the arrays are joined before writing.
        writer.Model.MergeBuffers();
        return writer.Model.WriteGLB().ToArray();
    }

    /// <summary>
    /// State of one export. The cached glTF objects belong to this writer's model, so an instance
    /// cannot serve a second file.
    /// </summary>
    private sealed class Writer(ModelRoot model)
    {
        private readonly Dictionary<Transform, GltfNode> nodes = new();
        /// <summary>
        /// Compared by reference: two materials with the same values stay two glTF materials, and
        /// only the same instance is reused.
        /// </summary>
        private readonly Dictionary<EngineMaterial, GltfMaterial> materials = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Texture2D, SharpGLTF.Schema2.Texture> textures = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keyed by mesh number and material indices, in the form MeshFor builds.
        /// </summary>
        private readonly Dictionary<string, GltfMesh> meshes = new(StringComparer.Ordinal);
        /// <summary>
        /// Numbers meshes in the order they are first met, which gives each instance an identity
        /// that can go into a text key even when names repeat.
        /// </summary>
        private readonly Dictionary<EngineMesh, int> meshIds = new(ReferenceEqualityComparer.Instance);
        private GltfMaterial? fallback;

        public ModelRoot Model { get; } = model;

        /// <summary>
        /// Must be the same instance for the whole export, since it gathers skins during Fill and
        /// writes them in BindSkins.
        /// </summary>
        public GltfDeformWriter Deform { get; } = new(model);

        public IReadOnlyDictionary<Transform, GltfNode> Nodes => nodes;

        /// <summary>
        /// Writes one object onto a node its caller has already created and named, then recurses
        /// into the children. Extras hold only values that differ from the defaults, so a missing
        /// "layer" means 0 and a missing "active" means true.
        /// </summary>
        public void Fill(GltfNode node, SceneObject obj)
        {
            nodes[obj.Transform] = node;
            var t = obj.Transform;
            // Kept as separate scale, rotation and translation, because glTF does not allow a node
            // with a matrix to be animated.
            node.LocalTransform = new AffineTransform(t.LocalScale, t.LocalRotation, t.LocalPosition);
            var extras = new JsonObject();
            if (obj.Tag != Tags.Untagged) extras["tag"] = obj.Tag;
            if (obj.Layer != 0) extras["layer"] = obj.Layer;
            if (!obj.ActiveSelf) extras["active"] = false;
            // One collider is recorded at most and the first match wins: an object with both a
            // BoxCollider and a MeshCollider is written as "box".
            if (obj.GetComponent<BoxCollider>() is not null) extras["collider"] = "box";
            else if (obj.GetComponent<MeshCollider>() is not null) extras["collider"] = "mesh";
            else if (obj.GetComponent<BoxCollider2D>() is not null) extras["collider"] = "box2d";
            if (extras.Count > 0) node.Extras = extras;
            // An object whose mesh has no vertices still gets its node, so its children and clip
            // paths survive, but no mesh, skin or weights.
            if (obj.GetComponent<MeshRenderer>() is { Mesh: { Vertices.Length: > 0 } mesh } renderer)
            {
                node.Mesh = MeshFor(mesh, renderer.Materials);
                Deform.Skin(node, renderer);
                // A node's own weights are written when they differ from its mesh's (the library holds eight at most).
                if (renderer.MorphWeights is { Length: > 0 } own && !own.SequenceEqual(mesh.DefaultMorphWeights) && own.Count(w => w != 0) <= 8)
                    node.SetMorphWeights(SharpGLTF.Transforms.SparseWeight8.Create(own));
            }
            // Children are not filtered: an inactive one is written too, marked by its extras.
            foreach (var child in t.Children) Fill(node.CreateNode(child.SceneObject.Name), child.SceneObject);
        }

        /// <summary>
        /// Resolves each curve's path in the engine tree and then takes the matching node from the
        /// dictionary, so it depends on Fill having run.
        /// </summary>
        public void AddClip(AnimationClip clip, Transform root)
        {
            if (clip.Curves.Count == 0) return; // glTF has no empty animations
            var anim = Model.CreateAnimation(clip.Name);
            var weightCurves = new Dictionary<Transform, List<TransformCurve>>();
            foreach (var c in clip.Curves)
            {
                // An empty path means the root itself; other paths are relative to it.
                var target = c.Path.Length == 0 ? root : root.Find(c.Path);
                // A curve whose target is missing or was not written is dropped silently, and the
                // rest of the clip goes on.
                if (target is null || !nodes.TryGetValue(target, out var node)) continue;
                if (c.Property == CurveProperty.MorphWeights)
                {
                    // A curve carries four weights at most, but glTF wants all weights of a node
                    // in one channel, so they are gathered first. With six targets, a curve at
                    // offset 4 supplies weights 4 and 5 and its last two components are ignored.
                    if (!weightCurves.TryGetValue(target, out var list)) weightCurves[target] = list = new();
                    list.Add(c);
                    continue;
                }
                if (c.Interpolation == CurveInterpolation.CubicSpline) AddCubic(anim, node, c);
                else AddKeys(anim, node, c, c.Interpolation == CurveInterpolation.Linear);
            }
            foreach (var (target, curves) in weightCurves)
            {
                // Without a renderer, mesh or targets the count is 0, and WeightsChannel then
                // writes nothing.
                int count = target.SceneObject.GetComponent<MeshRenderer>()?.Mesh?.MorphTargets.Count ?? 0;
                GltfDeformWriter.WeightsChannel(anim, nodes[target], curves, count);
            }
        }

        /// <summary>
        /// Writes linear or stepped keys. The dictionary is keyed by time, so of two keys at the
        /// same time the later one stays.
        /// </summary>
        private static void AddKeys(SharpGLTF.Schema2.Animation anim, GltfNode node, TransformCurve c, bool linear)
        {
            if (c.Property == CurveProperty.Rotation)
            {
                var keys = new Dictionary<float, Quaternion>();
                for (int i = 0; i < c.Times.Count; i++) keys[c.Times[i]] = Q(c.Values[i]);
                anim.CreateRotationChannel(node, keys, linear);
                return;
            }
            var v = new Dictionary<float, Vector3>();
            for (int i = 0; i < c.Times.Count; i++) v[c.Times[i]] = V3(c.Values[i]);
            // Rotation has returned above and AddClip keeps morph weights away, so whatever is not
            // translation is written as scale. A new curve property would need its own case here
            // and in AddCubic.
            if (c.Property == CurveProperty.Translation) anim.CreateTranslationChannel(node, v, linear);
            else anim.CreateScaleChannel(node, v, linear);
        }

        /// <summary>
        /// Each key is a triple in the order in-tangent, value, out-tangent, and passing triples is
        /// what selects the cubic spline overload. Both tangent lists must exist and have an entry
        /// for each time.
        /// </summary>
        private static void AddCubic(SharpGLTF.Schema2.Animation anim, GltfNode node, TransformCurve c)
        {
            if (c.Property == CurveProperty.Rotation)
            {
                var keys = new Dictionary<float, (Quaternion, Quaternion, Quaternion)>();
                for (int i = 0; i < c.Times.Count; i++) keys[c.Times[i]] = (Q(c.InTangents![i]), Q(c.Values[i]), Q(c.OutTangents![i]));
                anim.CreateRotationChannel(node, keys);
                return;
            }
            var v = new Dictionary<float, (Vector3, Vector3, Vector3)>();
            for (int i = 0; i < c.Times.Count; i++) v[c.Times[i]] = (V3(c.InTangents![i]), V3(c.Values[i]), V3(c.OutTangents![i]));
            if (c.Property == CurveProperty.Translation) anim.CreateTranslationChannel(node, v);
            else anim.CreateScaleChannel(node, v);
        }

        /// <summary>
        /// Copies the components without normalising, which matters for tangents: they are rates of
        /// change, not unit rotations.
        /// </summary>
        private static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

        private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

        private GltfMesh MeshFor(EngineMesh mesh, IReadOnlyList<EngineMaterial?> slots)
        {
            // Renderers sharing a mesh and its materials share one glTF mesh.
            if (!meshIds.TryGetValue(mesh, out var id)) meshIds[mesh] = id = meshIds.Count;
            // In glTF the material belongs to the primitive, so the same geometry with other
            // materials needs another mesh. Mesh 0 with material 2 and an empty slot gives
            // "0:2,-1". Building the key also creates any material not yet written.
            var key = id + ":" + string.Join(",", slots.Select(m => m is null ? -1 : MaterialFor(m).LogicalIndex));
            if (meshes.TryGetValue(key, out var existing)) return existing;

            var g = Model.CreateMesh(mesh.Name);
            int n = mesh.Vertices.Length;
            var position = VertexAccessor(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()).ToArray(), n, DimensionType.VEC3);
            // glTF requires minimum and maximum values on position accessors.
            position.UpdateBounds();
            // Attributes of a primitive must have equal counts, so normals, and likewise texture
            // coordinates and colours below, are left out unless there is one for each vertex.
            var normal = mesh.Normals.Length == n ? VertexAccessor(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()).ToArray(), n, DimensionType.VEC3) : null;
            Accessor? uv = null;
            if (mesh.Uv.Length == n)
            {
                // The engine counts texture rows from the bottom, glTF from the top.
                var flipped = mesh.Uv.Select(t => new Vector2(t.X, 1f - t.Y)).ToArray();
                // A v of 0.25 is stored as 0.75; the flip works on a copy, so the engine mesh is
                // unchanged.
                uv = VertexAccessor(MemoryMarshal.AsBytes(flipped.AsSpan()).ToArray(), n, DimensionType.VEC2);
            }
            Accessor? color = null;
            if (mesh.Colors is { } cs && cs.Length == n)
            {
                var rgba = cs.Select(c => new Vector4(c.R, c.G, c.B, c.A)).ToArray();
                color = VertexAccessor(MemoryMarshal.AsBytes(rgba.AsSpan()).ToArray(), n, DimensionType.VEC4);
            }
            // Declared outside the loop and passed by reference, so what the call for one sub-mesh
            // stores here is handed to the next.
            Accessor? tangents = null, uv2 = null;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // The primitives share the vertex accessors and differ in indices and material.
                var p = g.CreatePrimitive();
                p.SetVertexAccessor("POSITION", position);
                if (normal is not null) p.SetVertexAccessor("NORMAL", normal);
                if (uv is not null) p.SetVertexAccessor("TEXCOORD_0", uv);
                if (color is not null) p.SetVertexAccessor("COLOR_0", color);
                GltfSurfaceWriter.Attributes(mesh, p, VertexAccessor, ref tangents, ref uv2);
                Deform.Attributes(mesh, p, VertexAccessor);
                var tris = mesh.GetTriangles(s);
                // glTF has no empty index lists; an empty sub-mesh keeps its slot with one invisible triangle.
                if (tris.Length == 0) tris = new[] { 0, 0, 0 };
                var indexBytes = MemoryMarshal.AsBytes(tris.AsSpan()).ToArray();
                var view = Model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
                var index = Model.CreateAccessor();
                // The signed indices go out as their raw four bytes, which read the same as
                // unsigned while none is negative.
                index.SetIndexData(view, 0, tris.Length, IndexEncodingType.UNSIGNED_INT);
                p.SetIndexAccessor(index);
                // Sub-meshes beyond the last slot reuse it: with two slots, sub-mesh 2 takes slot
                // 1. No slots at all, or an empty one, leads to the fallback.
                var slot = slots.Count == 0 ? null : slots[Math.Min(s, slots.Count - 1)];
                p.Material = slot is null ? Fallback() : MaterialFor(slot);
            }
            GltfDeformWriter.DefaultWeights(mesh, g);
            meshes[key] = g;
            return g;
        }

        /// <summary>
        /// Wraps tightly packed floats. The count is in vertices, not bytes, so three VEC3 entries
        /// need 36 bytes. Also handed to the surface and deform writers as a delegate.
        /// </summary>
        private Accessor VertexAccessor(byte[] bytes, int count, DimensionType dimensions)
        {
            var view = Model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
            var a = Model.CreateAccessor();
            a.SetVertexData(view, 0, count, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
            return a;
        }

        /// <summary>
        /// Made on first need, so a model whose slots are all filled gets no extra "Default"
        /// material.
        /// </summary>
        private GltfMaterial Fallback()
        {
            if (fallback is null)
            {
                fallback = Model.CreateMaterial("Default");
                fallback.InitializePBRMetallicRoughness();
                Matte(fallback);
            }
            return fallback;
        }

        private GltfMaterial MaterialFor(EngineMaterial m)
        {
            if (materials.TryGetValue(m, out var existing)) return existing;
            var g = Model.CreateMaterial(m.Name);
            if (m.Unlit) g.InitializeUnlit();
            else g.InitializePBRMetallicRoughness(GltfSurfaceWriter.Extensions(m));
            // Runs before GltfSurfaceWriter.Write, so anything that call sets on the same channel
            // takes precedence.
            Matte(g);
            // Viewers ignore alpha in opaque mode, so a colour's alpha only shows when the
            // material is marked transparent.
            g.Alpha = m.Transparent ? AlphaMode.BLEND : AlphaMode.OPAQUE;
            g.DoubleSided = m.DoubleSided;
            // The channel is a struct that writes through to its material, so setting the colour
            // on this local changes g.
            var baseColor = g.FindChannel("BaseColor")!.Value;
            baseColor.Color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
            GltfSurfaceWriter.Write(g, m, TextureFor);
            var named = new JsonObject();
            foreach (var property in m.TexturePropertyNames)
            {
                if (GltfSurfaceWriter.IsChannel(property) || m.GetTexture(property) is not { } t) continue;
                // Textures without a glTF channel would otherwise be lost, so they are kept in the
                // extras as property name and texture index (not image index).
                named[property] = TextureFor(t).LogicalIndex;
            }
            if (named.Count > 0) g.Extras = new JsonObject { ["textures"] = named };
            materials[m] = g;
            return g;
        }

        // Engine materials have no metalness; without this other viewers would show them as polished metal.
        private static void Matte(GltfMaterial g)
        {
            // A material that offers no such channel is left as it is.
            if (g.FindChannel("MetallicRoughness") is { } mr)
            {
                mr.SetFactor("MetallicFactor", 0f);
                mr.SetFactor("RoughnessFactor", 1f);
            }
        }

        /// <summary>
        /// A texture used by several materials is encoded as PNG once, because the cache goes by
        /// instance.
        /// </summary>
        private SharpGLTF.Schema2.Texture TextureFor(Texture2D texture)
        {
            if (textures.TryGetValue(texture, out var existing)) return existing;
            var image = Model.UseImage(new MemoryImage(ImageCodec.EncodePng(texture)));
            if (!string.IsNullOrEmpty(texture.Name)) image.Name = texture.Name;
            // Smooth textures blend between texels and mip levels; the others use the nearest
            // texel and no mip levels, which keeps hard pixel edges.
            var sampler = Model.UseTextureSampler(GltfSurfaceWriter.Wrap(texture.WrapU), GltfSurfaceWriter.Wrap(texture.WrapV),
                texture.Smooth ? TextureMipMapFilter.LINEAR_MIPMAP_LINEAR : TextureMipMapFilter.NEAREST,
                texture.Smooth ? TextureInterpolationFilter.LINEAR : TextureInterpolationFilter.NEAREST);
            var t = Model.UseTexture(image, sampler);
            textures[texture] = t;
            return t;
        }
    }
}
