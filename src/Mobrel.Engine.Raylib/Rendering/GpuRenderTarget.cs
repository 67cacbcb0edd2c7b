namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The GPU side of an engine render target (colour texture and depth buffer).</summary>
internal sealed class GpuRenderTarget
{
    public GpuRenderTarget(GpuResources owner, Raylib_cs.RenderTexture2D native)
    {
        Owner = owner;
        Native = native;
    }

    public GpuResources Owner { get; }

    public Raylib_cs.RenderTexture2D Native { get; }
}
