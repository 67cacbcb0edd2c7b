namespace Mobrel.Engine.Rendering;

/// <summary>
/// A render target a camera can draw into. After the window has drawn it, <see cref="ReadBack"/> holds the pixels
/// (RGB, top row first) when <see cref="ReadBackRequested"/> was set.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>A target of <paramref name="width"/> by <paramref name="height"/> pixels; throws unless both are positive.</summary>
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Ask the window to read the pixels back each time it draws into this target.</summary>
    public bool ReadBackRequested { get; set; }

    /// <summary>The pixels of the last drawing (RGB, top row first) when read back was requested; else null.</summary>
    public Texture2D? ReadBack { get; set; }

    /// <summary>GPU-side handle owned by the rendering layer.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Set by the rendering layer to free its GPU copy when <see cref="Release"/> is called.</summary>
    public Action<RenderTexture>? OnRelease { get; set; }

    /// <summary>Frees the GPU copy; the target may be drawn into again (it is made anew).</summary>
    public void Release()
    {
        OnRelease?.Invoke(this);
        NativeHandle = null;
    }
}
