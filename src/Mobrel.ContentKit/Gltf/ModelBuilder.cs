using System.Buffers.Binary;
using System.Numerics;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Mobrel.ContentKit.Gltf;

/// <summary>
/// Builds one glTF model with the core schema API: meshes from <see cref="MeshData"/>, named materials,
/// nodes and node animations, written as GLB.
/// </summary>
public sealed class ModelBuilder
{
    private readonly ModelRoot model = ModelRoot.CreateModel();
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private readonly Scene scene;

    public ModelBuilder()
    {
        scene = model.UseScene("Scene");
    }

    public ModelRoot Model => model;

    /// <summary>A root node of the scene.</summary>
    public Node Root(string name) => scene.CreateNode(name);

    /// <summary>A child node with a local transform (rotation as yaw-pitch-roll in degrees is often handier: see <see cref="Euler"/>).</summary>
    public static Node Child(Node parent, string name, Vector3? translation = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        var node = parent.CreateNode(name);
        node.LocalTransform = new AffineTransform(scale ?? Vector3.One, rotation ?? Quaternion.Identity, translation ?? Vector3.Zero);
        return node;
    }

    /// <summary>A rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const float d = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * d)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * d);
    }

    /// <summary>An opaque (or see-through when alpha is below 1) coloured material, reused by name.</summary>
    public Material Solid(string name, Vector4 color, bool doubleSided = false)
    {
        if (materials.TryGetValue(name, out var existing))
            return existing;
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var baseColour = material.FindChannel("BaseColor")!.Value;
        baseColour.Color = color;
        SetMetalRough(material, 0f, 0.75f);
        material.Alpha = color.W < 1f ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        material.DoubleSided = doubleSided;
        materials[name] = material;
        return material;
    }

    /// <summary>
    /// A material whose base colour texture is the given PNG, tinted by <paramref name="factor"/>; an unlit one shows
    /// its picture at full brightness whatever the light (signs and labels a child must read).
    /// </summary>
    public Material Textured(string name, byte[] png, Vector4? factor = null, bool doubleSided = true, bool blend = false, bool unlit = false)
    {
        if (materials.TryGetValue(name, out var existing))
            return existing;
        var material = model.CreateMaterial(name);
        if (unlit) material.InitializeUnlit();
        else material.InitializePBRMetallicRoughness();
        var image = model.CreateImage(name);
        image.Content = new MemoryImage(png);
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        channel.Color = factor ?? Vector4.One;
        if (!unlit) SetMetalRough(material, 0f, 0.9f);
        material.Alpha = blend ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        material.DoubleSided = doubleSided;
        materials[name] = material;
        return material;
    }

    /// <summary>A mesh of one primitive.</summary>
    public Mesh CreateMesh(string name, MeshData data, Material material) => CreateSharedMesh(name, data, [material]);

    /// <summary>
    /// A mesh whose primitives all draw the same vertices and triangles, one primitive per material: one renderer
    /// with several material slots.
    /// </summary>
    public Mesh CreateSharedMesh(string name, MeshData data, IReadOnlyList<Material> slots)
    {
        var positions = VertexAccessor(name + "_position", data.Positions.Select(p => new[] { p.X, p.Y, p.Z }), data.VertexCount, DimensionType.VEC3);
        positions.UpdateBounds();
        var normals = VertexAccessor(name + "_normal", data.Normals.Select(p => new[] { p.X, p.Y, p.Z }), data.VertexCount, DimensionType.VEC3);
        var uvs = VertexAccessor(name + "_uv", data.Uvs.Select(p => new[] { p.X, p.Y }), data.VertexCount, DimensionType.VEC2);
        var indices = IndexAccessor(name + "_index", data.Indices);
        Accessor? joints = null, weights = null;
        if (data.IsSkinned)
        {
            // Joint numbers as modelling tools write them: bytes while they fit, else shorts.
            bool small = data.Joints.All(j => Math.Max(Math.Max(j.A, j.B), Math.Max(j.C, j.D)) < 256);
            joints = JointAccessor(name + "_joints", data.Joints, small);
            weights = VertexAccessor(name + "_weights", data.Weights.Select(w => new[] { w.X, w.Y, w.Z, w.W }), data.VertexCount, DimensionType.VEC4);
        }
        var targets = new List<Dictionary<string, Accessor>>();
        for (var t = 0; t < data.Targets.Count; t++)
        {
            var (targetName, deltas, normalDeltas) = data.Targets[t];
            var position = VertexAccessor($"{name}_target{t}_position", deltas.Select(p => new[] { p.X, p.Y, p.Z }), data.VertexCount, DimensionType.VEC3);
            position.UpdateBounds();
            var target = new Dictionary<string, Accessor> { ["POSITION"] = position };
            if (normalDeltas is not null)
                target["NORMAL"] = VertexAccessor($"{name}_target{t}_normal", normalDeltas.Select(p => new[] { p.X, p.Y, p.Z }), data.VertexCount, DimensionType.VEC3);
            targets.Add(target);
        }
        var mesh = model.CreateMesh(name);
        foreach (var material in slots)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", positions);
            primitive.SetVertexAccessor("NORMAL", normals);
            primitive.SetVertexAccessor("TEXCOORD_0", uvs);
            if (joints is not null)
            {
                primitive.SetVertexAccessor("JOINTS_0", joints);
                primitive.SetVertexAccessor("WEIGHTS_0", weights!);
            }
            for (var t = 0; t < targets.Count; t++) primitive.SetMorphTargetAccessors(t, targets[t]);
            primitive.SetIndexAccessor(indices);
            primitive.Material = material;
        }
        if (data.Targets.Count > 0)
        {
            var defaults = new float[data.Targets.Count];
            for (var t = 0; t < defaults.Length && t < data.DefaultWeights.Count; t++) defaults[t] = data.DefaultWeights[t];
            mesh.SetMorphWeights(defaults);
            var names = new System.Text.Json.Nodes.JsonArray();
            foreach (var target in data.Targets) names.Add(target.Name);
            mesh.Extras = new System.Text.Json.Nodes.JsonObject { ["targetNames"] = names };
        }
        return mesh;
    }

    /// <summary>A child node carrying a one-material mesh.</summary>
    public Node Part(Node parent, string name, MeshData data, Material material, Vector3? translation = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        var node = Child(parent, name, translation, rotation, scale);
        node.Mesh = CreateMesh(name, data, material);
        return node;
    }

    public Clip Clip(string name) => new(model.CreateAnimation(name));

    /// <summary>
    /// A skin over <paramref name="joints"/> (the first is the skeleton's root), bound in the pose the nodes are in
    /// now: each joint's inverse bind matrix is the inverse of its world transform at this moment.
    /// </summary>
    public Skin Skin(string name, params Node[] joints)
    {
        var skin = model.CreateSkin(name);
        skin.BindJoints(joints);
        return skin;
    }

    /// <summary>A child node carrying a skinned mesh bound to <paramref name="skin"/>.</summary>
    public Node SkinnedPart(Node parent, string name, MeshData data, Material material, Skin skin)
    {
        var node = Child(parent, name);
        node.Mesh = CreateMesh(name, data, material);
        node.Skin = skin;
        return node;
    }

    /// <summary>
    /// The model as GLB. <paramref name="validate"/> false writes data the library would refuse (weights that do not
    /// sum to 1, joints beyond their skin), as some modelling tools do: readers must cope with such files.
    /// </summary>
    public byte[] ToGlb(bool validate = true)
    {
        var settings = new WriteSettings { MergeBuffers = true, JsonIndented = false };
        if (!validate) settings.Validation = SharpGLTF.Validation.ValidationMode.Skip;
        model.Asset.Generator = "Mobrel.ContentKit";
        return model.WriteGLB(settings).ToArray();
    }

    private static void SetMetalRough(Material material, float metallic, float roughness)
    {
        var channel = material.FindChannel("MetallicRoughness");
        if (channel is null)
            return;
        channel.Value.SetFactor("MetallicFactor", metallic);
        channel.Value.SetFactor("RoughnessFactor", roughness);
    }

    private Accessor VertexAccessor(string name, IEnumerable<float[]> values, int count, DimensionType dimension)
    {
        var width = dimension switch { DimensionType.VEC4 => 4, DimensionType.VEC3 => 3, _ => 2 };
        var bytes = new byte[count * width * 4];
        var offset = 0;
        foreach (var value in values)
        {
            foreach (var f in value)
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(offset), f);
                offset += 4;
            }
        }
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor(name);
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimension, EncodingType.FLOAT, false));
        return accessor;
    }

    private Accessor JointAccessor(string name, List<(int A, int B, int C, int D)> joints, bool small)
    {
        int size = small ? 1 : 2;
        var bytes = new byte[joints.Count * 4 * size];
        for (var i = 0; i < joints.Count; i++)
        {
            var (a, b, c, d) = joints[i];
            int[] four = [a, b, c, d];
            for (var k = 0; k < 4; k++)
            {
                if (small) bytes[(i * 4 + k)] = (byte)four[k];
                else BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan((i * 4 + k) * 2), (ushort)four[k]);
            }
        }
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor(name);
        accessor.SetVertexData(view, 0, joints.Count, new AttributeFormat(DimensionType.VEC4, small ? EncodingType.UNSIGNED_BYTE : EncodingType.UNSIGNED_SHORT, false));
        return accessor;
    }

    private Accessor IndexAccessor(string name, List<int> indices)
    {
        var bytes = new byte[indices.Count * 4];
        for (var i = 0; i < indices.Count; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), (uint)indices[i]);
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor(name);
        accessor.SetIndexData(view, 0, indices.Count, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }
}
