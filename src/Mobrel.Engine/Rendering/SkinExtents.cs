using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// What binding a skin needs from every vertex of a skinned mesh: the highest joint number any vertex names, and per
/// joint number the box its influenced vertices span in the bind pose (morph targets included). Walking the vertices
/// takes milliseconds on a real character, so the import works it out when it reads the mesh, off the main thread,
/// and keeps it with the mesh until its vertices or weights change.
/// </summary>
internal sealed class SkinExtents
{
    private SkinExtents(Vector3[] vertices, BoneWeights[] weights, int version, int highestJoint, Vector3[] boxMin, Vector3[] boxMax)
    {
        Vertices = vertices;
        Weights = weights;
        Version = version;
        HighestJoint = highestJoint;
        BoxMin = boxMin;
        BoxMax = boxMax;
    }

    private Vector3[] Vertices { get; }

    private BoneWeights[] Weights { get; }

    private int Version { get; }

    /// <summary>The highest joint number in any slot of any vertex, weighted or not; -1 when there are none.</summary>
    public int HighestJoint { get; }

    /// <summary>Per joint number up to <see cref="HighestJoint"/>, the low corner of its box; above the high one when it moves no vertex.</summary>
    public Vector3[] BoxMin { get; }

    /// <summary>Per joint number up to <see cref="HighestJoint"/>, the high corner of its box.</summary>
    public Vector3[] BoxMax { get; }

    /// <summary>The extents of <paramref name="mesh"/> as it is now (made once, then kept while the mesh is unchanged).</summary>
    public static SkinExtents For(Mesh mesh)
    {
        var weights = mesh.BoneWeights ?? Array.Empty<BoneWeights>();
        if (mesh.SkinExtentsCache is { } kept && ReferenceEquals(kept.Weights, weights)
            && ReferenceEquals(kept.Vertices, mesh.Vertices) && kept.Version == mesh.Version)
            return kept;
        int highest = -1;
        foreach (var w in weights) highest = Math.Max(highest, Math.Max(Math.Max(w.Joint0, w.Joint1), Math.Max(w.Joint2, w.Joint3)));
        var boxMin = new Vector3[highest + 1];
        var boxMax = new Vector3[highest + 1];
        Array.Fill(boxMin, new Vector3(float.MaxValue));
        Array.Fill(boxMax, new Vector3(float.MinValue));
        int n = Math.Min(weights.Length, mesh.Vertices.Length);
        for (int v = 0; v < n; v++)
        {
            mesh.MorphedExtent(v, out var lo, out var hi);
            var w = weights[v];
            for (int slot = 0; slot < 4; slot++)
            {
                int j = w.Joint(slot);
                if (w.Weight(slot) <= 0 || (uint)j >= (uint)boxMin.Length) continue;
                boxMin[j] = Vector3.Min(boxMin[j], lo);
                boxMax[j] = Vector3.Max(boxMax[j], hi);
            }
        }
        var made = new SkinExtents(mesh.Vertices, weights, mesh.Version, highest, boxMin, boxMax);
        mesh.SkinExtentsCache = made;
        return made;
    }
}
