namespace Mobrel.Engine.Rendering;

/// <summary>What a texture shows for coordinates beyond its edges, along one axis.</summary>
public enum TextureWrap
{
    /// <summary>The picture repeats.</summary>
    Repeat,

    /// <summary>The edge pixels stretch on.</summary>
    Clamp,

    /// <summary>The picture repeats, every other copy mirrored.</summary>
    Mirror,
}
