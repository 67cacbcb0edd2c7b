using System.Numerics;

namespace Mobrel.ContentKit.Gltf;

/// <summary>Triangle geometry with normals and texture coordinates (glTF convention: v = 0 is the image's top row).</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Indices { get; } = [];

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds another mesh, moved by <paramref name="transform"/> (normals follow its inverse transpose).</summary>
    public MeshData Append(MeshData other, Matrix4x4 transform)
    {
        var offset = VertexCount;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < other.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(other.Normals[i], normalMatrix);
            AddVertex(Vector3.Transform(other.Positions[i], transform), n.LengthSquared() > 0 ? Vector3.Normalize(n) : n, other.Uvs[i]);
        }
        foreach (var index in other.Indices)
            Indices.Add(index + offset);
        return this;
    }

    public MeshData Append(MeshData other) => Append(other, Matrix4x4.Identity);

    /// <summary>A copy moved by <paramref name="transform"/>.</summary>
    public MeshData Transformed(Matrix4x4 transform) => new MeshData().Append(this, transform);

    /// <summary>Replaces every texture coordinate by a function of the vertex position.</summary>
    public MeshData MapUvs(Func<Vector3, Vector2> map)
    {
        for (var i = 0; i < VertexCount; i++)
            Uvs[i] = map(Positions[i]);
        return this;
    }

    /// <summary>Minimum and maximum corner of the positions.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
