namespace Mobrel.Engine.Core;

/// <summary>The screen (or window framebuffer) in pixels; the window sets it each frame, tests set it by hand.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 160f;
}
