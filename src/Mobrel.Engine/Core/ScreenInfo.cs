namespace Mobrel.Engine.Core;

/// <summary>The screen (or window framebuffer) in pixels; the window sets it each frame, tests set it by hand.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels (540 until the window or a test sets it).</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels (960 until the window or a test sets it).</summary>
    public int Height { get; set; } = 960;

    /// <summary>Pixels per inch (160 until the window sets it), for sizes meant in physical units.</summary>
    public float Dpi { get; set; } = 160f;
}
