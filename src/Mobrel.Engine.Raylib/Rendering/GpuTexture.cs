namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The GPU copy of an engine texture and the version it was made from.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(GpuResources owner) => Owner = owner;

    public GpuResources Owner { get; }

    public Raylib_cs.Texture2D Native;

    public int Version;

    public bool Smooth;
}
