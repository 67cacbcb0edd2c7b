namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The GPU copy of an engine mesh: per sub-mesh, the pieces to draw.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(GpuResources owner) => Owner = owner;

    public GpuResources Owner { get; }

    public List<Raylib_cs.Mesh[]> SubMeshes { get; } = new();

    public int Version;

    /// <summary>Vertex buffers of the deformation streams, beside the pieces' own (freed with them).</summary>
    public List<uint> DeformBuffers { get; } = new();

    /// <summary>Whether the pieces carry joints and weights.</summary>
    public bool Skinned;

    /// <summary>The float texture of the morph targets' deltas (0 without); <see cref="MorphCount"/> targets drawn.</summary>
    public uint MorphTexture;

    public int MorphCount;

    public int MorphVertices;

    /// <summary>Texels a vertex of a target takes in the morph texture: position and normal, and tangent when any target moves it.</summary>
    public int MorphStride = 2;
}
