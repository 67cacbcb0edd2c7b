namespace Mobrel.Engine.Rendering;

/// <summary>
/// How a surface looks: a name, a colour, a main texture and further named textures, see-through or cut out or
/// neither, and the surface's response to light (metalness, roughness, a normal map, occlusion and its own glow).
/// </summary>
public sealed class Material
{
    /// <summary>The texture property that holds the main picture.</summary>
    public const string MainTexProperty = "_MainTex";

    /// <summary>The texture property of the glow's picture, multiplied with <see cref="Emission"/>.</summary>
    public const string EmissionProperty = "_EmissionMap";

    /// <summary>The texture property of the normal map (tangent space, as models store them).</summary>
    public const string NormalMapProperty = "_BumpMap";

    /// <summary>The texture property whose green channel scales roughness and blue channel metalness.</summary>
    public const string MetallicRoughnessProperty = "_MetallicGlossMap";

    /// <summary>The texture property whose red channel darkens the surrounding light (ambient occlusion).</summary>
    public const string OcclusionProperty = "_OcclusionMap";

    private readonly Dictionary<string, TextureMapping> mappings = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>A white, opaque, lit material named <paramref name="name"/> without textures.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>The material's name; content refers to material slots by it (language planes, for one).</summary>
    public string Name { get; set; }

    /// <summary>Colour multiplied with the texture (white keeps the texture as is).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after opaque surfaces, back to front, blended, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Unlit materials ignore the scene's lighting (labels, UI-like quads, the camera background).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw both faces.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// When set, the surface is cut out: fragments whose alpha (colour times texture) is below the cutoff are not
    /// drawn, the rest are drawn opaque (leaves, hair, fences). Ignored by see-through materials.
    /// </summary>
    public float? AlphaCutoff { get; set; }

    /// <summary>Light the surface gives off by itself, in linear RGB (may exceed 1); black gives off none.</summary>
    public System.Numerics.Vector3 Emission { get; set; }

    /// <summary>0 for a non-metal, 1 for a metal; a metal reflects in its own colour.</summary>
    public float Metallic { get; set; }

    /// <summary>1 for a matte surface, 0 for a polished one.</summary>
    public float Roughness { get; set; } = 1f;

    /// <summary>How strongly the normal map bends the surface (1 as stored).</summary>
    public float NormalScale { get; set; } = 1f;

    /// <summary>How much the occlusion map darkens the surrounding light (0 none, 1 fully).</summary>
    public float OcclusionStrength { get; set; } = 1f;

    /// <summary>
    /// Whether the surface needs more than colour and texture to draw: a cut-out, a glow, a normal, occlusion or
    /// metal-roughness map, a shine, or a picture read through another texture-coordinate set or moved on the surface.
    /// </summary>
    public bool HasSurfaceDetail =>
        AlphaCutoff is not null || Emission != System.Numerics.Vector3.Zero || Metallic > 0f || Roughness < 1f ||
        GetTexture(NormalMapProperty) is not null || GetTexture(OcclusionProperty) is not null ||
        GetTexture(MetallicRoughnessProperty) is not null || mappings.Count > 0;

    /// <summary>How a texture property's picture lies on the surface; the identity on set 0 unless set.</summary>
    public TextureMapping GetMapping(string property) => mappings.GetValueOrDefault(property, TextureMapping.Identity);

    /// <summary>Sets how a texture property's picture lies on the surface; the identity on set 0 clears it.</summary>
    public void SetMapping(string property, TextureMapping mapping)
    {
        if (mapping == TextureMapping.Identity) mappings.Remove(property);
        else mappings[property] = mapping;
    }

    /// <summary>The main picture (property <see cref="MainTexProperty"/>); null draws the plain colour.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    /// <summary>Whether a texture property of that name was set (even to null).</summary>
    public bool HasProperty(string name) => textures.ContainsKey(name);

    /// <summary>The texture of a property, or null when unset.</summary>
    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Sets a texture property; null clears the picture but keeps the property.</summary>
    public void SetTexture(string name, Texture2D? texture) => textures[name] = texture;

    /// <summary>Names of the texture properties that were set.</summary>
    public IEnumerable<string> TexturePropertyNames => textures.Keys;

    /// <summary>A copy sharing the textures.</summary>
    public Material Clone()
    {
        var m = new Material(Name)
        {
            Color = Color,
            Transparent = Transparent,
            Unlit = Unlit,
            DoubleSided = DoubleSided,
            AlphaCutoff = AlphaCutoff,
            Emission = Emission,
            Metallic = Metallic,
            Roughness = Roughness,
            NormalScale = NormalScale,
            OcclusionStrength = OcclusionStrength,
        };
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var (k, v) in mappings) m.mappings[k] = v;
        return m;
    }

    /// <summary>The material's name, for logs.</summary>
    public override string ToString() => $"Material '{Name}'";
}
