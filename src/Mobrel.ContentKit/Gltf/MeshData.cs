using System.Numerics;

namespace Mobrel.ContentKit.Gltf;

/// <summary>Triangle geometry with normals and texture coordinates (glTF convention: v = 0 is the image's top row).</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Indices { get; } = [];

    /// <summary>
    /// For a skinned mesh, the four joints that move each vertex (indices into the skin's joints); empty for a rigid
    /// mesh. <see cref="Weights"/> holds the matching weights.
    /// </summary>
    public List<(int A, int B, int C, int D)> Joints { get; } = [];

    /// <summary>The weights of <see cref="Joints"/>, one 4-vector a vertex (written as given, not normalised).</summary>
    public List<Vector4> Weights { get; } = [];

    /// <summary>Morph targets: per target, a position delta a vertex and optionally a normal delta a vertex.</summary>
    public List<(string Name, List<Vector3> Positions, List<Vector3>? Normals)> Targets { get; } = [];

    /// <summary>The mesh's default morph weights (one a target; empty leaves them all 0).</summary>
    public List<float> DefaultWeights { get; } = [];

    public bool IsSkinned => Joints.Count == VertexCount && Weights.Count == VertexCount && VertexCount > 0;

    /// <summary>Gives every vertex its joints and weights, from a function of its position.</summary>
    public MeshData Skin(Func<Vector3, ((int A, int B, int C, int D) Joints, Vector4 Weights)> influence)
    {
        Joints.Clear();
        Weights.Clear();
        foreach (var p in Positions)
        {
            var (j, w) = influence(p);
            Joints.Add(j);
            Weights.Add(w);
        }
        return this;
    }

    /// <summary>Adds a morph target whose deltas are a function of the vertex position and normal.</summary>
    public MeshData AddTarget(string name, Func<Vector3, Vector3, Vector3> positionDelta, Func<Vector3, Vector3, Vector3>? normalDelta = null)
    {
        var positions = new List<Vector3>(VertexCount);
        List<Vector3>? normals = normalDelta is null ? null : new(VertexCount);
        for (var i = 0; i < VertexCount; i++)
        {
            positions.Add(positionDelta(Positions[i], Normals[i]));
            normals?.Add(normalDelta!(Positions[i], Normals[i]));
        }
        Targets.Add((name, positions, normals));
        return this;
    }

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
