using System.Numerics;
using System.Runtime.InteropServices;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Mobrel.ContentKit.Gltf;

/// <summary>
/// The parts of a material and a mesh beyond colour and picture, written as glTF says: cut-out (MASK with its
/// cutoff), metal-roughness, normal, occlusion and emissive maps with their factors (KHR_materials_emissive_strength
/// for a glow brighter than 1), texture-coordinate sets and moves (KHR_texture_transform), tangents and the second
/// texture-coordinate set.
/// </summary>
internal static class GltfSurfaceWriter
{
    /// <summary>Extensions the material needs declared before its channels are set.</summary>
    public static string[] Extensions(EngineMaterial m) =>
        MaxComponent(m.Emission) > 1f ? ["EmissiveStrength"] : [];

    /// <summary>Texture properties written as channels here, not in the extras.</summary>
    public static bool IsChannel(string property) => property is EngineMaterial.MainTexProperty or EngineMaterial.EmissionProperty
        or EngineMaterial.NormalMapProperty or EngineMaterial.MetallicRoughnessProperty or EngineMaterial.OcclusionProperty;

    public static void Write(GltfMaterial g, EngineMaterial m, Func<Texture2D, SharpGLTF.Schema2.Texture> textureFor)
    {
        if (m.AlphaCutoff is { } cutoff && !m.Transparent)
        {
            g.Alpha = AlphaMode.MASK;
            g.AlphaCutoff = cutoff;
        }
        Channel(g, "BaseColor", m, EngineMaterial.MainTexProperty, textureFor);
        if (m.Unlit) return;
        if (g.FindChannel("MetallicRoughness") is { } mr)
        {
            mr.SetFactor("MetallicFactor", m.Metallic);
            mr.SetFactor("RoughnessFactor", m.Roughness);
        }
        Channel(g, "MetallicRoughness", m, EngineMaterial.MetallicRoughnessProperty, textureFor);
        if (Channel(g, "Normal", m, EngineMaterial.NormalMapProperty, textureFor) is { } normal) normal.SetFactor("NormalScale", m.NormalScale);
        if (Channel(g, "Occlusion", m, EngineMaterial.OcclusionProperty, textureFor) is { } occlusion)
            occlusion.SetFactor("OcclusionStrength", m.OcclusionStrength);
        if (g.FindChannel("Emissive") is { } emissive)
        {
            float strength = Math.Max(1f, MaxComponent(m.Emission));
            var e = m.Emission / strength;
            emissive.Color = new Vector4(e, 1f);
            if (strength > 1f) emissive.SetFactor("EmissiveStrength", strength);
            Channel(g, "Emissive", m, EngineMaterial.EmissionProperty, textureFor);
        }
    }

    private static MaterialChannel? Channel(GltfMaterial g, string channel, EngineMaterial m, string property, Func<Texture2D, SharpGLTF.Schema2.Texture> textureFor)
    {
        if (m.GetTexture(property) is not { } picture || g.FindChannel(channel) is not { } c) return null;
        var mapping = m.GetMapping(property);
        c.SetTexture(mapping.UvSet, textureFor(picture));
        if (mapping with { UvSet = 0 } != TextureMapping.Identity) c.SetTransform(mapping.Offset, mapping.Scale, mapping.Rotation, null);
        return c;
    }

    /// <summary>Tangents and the second texture-coordinate set, when the mesh has them for every vertex.</summary>
    public static void Attributes(EngineMesh mesh, MeshPrimitive p, Func<byte[], int, DimensionType, Accessor> accessor, ref Accessor? tangents, ref Accessor? uv2)
    {
        int n = mesh.Vertices.Length;
        if (tangents is null && mesh.Tangents is { } t && t.Length == n)
            tangents = accessor(MemoryMarshal.AsBytes(t.AsSpan()).ToArray(), n, DimensionType.VEC4);
        if (uv2 is null && mesh.Uv2 is { } u && u.Length == n)
        {
            // Rows from the top, as the first set.
            var flipped = u.Select(v => new Vector2(v.X, 1f - v.Y)).ToArray();
            uv2 = accessor(MemoryMarshal.AsBytes(flipped.AsSpan()).ToArray(), n, DimensionType.VEC2);
        }
        if (tangents is not null) p.SetVertexAccessor("TANGENT", tangents);
        if (uv2 is not null) p.SetVertexAccessor("TEXCOORD_1", uv2);
    }

    public static TextureWrapMode Wrap(TextureWrap wrap) => wrap switch
    {
        TextureWrap.Clamp => TextureWrapMode.CLAMP_TO_EDGE,
        TextureWrap.Mirror => TextureWrapMode.MIRRORED_REPEAT,
        _ => TextureWrapMode.REPEAT,
    };

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
