namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Splits one triangle list into pieces that the GPU layer can draw with 16-bit indices: each piece has its own
/// vertex list (indices into the source mesh) of at most <see cref="MaxVertices"/> entries.
/// </summary>
internal static class MeshChunker
{
    public const int MaxVertices = 65535;

    /// <summary>A piece: which source vertices it uses, and its triangles over those.</summary>
    public readonly record struct Chunk(int[] SourceVertices, ushort[] Indices);

    public static List<Chunk> Split(int[] triangles, int vertexCount, int maxVertices = MaxVertices)
    {
        var chunks = new List<Chunk>();
        var map = new Dictionary<int, int>();
        var sources = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // A triangle naming a vertex that does not exist is content damage: leave it out rather than crash.
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
            int fresh = (map.ContainsKey(a) ? 0 : 1) + (map.ContainsKey(b) ? 0 : 1) + (map.ContainsKey(c) ? 0 : 1);
            if (sources.Count + fresh > maxVertices)
            {
                chunks.Add(new Chunk(sources.ToArray(), indices.ToArray()));
                map.Clear();
                sources.Clear();
                indices.Clear();
            }
            indices.Add(Local(a));
            indices.Add(Local(b));
            indices.Add(Local(c));
        }
        if (indices.Count > 0) chunks.Add(new Chunk(sources.ToArray(), indices.ToArray()));
        return chunks;

        ushort Local(int v)
        {
            if (!map.TryGetValue(v, out int local))
            {
                local = sources.Count;
                map[v] = local;
                sources.Add(v);
            }
            return (ushort)local;
        }
    }
}
