namespace Mobrel.Engine.Rendering;

/// <summary>How a surface looks: a name, a colour, a main texture and further named textures, see-through or not.</summary>
public sealed class Material
{
    /// <summary>The texture property that holds the main picture.</summary>
    public const string MainTexProperty = "_MainTex";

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
        var m = new Material(Name) { Color = Color, Transparent = Transparent, Unlit = Unlit, DoubleSided = DoubleSided };
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }

    /// <summary>The material's name, for logs.</summary>
    public override string ToString() => $"Material '{Name}'";
}
