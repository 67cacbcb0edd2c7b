/*
 * Turns glTF materials and their images into engine materials and textures, keyed by logical index
 * so that a repeated request returns the object made the first time. MaterialFor is the way in: it
 * fills the colour and main texture, then passes the material to ReadNamedTextures for the extras.
 * Both get textures from TextureFor, which decodes an image when it is first needed. New objects
 * are also added to Materials and Textures, and bad extras or images go to the warn callback
 * without stopping the read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineColor = Mobrel.Engine.Rendering.Color;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfTexture = SharpGLTF.Schema2.Texture;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// Materials of one import, made once per glTF material and shared by every primitive that uses it: name, base
/// colour, base-colour texture (the "_MainTex" property), see-through for alpha mode BLEND, double-sided, unlit,
/// and further named textures listed in the material's extras under "textures".
/// </summary>
internal sealed class GltfMaterialReader
{
    private readonly ModelRoot model;
    private readonly Action<string> warn;
    private readonly Dictionary<int, EngineMaterial> byIndex = new();
    /// <summary>
    /// Keyed by image, not by glTF texture. A null value records an image that failed to decode.
    /// </summary>
    private readonly Dictionary<int, Texture2D?> byImage = new();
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
            // Made on first need, so a model whose primitives all have materials gets no "Default"
            // entry in Materials.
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
            if (baseColor.Texture is { } tex && TextureFor(tex, m.Name) is { } main) m.MainTexture = main;
        }
        ReadNamedTextures(source, m);
        byIndex[source.LogicalIndex] = m;
        Materials.Add(m);
        return m;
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
        var image = texture.PrimaryImage ?? texture.FallbackImage;
        if (image is null) return null;
        // Two glTF textures over one image share one Texture2D, so its name and smoothing come
        // from whichever was asked for first.
        if (byImage.TryGetValue(image.LogicalIndex, out var cached)) return cached;
        var name = !string.IsNullOrEmpty(image.Name) ? image.Name : !string.IsNullOrEmpty(texture.Name) ? texture.Name : $"Image {image.LogicalIndex}";
        var decoded = ImageCodec.DecodeToTexture(image.Content.Content.ToArray(), out var error);
        if (decoded is null)
        {
            warn($"texture '{name}' of material '{materialName}' could not be decoded ({error}); the material shows its colour only");
        }
        else
        {
            decoded.Name = name;
            // Only an explicit NEAREST magnification filter turns smoothing off; a texture without
            // a sampler keeps the engine's default.
            if (texture.Sampler is { MagFilter: TextureInterpolationFilter.NEAREST }) decoded.Smooth = false;
            Textures.Add(decoded);
        }
        // A failed decode is stored too, so a broken image is tried and reported once, under the
        // first material that asked for it.
        byImage[image.LogicalIndex] = decoded;
        return decoded;
    }
}
