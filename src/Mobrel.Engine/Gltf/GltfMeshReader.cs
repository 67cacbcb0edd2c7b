/*
 * Builds the engine mesh in two passes over the primitives: the first finds the largest morph
 * target count and whether any primitive is skinned, the second appends vertices and triangles.
 * The position, normal, coordinate and colour lists and those in VertexExtras are parallel: each
 * appended vertex adds one entry to each of them, with a filler where the file has no value, so
 * one index fits all. Triangles are read per primitive and shifted to where its vertices begin.
 * Once the lists are complete they are copied into the mesh, then morph data, triangles, missing
 * normals and the surface attributes follow in that order. Data that breaks a limit or does not
 * fit its vertices throws GltfImportException, while primitives that cannot be drawn are reported
 * through info and left empty.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using EngineColor = Mobrel.Engine.Rendering.Color;
using EngineMaterial = Mobrel.Engine.Rendering.Material;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// One glTF mesh as one engine mesh: primitive i becomes sub-mesh i with its material in slot i. Primitives that
/// read the same vertex accessors share the vertices, so several materials over one geometry stay one mesh.
/// A skinned primitive's JOINTS_0 and WEIGHTS_0 become the mesh's bone weights (weights that do not sum to 1 are
/// scaled so they do); morph targets' position and normal deltas become the mesh's morph targets.
/// </summary>
internal static class GltfMeshReader
{
    public static (EngineMesh Mesh, EngineMaterial[] Slots) Read(SharpGLTF.Schema2.Mesh source, Func<GltfMaterial?, EngineMaterial> materialFor, Action<string> info)
    {
        var name = string.IsNullOrEmpty(source.Name) ? $"Mesh {source.LogicalIndex}" : source.Name;
        int targetCount = 0;
        bool skinned = false;
        foreach (var prim in source.Primitives)
        {
            // Primitives may differ in their number of targets; the mesh takes the largest, and
            // Append fills the others up with zero deltas.
            targetCount = Math.Max(targetCount, prim.MorphTargetsCount);
            // One primitive with both joints and weights makes the whole mesh skinned, so its
            // rigid primitives get bone weights too.
            skinned |= prim.GetVertexAccessor("JOINTS_0") is not null && prim.GetVertexAccessor("WEIGHTS_0") is not null;
        }
        // Checked before VertexExtras is made, because that allocates three lists per target.
        if (targetCount > GltfImporter.MaxMorphTargets)
            throw new GltfImportException($"mesh '{name}' has more than {GltfImporter.MaxMorphTargets} morph targets");
        var extra = new VertexExtras(targetCount, skinned);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var hasNormal = new List<bool>();
        var uvs = new List<Vector2>();
        var colors = new List<EngineColor>();
        bool anyColors = false;
        var surface = new ExtraAttributes();
        // Maps the accessors a primitive reads to the index of its first vertex in the lists. It
        // lives for one call, so vertices are shared only inside one mesh.
        var shared = new Dictionary<(int, int, int, int, int, int, string), int>();
        var primitives = source.Primitives;
        var triangles = new int[primitives.Count][];
        var slots = new EngineMaterial[primitives.Count];
        long indexTotal = 0;

        for (int p = 0; p < primitives.Count; p++)
        {
            var prim = primitives[p];
            // Slot and empty triangle array are set before the checks that may skip the primitive,
            // so sub-mesh i still matches slot i after a skip.
            slots[p] = materialFor(prim.Material);
            triangles[p] = Array.Empty<int>();
            if (prim.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                info($"mesh '{name}': primitive {p} draws {prim.DrawPrimitiveType}, which is skipped");
                continue;
            }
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
            // A missing attribute counts as -1, which no accessor index can be, so a primitive
            // without normals never shares vertices with one that has them.
            var key = (pos.LogicalIndex, nrm?.LogicalIndex ?? -1, uv?.LogicalIndex ?? -1, col?.LogicalIndex ?? -1, tan?.LogicalIndex ?? -1, uv2?.LogicalIndex ?? -1, extra.KeyOf(prim));
            int count = pos.Count;
            if (!shared.TryGetValue(key, out int baseIndex))
            {
                baseIndex = positions.Count;
                // The sum is made in long so that a huge accessor count cannot wrap round and slip
                // under the limit.
                if ((long)baseIndex + count > GltfImporter.MaxVerticesPerMesh)
                    throw new GltfImportException($"mesh '{name}' has more than {GltfImporter.MaxVerticesPerMesh} vertices");
                // These three calls belong together: each adds this primitive's data for the same
                // count of vertices, starting at baseIndex. Leaving one out would shift that data
                // for every later primitive.
                AppendVertices(name, p, pos, nrm, uv, col, positions, normals, hasNormal, uvs, colors, ref anyColors);
                extra.Append(name, p, prim, count);
                surface.Append(name, p, tan, uv2, baseIndex, count);
                shared[key] = baseIndex;
            }
            // Read even when the vertices are shared, since primitives over the same vertices can
            // have different indices. With 24 vertices already in the lists, baseIndex is 24 and
            // the primitive's index 3 becomes 27.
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
        extra.Fill(mesh, source, name, info);
        // A mesh whose source has no primitives still gets one sub-mesh.
        mesh.SetSubMeshCount(Math.Max(1, triangles.Length));
        for (int i = 0; i < triangles.Length; i++) mesh.SetTriangles(triangles[i], i);
        // Runs after SetTriangles, as smooth normals are worked out from the triangles, and before
        // surface.ApplyTo, which thus meets the mesh with its final normals.
        if (hasNormal.Contains(false)) FillMissingNormals(mesh, hasNormal);
        surface.ApplyTo(mesh, NeedsTangents(slots));
        mesh.Changed();
        return (mesh, slots);
    }

    /// <summary>
    /// Looks at the materials already read into the slots, those of skipped primitives included;
    /// one normal map is enough.
    /// </summary>
    private static bool NeedsTangents(EngineMaterial[] slots)
    {
        foreach (var m in slots) if (m.GetTexture(EngineMaterial.NormalMapProperty) is not null) return true;
        return false;
    }

    /// <summary>The skin weights and morph deltas of a mesh's vertices, gathered primitive by primitive.</summary>
    private sealed class VertexExtras(int targetCount, bool skinned)
    {
        /// <summary>
        /// Null for a mesh without skin, which is what Append and Fill test to leave bone weights
        /// out.
        /// </summary>
        private readonly List<BoneWeights>? bones = skinned ? new() : null;
        private readonly List<Vector3>[] positionDeltas = Enumerable.Range(0, targetCount).Select(_ => new List<Vector3>()).ToArray();
        private readonly List<Vector3>[] normalDeltas = Enumerable.Range(0, targetCount).Select(_ => new List<Vector3>()).ToArray();
        /// <summary>
        /// Set per target once any primitive supplies normal deltas. The delta lists are filled
        /// with zeros regardless, to stay aligned, so this flag tells real data from filler.
        /// </summary>
        private readonly bool[] anyNormalDelta = new bool[targetCount];
        private readonly List<Vector3>[] tangentDeltas = Enumerable.Range(0, targetCount).Select(_ => new List<Vector3>()).ToArray();
        private readonly bool[] anyTangentDelta = new bool[targetCount];
        /// <summary>
        /// Counts both the vertices of rigid primitives and those whose weights sum to nearly
        /// nothing; Fill reports them in one message.
        /// </summary>
        private int unweighted;
        private bool extraInfluences;

        // Primitives share vertices only when their skin and morph data are the same accessors too.
        public string KeyOf(MeshPrimitive prim)
        {
            // Joints in accessor 3, weights in 4 and one target with positions in 7, normals in 8
            // and no tangents give "3:4:7/8/-1"; a primitive with neither skin nor targets gives
            // "-1:-1".
            var key = $"{prim.GetVertexAccessor("JOINTS_0")?.LogicalIndex ?? -1}:{prim.GetVertexAccessor("WEIGHTS_0")?.LogicalIndex ?? -1}";
            for (int t = 0; t < prim.MorphTargetsCount; t++)
            {
                var a = prim.GetMorphTargetAccessors(t);
                key += $":{(a.TryGetValue("POSITION", out var ap) ? ap.LogicalIndex : -1)}/{(a.TryGetValue("NORMAL", out var an) ? an.LogicalIndex : -1)}"
                    + $"/{(a.TryGetValue("TANGENT", out var at) ? at.LogicalIndex : -1)}";
            }
            return key;
        }

        public void Append(string name, int p, MeshPrimitive prim, int count)
        {
            if (bones is not null) AppendBones(name, p, prim, count);
            for (int t = 0; t < targetCount; t++)
            {
                // Past the primitive's own targets there are no accessors, and AppendDeltas then
                // writes zeros, so the vertices stay still under those targets.
                var accessors = t < prim.MorphTargetsCount ? prim.GetMorphTargetAccessors(t) : null;
                // No flag is passed for positions because Fill hands the position deltas over in
                // every case, even when they are all zero.
                AppendDeltas(name, p, t, accessors, "POSITION", count, positionDeltas[t], null);
                AppendDeltas(name, p, t, accessors, "NORMAL", count, normalDeltas[t], anyNormalDelta);
                AppendDeltas(name, p, t, accessors, "TANGENT", count, tangentDeltas[t], anyTangentDelta);
            }
        }

        private void AppendBones(string name, int p, MeshPrimitive prim, int count)
        {
            var ja = prim.GetVertexAccessor("JOINTS_0");
            var wa = prim.GetVertexAccessor("WEIGHTS_0");
            if (ja is null || wa is null)
            {
                // A rigid primitive in a skinned mesh follows the skin's first joint.
                for (int i = 0; i < count; i++) bones!.Add(new BoneWeights(0, 0, 0, 0, new Vector4(1, 0, 0, 0)));
                unweighted += count;
                return;
            }
            Check(name, p, "JOINTS_0", ja, count);
            Check(name, p, "WEIGHTS_0", wa, count);
            // Only noted for the message in Fill; the weights kept are those of the first four
            // joints, scaled to sum to 1 by themselves.
            extraInfluences |= prim.GetVertexAccessor("JOINTS_1") is not null;
            var joints = ja.AsVector4Array();
            var weights = wa.AsVector4Array();
            for (int i = 0; i < count; i++)
            {
                var j = joints[i];
                var w = weights[i];
                if (!float.IsFinite(w.X) || !float.IsFinite(w.Y) || !float.IsFinite(w.Z) || !float.IsFinite(w.W))
                    throw new GltfImportException($"mesh '{name}': primitive {p} has a joint weight that is not a finite number");
                // Negative weights are cut to zero before the sum, where they would otherwise
                // cancel positive ones and distort the scaling.
                w = Vector4.Max(w, Vector4.Zero);
                // Uses the weights after the cut, so a joint with a zero or negative weight is not
                // validated and becomes joint 0.
                int j0 = JointIndex(name, p, j.X, w.X), j1 = JointIndex(name, p, j.Y, w.Y), j2 = JointIndex(name, p, j.Z, w.Z), j3 = JointIndex(name, p, j.W, w.W);
                float sum = w.X + w.Y + w.Z + w.W;
                // Guards the division below. Weights of (2, 1, 1, 0) sum to 4 and become (0.5,
                // 0.25, 0.25, 0), while a sum of zero would give values that are not numbers.
                if (sum <= 1e-8f)
                {
                    // A vertex no joint moves would collapse to the origin: it follows its first joint instead.
                    w = new Vector4(1, 0, 0, 0);
                    unweighted++;
                }
                else
                {
                    w /= sum;
                }
                bones!.Add(new BoneWeights(j0, j1, j2, j3, w));
            }
        }

        private static int JointIndex(string name, int p, float value, float weight)
        {
            // Exporters may leave anything in an unused joint entry, so it is replaced by 0 rather
            // than rejected.
            if (weight <= 0) return 0;
            // Joints arrive as floats, so NaN, fractions and values outside the ushort range are
            // refused before the cast to int.
            if (!float.IsFinite(value) || value < 0 || value > ushort.MaxValue || value != MathF.Floor(value))
                throw new GltfImportException($"mesh '{name}': primitive {p} names a joint that is not a whole number from 0 to {ushort.MaxValue}");
            return (int)value;
        }

        private static void AppendDeltas(string name, int p, int t, IReadOnlyDictionary<string, Accessor>? accessors, string attribute,
            int count, List<Vector3> into, bool[]? any)
        {
            // Zeros keep the list as long as the vertex list; the flag in any stays as it was, so
            // a target with no data from any primitive ends up null in Fill.
            if (accessors is null || !accessors.TryGetValue(attribute, out var a))
            {
                for (int i = 0; i < count; i++) into.Add(Vector3.Zero);
                return;
            }
            if (a.Count != count)
                throw new GltfImportException($"mesh '{name}': morph target {t} of primitive {p} has {a.Count} {attribute} values for {count} positions");
            var values = a.AsVector3Array();
            for (int i = 0; i < count; i++)
            {
                var d = values[i];
                if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(d.Z))
                    throw new GltfImportException($"mesh '{name}': morph target {t} of primitive {p} has a {attribute} value that is not a finite number");
                into.Add(d);
            }
            // Set because the accessor exists, even if every delta in it is zero.
            if (any is not null) any[t] = true;
        }

        public void Fill(EngineMesh mesh, SharpGLTF.Schema2.Mesh source, string name, Action<string> info)
        {
            if (bones is not null)
            {
                mesh.BoneWeights = bones.ToArray();
                if (unweighted > 0) info($"mesh '{name}': {unweighted} vertices have no joint weight and follow the skin's first joint");
                if (extraInfluences) info($"mesh '{name}': joints beyond the first four a vertex (JOINTS_1) are left out");
            }
            if (targetCount == 0) return;
            // Only a message: all targets are still stored on the mesh.
            if (targetCount > GltfImporter.MaxDrawnMorphTargets)
                info($"mesh '{name}': {targetCount} morph targets; the window blends the first {GltfImporter.MaxDrawnMorphTargets}");
            var targets = new MorphTarget[targetCount];
            for (int t = 0; t < targetCount; t++)
                targets[t] = new MorphTarget($"Target {t}", positionDeltas[t].ToArray(), anyNormalDelta[t] ? normalDeltas[t].ToArray() : null,
                    anyTangentDelta[t] ? tangentDeltas[t].ToArray() : null);
            mesh.MorphTargets = targets;
            var defaults = new float[targetCount];
            var given = source.MorphWeights;
            // Stops at the shorter of the two lists. With 3 targets and 2 given weights the third
            // keeps 0, as does any weight that is not finite.
            for (int t = 0; t < targetCount && given is not null && t < given.Count; t++) defaults[t] = float.IsFinite(given[t]) ? given[t] : 0f;
            mesh.DefaultMorphWeights = defaults;
        }
    }

    private static int[] ReadTriangles(MeshPrimitive prim, string name, int p, int count, int baseIndex, ref long indexTotal)
    {
        // Indexed triangle lists, the common case, are read straight from the index accessor.
        if (prim.DrawPrimitiveType == PrimitiveType.TRIANGLES && prim.IndexAccessor is { } indexAccessor)
        {
            // Left-over corners that make no full triangle are dropped: 11 indices give 9.
            int n = indexAccessor.Count - indexAccessor.Count % 3;
            indexTotal += n;
            // indexTotal runs over all primitives of the mesh, so the limit holds for their sum,
            // and it is tested before the array is allocated.
            if (indexTotal > GltfImporter.MaxIndicesPerMesh)
                throw new GltfImportException($"mesh '{name}' has more than {GltfImporter.MaxIndicesPerMesh} triangle corners");
            var indices = indexAccessor.AsIndicesArray();
            var result = new int[n];
            for (int i = 0; i < n; i++)
            {
                uint v = indices[i];
                // Tested against the primitive's own vertex count before the shift; afterwards a
                // bad index could land on another primitive's vertices unnoticed.
                if (v >= (uint)count) throw OutOfRange(name, p, count);
                result[i] = baseIndex + (int)v;
            }
            return result;
        }
        var tris = new List<int>();
        // Strips, fans and lists without indices come here, and the library turns them into
        // separate triangles.
        foreach (var (a, b, c) in prim.GetTriangleIndices())
        {
            // The cast to uint makes a negative index very large, so one comparison catches both
            // ends of the range.
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count) throw OutOfRange(name, p, count);
            // Counted per triangle because the number is not known beforehand; the limit stops the
            // list while it grows.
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
        // All counts are compared before the loop, which reads each array with the position's
        // index.
        Check(name, p, "NORMAL", nrm, count);
        Check(name, p, "TEXCOORD_0", uv, count);
        Check(name, p, "COLOR_0", col, count);
        var pa = pos.AsVector3Array();
        var na = nrm?.AsVector3Array();
        var ua = uv?.AsVector2Array();
        // Colours stored without alpha get an alpha of 1.
        var ca = col?.AsColorArray(1f);
        for (int i = 0; i < count; i++)
        {
            var v = pa[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new GltfImportException($"mesh '{name}': primitive {p} has a position that is not a finite number");
            positions.Add(v);
            // The zero vector only holds the place; the false in hasNormal makes
            // FillMissingNormals replace it.
            normals.Add(na is null ? Vector3.Zero : na[i]);
            hasNormal.Add(na is not null);
            // glTF counts texture rows from the top, the engine from the bottom.
            var t = ua is null ? Vector2.Zero : ua[i];
            // A v of 0.25 becomes 0.75. Vertices without coordinates get (0, 1), the same flip
            // applied to zero.
            uvs.Add(new Vector2(t.X, 1f - t.Y));
            if (ca is not null)
            {
                var c = ca[i];
                colors.Add(new EngineColor(c.X, c.Y, c.Z, c.W));
                anyColors = true;
            }
            else
            {
                // White keeps the list aligned when only some primitives have colours; if none
                // has, Read drops the whole list.
                colors.Add(EngineColor.White);
            }
        }
    }

    /// <summary>
    /// An absent attribute passes, since callers fill in for it; a present one needs exactly one
    /// value per position.
    /// </summary>
    private static void Check(string name, int p, string attribute, Accessor? a, int count)
    {
        if (a is not null && a.Count != count)
            throw new GltfImportException($"mesh '{name}': primitive {p} has {a.Count} {attribute} values for {count} positions");
    }

    // Computes smooth normals for the vertices the file gave none, keeping the ones it gave.
    private static void FillMissingNormals(EngineMesh mesh, List<bool> hasNormal)
    {
        // Picked up before RecalculateNormals sets normals for the whole mesh; the loop then puts
        // the file's own back wherever hasNormal is true. That needs hasNormal to be in vertex
        // order.
        var given = mesh.Normals;
        mesh.RecalculateNormals();
        var computed = mesh.Normals;
        for (int i = 0; i < computed.Length; i++) if (hasNormal[i]) computed[i] = given[i];
        mesh.Normals = computed;
    }
}
