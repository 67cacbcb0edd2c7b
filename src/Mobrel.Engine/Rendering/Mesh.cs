using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// Geometry: vertices with normals and texture coordinates, and one triangle list per sub-mesh. Each sub-mesh is
/// drawn with the material in the same slot of its renderer. <see cref="Version"/> tells the window to re-upload.
/// </summary>
public sealed class Mesh
{
    private readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

    /// <summary>The mesh's name, for logs and exported files.</summary>
    public string Name { get; set; } = "Mesh";

    /// <summary>Vertex positions in the object's local space. Call <see cref="Changed"/> after editing.</summary>
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    /// <summary>Vertex normals in local space, one per vertex (may be empty for unlit meshes).</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Texture coordinates, (0, 0) at the bottom left of the picture.</summary>
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? Colors { get; set; }

    /// <summary>
    /// Optional tangents for normal maps, one per vertex: the direction of increasing u in xyz and, in w, +1 or -1
    /// for the side the direction of increasing v lies on (bitangent = cross(normal, tangent) × w).
    /// </summary>
    public Vector4[]? Tangents { get; set; }

    /// <summary>Optional second texture-coordinate set, (0, 0) at the bottom left as <see cref="Uv"/>.</summary>
    public Vector2[]? Uv2 { get; set; }

    /// <summary>
    /// For a skinned mesh, the joints that move each vertex (one entry per vertex); null for a rigid mesh. The joint
    /// numbers index the joint list of the renderer's <see cref="SkinBinding"/>.
    /// </summary>
    public BoneWeights[]? BoneWeights { get; set; }

    /// <summary>The shapes the mesh can blend towards (empty for most meshes); each has one delta per vertex.</summary>
    public IReadOnlyList<MorphTarget> MorphTargets { get; set; } = Array.Empty<MorphTarget>();

    /// <summary>The weights of <see cref="MorphTargets"/> a renderer starts with unless its node says otherwise.</summary>
    public float[] DefaultMorphWeights { get; set; } = Array.Empty<float>();

    /// <summary>Number of sub-meshes (at least 1); sub-mesh i uses the renderer's material slot i.</summary>
    public int SubMeshCount => subMeshes.Count;

    /// <summary>
    /// Bumped by <see cref="Changed"/>; the window re-uploads the mesh when it differs from its copy.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>GPU-side handle owned by the rendering layer.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Triangles of all sub-meshes, in order.</summary>
    public int[] Triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value);
            Changed();
        }
    }

    /// <summary>
    /// The triangle list of a sub-mesh: three vertex indices per triangle (throws for an unknown sub-mesh).
    /// </summary>
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Sets a sub-mesh's triangle list, adding empty sub-meshes up to it; marks the mesh changed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add(Array.Empty<int>());
        subMeshes[subMesh] = triangles;
        Changed();
    }

    /// <summary>
    /// Sets the number of sub-meshes, adding empty ones or dropping the last; marks the mesh changed.
    /// </summary>
    public void SetSubMeshCount(int count)
    {
        while (subMeshes.Count < count) subMeshes.Add(Array.Empty<int>());
        if (subMeshes.Count > count) subMeshes.RemoveRange(count, subMeshes.Count - count);
        Changed();
    }

    /// <summary>
    /// Local-space bounds of the vertices, as of the last <see cref="Changed"/>. With morph targets, they hold every
    /// shape the targets make at weights from 0 to 1.
    /// </summary>
    public Bounds Bounds { get; private set; }

    /// <summary>What binding a skin to this mesh needs from its vertices, as last worked out.</summary>
    internal SkinExtents? SkinExtentsCache { get; set; }

    /// <summary>Recomputes the bounds and marks the mesh for upload.</summary>
    public void Changed()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < Vertices.Length; i++)
            {
                MorphedExtent(i, out var lo, out var hi);
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>
    /// The box vertex <paramref name="index"/> stays in whatever the weights of the morph targets (each from 0 to
    /// 1): its position plus every target's delta that points away from it on each axis.
    /// </summary>
    public void MorphedExtent(int index, out Vector3 min, out Vector3 max)
    {
        min = max = Vertices[index];
        var targets = MorphTargets;
        for (int t = 0; t < targets.Count; t++)
        {
            var deltas = targets[t].PositionDeltas;
            if (index >= deltas.Length) continue;
            var d = deltas[index];
            min += Vector3.Min(d, Vector3.Zero);
            max += Vector3.Max(d, Vector3.Zero);
        }
    }

    /// <summary>Smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = Vertices[tris[i]];
                var b = Vertices[tris[i + 1]];
                var c = Vertices[tris[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f;
                n[tris[i + 1]] += f;
                n[tris[i + 2]] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Changed();
    }
}
