using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Games.Puzzle;

/// <summary>Copies of the tile template's mesh: each tile needs its own texture coordinates.</summary>
internal static class TileMesh
{
    /// <summary>A copy of <paramref name="source"/> (geometry, normals, colours, sub-meshes) with new texture coordinates.</summary>
    public static Mesh CopyWithUv(Mesh source, Vector2[] uv)
    {
        var copy = new Mesh
        {
            Name = source.Name,
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uv = uv,
            Colors = (Color[]?)source.Colors?.Clone(),
        };
        copy.SetSubMeshCount(source.SubMeshCount);
        for (int i = 0; i < source.SubMeshCount; i++) copy.SetTriangles((int[])source.GetTriangles(i).Clone(), i);
        return copy;
    }
}
