using System.Text.Json;
using System.Text.Json.Nodes;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineColor = Mobrel.Engine.Rendering.Color;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfTexture = SharpGLTF.Schema2.Texture;
using Image = SharpGLTF.Schema2.Image;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// Materials of one import, made once per glTF material and shared by every primitive that uses it: name, base
/// colour, base-colour texture (the "_MainTex" property), see-through for alpha mode BLEND, cut out with its cutoff
/// for MASK, double-sided, unlit, the surface's response to light (metal-roughness, normal, occlusion and emissive
/// maps with their factors, emissive strength), which texture-coordinate set each picture reads and how it is moved
/// on the surface, and further named textures listed in the material's extras under "textures".
/// </summary>
internal sealed class GltfMaterialReader
{
    private readonly ModelRoot model;
    private readonly Action<string> warn;
    private readonly Dictionary<int, EngineMaterial> byIndex = new();
    // A picture is decoded once; each way of wrapping it that a sampler asks for is its own texture over the pixels.
    private readonly Dictionary<(int Image, TextureWrap U, TextureWrap V, bool Smooth), Texture2D?> byImage = new();
    private EngineMaterial? fallback;

    public GltfMaterialReader(ModelRoot model, Action<string> warn)
    {
        this.model = model;
        this.warn = warn;
    }

    public List<EngineMaterial> Materials { get; } = new();

    public List<Texture2D> Textures { get; } = new();

    /// <summary>The engine material for a glTF material; a primitive without one gets a plain white material.</summary>
    public EngineMaterial MaterialFor(GltfMaterial? source)
    {
        if (source is null)
        {
            if (fallback is null)
            {
                fallback = new EngineMaterial("Default");
                Materials.Add(fallback);
            }
            return fallback;
        }
        if (byIndex.TryGetValue(source.LogicalIndex, out var existing)) return existing;
        var m = new EngineMaterial(string.IsNullOrEmpty(source.Name) ? $"Material {source.LogicalIndex}" : source.Name)
        {
            Transparent = source.Alpha == AlphaMode.BLEND,
            DoubleSided = source.DoubleSided,
            Unlit = source.Unlit,
        };
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            var c = baseColor.Color;
            m.Color = new EngineColor(c.X, c.Y, c.Z, c.W);
            ReadTexture(baseColor, m, EngineMaterial.MainTexProperty);
        }
        if (source.Alpha == AlphaMode.MASK)
        {
            float cutoff = source.AlphaCutoff;
            m.AlphaCutoff = float.IsFinite(cutoff) ? Math.Clamp(cutoff, 0f, 1f) : 0.5f;
        }
        if (!m.Unlit) ReadSurface(source, m);
        ReadNamedTextures(source, m);
        byIndex[source.LogicalIndex] = m;
        Materials.Add(m);
        return m;
    }

    // Everything past the base colour that changes how the surface takes the scene's light.
    private void ReadSurface(GltfMaterial source, EngineMaterial m)
    {
        if (source.FindChannel("MetallicRoughness") is { } mr)
        {
            m.Metallic = Unit(mr.GetFactor("MetallicFactor"), 1f);
            m.Roughness = Unit(mr.GetFactor("RoughnessFactor"), 1f);
            ReadTexture(mr, m, EngineMaterial.MetallicRoughnessProperty);
        }
        else if (source.FindChannel("Diffuse") is null)
        {
            // A material that says nothing of metal or roughness is, as glTF has it, a fully rough metal.
            m.Metallic = 1f;
            m.Roughness = 1f;
        }
        if (source.FindChannel("Normal") is { } normal && ReadTexture(normal, m, EngineMaterial.NormalMapProperty))
        {
            var scale = normal.GetFactor("NormalScale");
            m.NormalScale = float.IsFinite(scale) ? Math.Clamp(scale, -16f, 16f) : 1f;
        }
        if (source.FindChannel("Occlusion") is { } occlusion && ReadTexture(occlusion, m, EngineMaterial.OcclusionProperty))
            m.OcclusionStrength = Unit(occlusion.GetFactor("OcclusionStrength"), 1f);
        if (source.FindChannel("Emissive") is { } emissive)
        {
            var c = emissive.Color;
            float strength = EmissiveStrength(emissive);
            if (!float.IsFinite(strength) || strength < 0f) strength = 1f;
            var e = new System.Numerics.Vector3(NonNegative(c.X), NonNegative(c.Y), NonNegative(c.Z)) * Math.Min(strength, 1000f);
            bool textured = ReadTexture(emissive, m, EngineMaterial.EmissionProperty);
            // A glow picture with a black factor gives off nothing, as the file says; keep the picture for tools.
            m.Emission = textured || e != System.Numerics.Vector3.Zero ? e : System.Numerics.Vector3.Zero;
        }
    }

    // KHR_materials_emissive_strength, read as the channel's factor; 1 without the extension.
    private static float EmissiveStrength(MaterialChannel emissive)
    {
        try
        {
            return emissive.GetFactor("EmissiveStrength");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The library has no such factor for a material without the extension.
            return 1f;
        }
    }

    private static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    // The channel's picture into the property, with the coordinate set and move it is read with; false without one.
    private bool ReadTexture(MaterialChannel channel, EngineMaterial m, string property)
    {
        if (channel.Texture is not { } tex || TextureFor(tex, m.Name) is not { } picture) return false;
        m.SetTexture(property, picture);
        int set = channel.TextureCoordinate;
        var mapping = TextureMapping.Identity;
        if (channel.TextureTransform is { } transform)
        {
            if (transform.TextureCoordinateOverride is { } overridden) set = overridden;
            var offset = transform.Offset;
            var scale = transform.Scale;
            float rotation = transform.Rotation;
            if (float.IsFinite(offset.X + offset.Y + scale.X + scale.Y + rotation))
                mapping = mapping with { Offset = offset, Scale = scale, Rotation = rotation };
            else
                warn($"material '{m.Name}': a texture transform that is not a finite number is ignored");
        }
        if (set is < 0 or > 1)
        {
            warn($"material '{m.Name}': texture coordinate set {set} is not read (only sets 0 and 1); set 0 is used");
            set = 0;
        }
        m.SetMapping(property, mapping with { UvSet = set });
        return true;
    }

    private void ReadNamedTextures(GltfMaterial source, EngineMaterial m)
    {
        if (source.Extras is not JsonObject extras || extras["textures"] is not { } node) return;
        if (node is not JsonObject named)
        {
            warn($"material '{m.Name}': extras \"textures\" is not an object; ignored");
            return;
        }
        foreach (var (property, value) in named)
        {
            // The kind is tested first because AsValue throws on an object or array. With 3
            // textures, 2 is accepted, while 3, -1 and 1.5 are reported and skipped.
            if (value is null || value.GetValueKind() != JsonValueKind.Number || !value.AsValue().TryGetValue<int>(out var index) ||
                index < 0 || index >= model.LogicalTextures.Count)
            {
                warn($"material '{m.Name}': texture property '{property}' does not name a texture of the model; ignored");
                continue;
            }
            if (TextureFor(model.LogicalTextures[index], m.Name) is { } t) m.SetTexture(property, t);
        }
    }

    private Texture2D? TextureFor(GltfTexture texture, string materialName)
    {
        // A picture the build cannot decode (KTX2, WebP) may come with a PNG or JPEG one beside it.
        var image = PickImage(texture);
        if (image is null) return null;
        var sampler = texture.Sampler;
        var key = (image.LogicalIndex, Wrap(sampler?.WrapS), Wrap(sampler?.WrapT), sampler is not { MagFilter: TextureInterpolationFilter.NEAREST });
        if (byImage.TryGetValue(key, out var cached)) return cached;
        var name = !string.IsNullOrEmpty(image.Name) ? image.Name : !string.IsNullOrEmpty(texture.Name) ? texture.Name : $"Image {image.LogicalIndex}";
        Texture2D? decoded = null;
        foreach (var (other, otherTexture) in byImage)
        {
            if (other.Image != image.LogicalIndex || otherTexture is null) continue;
            decoded = new Texture2D(otherTexture.Width, otherTexture.Height, otherTexture.Format, otherTexture.Pixels);
            break;
        }
        string error = "";
        decoded ??= ImageCodec.DecodeToTexture(image.Content.Content.ToArray(), out error);
        if (decoded is null)
        {
            warn($"texture '{name}' of material '{materialName}' could not be decoded ({error}); the material shows its colour only");
        }
        else
        {
            decoded.Name = name;
            decoded.Smooth = key.Item4;
            decoded.WrapU = key.Item2;
            decoded.WrapV = key.Item3;
            Textures.Add(decoded);
        }
        byImage[key] = decoded;
        return decoded;
    }

    private static Image? PickImage(GltfTexture texture)
    {
        foreach (var image in new[] { texture.PrimaryImage, texture.FallbackImage })
            if (image is not null && (image.Content.IsPng || image.Content.IsJpg)) return image;
        return texture.PrimaryImage ?? texture.FallbackImage;
    }

    private static TextureWrap Wrap(TextureWrapMode? mode) => mode switch
    {
        TextureWrapMode.CLAMP_TO_EDGE => TextureWrap.Clamp,
        TextureWrapMode.MIRRORED_REPEAT => TextureWrap.Mirror,
        _ => TextureWrap.Repeat,
    };
}
