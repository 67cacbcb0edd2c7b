namespace Mobrel.Engine.Rendering;

public enum TextureFormat
{
    /// <summary>4 bytes a pixel.</summary>
    Rgba32,

    /// <summary>3 bytes a pixel (captures read back from render targets).</summary>
    Rgb24,
}
