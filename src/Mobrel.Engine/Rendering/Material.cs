namespace Mobrel.Engine.Rendering;

/// <summary>How a surface looks: a name, a colour, a main texture and further named textures, see-through or not.</summary>
public sealed class Material
{
    /// <summary>The texture property that holds the main picture.</summary>
    public const string MainTexProperty = "_MainTex";

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after opaque surfaces, back to front, blended, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Unlit materials ignore the scene's lighting (labels, UI-like quads, the camera background).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw both faces.</summary>
    public bool DoubleSided { get; set; }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public bool HasProperty(string name) => textures.ContainsKey(name);

    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? texture) => textures[name] = texture;

    public IEnumerable<string> TexturePropertyNames => textures.Keys;

    /// <summary>A copy sharing the textures.</summary>
    public Material Clone()
    {
        var m = new Material(Name) { Color = Color, Transparent = Transparent, Unlit = Unlit, DoubleSided = DoubleSided };
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }

    public override string ToString() => $"Material '{Name}'";
}
