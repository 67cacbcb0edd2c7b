namespace Mobrel.Engine.Rendering;

/// <summary>How a texture's pixel bytes are laid out: 8 bits a channel, red first.</summary>
public enum TextureFormat
{
    /// <summary>4 bytes a pixel.</summary>
    Rgba32,

    /// <summary>3 bytes a pixel (captures read back from render targets).</summary>
    Rgb24,
}
