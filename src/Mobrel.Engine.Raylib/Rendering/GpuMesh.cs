namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The GPU copy of an engine mesh: per sub-mesh, the pieces to draw.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(GpuResources owner) => Owner = owner;

    public GpuResources Owner { get; }

    public List<Raylib_cs.Mesh[]> SubMeshes { get; } = new();

    public int Version;
}
