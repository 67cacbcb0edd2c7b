namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The GPU copy of an engine texture and the version it was made from.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(GpuResources owner) => Owner = owner;

    public GpuResources Owner { get; }

    public Raylib_cs.Texture2D Native;

    public int Version;

    public bool Smooth;

    /// <summary>The base level was updated in part and the mipmaps not yet made again.</summary>
    public bool MipmapsStale;

    /// <summary>Its mipmaps being made off the window's thread, from the pixels of <see cref="MipmapJobVersion"/>.</summary>
    public Task<byte[]>? MipmapJob;

    public int MipmapJobVersion;

    /// <summary>The frame (of the owner's count) in which the GPU copy last changed.</summary>
    public long ChangedFrame;
}
