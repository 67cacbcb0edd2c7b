using System.Numerics;
using SharpGLTF.Schema2;
using EngineColor = Mobrel.Engine.Rendering.Color;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// One glTF mesh as one engine mesh: primitive i becomes sub-mesh i with its material in slot i. Primitives that
/// read the same vertex accessors share the vertices, so several materials over one geometry stay one mesh.
/// </summary>
internal static class GltfMeshReader
{
    public static (EngineMesh Mesh, EngineMaterial[] Slots) Read(SharpGLTF.Schema2.Mesh source, Func<GltfMaterial?, EngineMaterial> materialFor, Action<string> info)
    {
        var name = string.IsNullOrEmpty(source.Name) ? $"Mesh {source.LogicalIndex}" : source.Name;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var hasNormal = new List<bool>();
        var uvs = new List<Vector2>();
        var colors = new List<EngineColor>();
        bool anyColors = false;
        var extra = new ExtraAttributes();
        var shared = new Dictionary<(int, int, int, int, int, int), int>();
        var primitives = source.Primitives;
        var triangles = new int[primitives.Count][];
        var slots = new EngineMaterial[primitives.Count];
        long indexTotal = 0;

        for (int p = 0; p < primitives.Count; p++)
        {
            var prim = primitives[p];
            slots[p] = materialFor(prim.Material);
            triangles[p] = Array.Empty<int>();
            if (prim.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                info($"mesh '{name}': primitive {p} draws {prim.DrawPrimitiveType}, which is skipped");
                continue;
            }
            if (prim.MorphTargetsCount > 0) info($"mesh '{name}': morph targets of primitive {p} skipped");
            var pos = prim.GetVertexAccessor("POSITION");
            if (pos is null)
            {
                info($"mesh '{name}': primitive {p} has no positions and is skipped");
                continue;
            }
            var nrm = prim.GetVertexAccessor("NORMAL");
            var uv = prim.GetVertexAccessor("TEXCOORD_0");
            var col = prim.GetVertexAccessor("COLOR_0");
            var tan = prim.GetVertexAccessor("TANGENT");
            var uv2 = prim.GetVertexAccessor("TEXCOORD_1");
            var key = (pos.LogicalIndex, nrm?.LogicalIndex ?? -1, uv?.LogicalIndex ?? -1, col?.LogicalIndex ?? -1, tan?.LogicalIndex ?? -1, uv2?.LogicalIndex ?? -1);
            int count = pos.Count;
            if (!shared.TryGetValue(key, out int baseIndex))
            {
                baseIndex = positions.Count;
                if ((long)baseIndex + count > GltfImporter.MaxVerticesPerMesh)
                    throw new GltfImportException($"mesh '{name}' has more than {GltfImporter.MaxVerticesPerMesh} vertices");
                AppendVertices(name, p, pos, nrm, uv, col, positions, normals, hasNormal, uvs, colors, ref anyColors);
                extra.Append(name, p, tan, uv2, baseIndex, count);
                shared[key] = baseIndex;
            }
            var tris = ReadTriangles(prim, name, p, count, baseIndex, ref indexTotal);
            triangles[p] = tris;
        }

        var mesh = new EngineMesh
        {
            Name = name,
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = anyColors ? colors.ToArray() : null,
        };
        mesh.SetSubMeshCount(Math.Max(1, triangles.Length));
        for (int i = 0; i < triangles.Length; i++) mesh.SetTriangles(triangles[i], i);
        if (hasNormal.Contains(false)) FillMissingNormals(mesh, hasNormal);
        extra.ApplyTo(mesh, NeedsTangents(slots));
        mesh.Changed();
        return (mesh, slots);
    }

    private static bool NeedsTangents(EngineMaterial[] slots)
    {
        foreach (var m in slots) if (m.GetTexture(EngineMaterial.NormalMapProperty) is not null) return true;
        return false;
    }

    private static int[] ReadTriangles(MeshPrimitive prim, string name, int p, int count, int baseIndex, ref long indexTotal)
    {
        // Indexed triangle lists, the common case, are read straight from the index accessor.
        if (prim.DrawPrimitiveType == PrimitiveType.TRIANGLES && prim.IndexAccessor is { } indexAccessor)
        {
            int n = indexAccessor.Count - indexAccessor.Count % 3;
            indexTotal += n;
            if (indexTotal > GltfImporter.MaxIndicesPerMesh)
                throw new GltfImportException($"mesh '{name}' has more than {GltfImporter.MaxIndicesPerMesh} triangle corners");
            var indices = indexAccessor.AsIndicesArray();
            var result = new int[n];
            for (int i = 0; i < n; i++)
            {
                uint v = indices[i];
                if (v >= (uint)count) throw OutOfRange(name, p, count);
                result[i] = baseIndex + (int)v;
            }
            return result;
        }
        var tris = new List<int>();
        foreach (var (a, b, c) in prim.GetTriangleIndices())
        {
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count) throw OutOfRange(name, p, count);
            indexTotal += 3;
            if (indexTotal > GltfImporter.MaxIndicesPerMesh)
                throw new GltfImportException($"mesh '{name}' has more than {GltfImporter.MaxIndicesPerMesh} triangle corners");
            tris.Add(baseIndex + a);
            tris.Add(baseIndex + b);
            tris.Add(baseIndex + c);
        }
        return tris.ToArray();
    }

    private static GltfImportException OutOfRange(string name, int p, int count) =>
        new($"mesh '{name}': primitive {p} uses a vertex index beyond its {count} vertices");

    private static void AppendVertices(string name, int p, Accessor pos, Accessor? nrm, Accessor? uv, Accessor? col,
        List<Vector3> positions, List<Vector3> normals, List<bool> hasNormal, List<Vector2> uvs, List<EngineColor> colors, ref bool anyColors)
    {
        int count = pos.Count;
        Check(name, p, "NORMAL", nrm, count);
        Check(name, p, "TEXCOORD_0", uv, count);
        Check(name, p, "COLOR_0", col, count);
        var pa = pos.AsVector3Array();
        var na = nrm?.AsVector3Array();
        var ua = uv?.AsVector2Array();
        var ca = col?.AsColorArray(1f);
        for (int i = 0; i < count; i++)
        {
            var v = pa[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new GltfImportException($"mesh '{name}': primitive {p} has a position that is not a finite number");
            positions.Add(v);
            normals.Add(na is null ? Vector3.Zero : na[i]);
            hasNormal.Add(na is not null);
            // glTF counts texture rows from the top, the engine from the bottom.
            var t = ua is null ? Vector2.Zero : ua[i];
            uvs.Add(new Vector2(t.X, 1f - t.Y));
            if (ca is not null)
            {
                var c = ca[i];
                colors.Add(new EngineColor(c.X, c.Y, c.Z, c.W));
                anyColors = true;
            }
            else
            {
                colors.Add(EngineColor.White);
            }
        }
    }

    private static void Check(string name, int p, string attribute, Accessor? a, int count)
    {
        if (a is not null && a.Count != count)
            throw new GltfImportException($"mesh '{name}': primitive {p} has {a.Count} {attribute} values for {count} positions");
    }

    // Computes smooth normals for the vertices the file gave none, keeping the ones it gave.
    private static void FillMissingNormals(EngineMesh mesh, List<bool> hasNormal)
    {
        var given = mesh.Normals;
        mesh.RecalculateNormals();
        var computed = mesh.Normals;
        for (int i = 0; i < computed.Length; i++) if (hasNormal[i]) computed[i] = given[i];
        mesh.Normals = computed;
    }
}
