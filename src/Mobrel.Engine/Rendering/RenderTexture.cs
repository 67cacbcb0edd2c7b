namespace Mobrel.Engine.Rendering;

/// <summary>
/// A render target a camera can draw into. After the window has drawn it, <see cref="ReadBack"/> holds the pixels
/// (RGB, top row first) when <see cref="ReadBackRequested"/> was set.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Ask the window to read the pixels back each time it draws into this target.</summary>
    public bool ReadBackRequested { get; set; }

    /// <summary>The pixels of the last drawing (RGB, top row first) when read back was requested; else null.</summary>
    public Texture2D? ReadBack { get; set; }

    /// <summary>GPU-side handle owned by the rendering layer.</summary>
    public object? NativeHandle { get; set; }

    public Action<RenderTexture>? OnRelease { get; set; }

    public void Release()
    {
        OnRelease?.Invoke(this);
        NativeHandle = null;
    }
}
