/*
 * Builds the round stage as one mesh in two submeshes, a fan for the top and a strip for the side.
 * VrModeScene lists its materials in the same order, top then side. Rim points are stored
 * separately for the two, since the top needs upward normals and the side outward ones, which
 * keeps the edge sharp. There is no underside.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.VrMode;

/// <summary>A low round stage of radius 1 whose top lies at y = 0: the floor the model stands on in "VrMode".</summary>
public static class StageMesh
{
    public static Mesh Build(int segments = 64, float height = 0.04f)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var top = new List<int>();
        var side = new List<int>();

        vertices.Add(Vector3.Zero);
        normals.Add(Vector3.UnitY);
        uv.Add(new Vector2(0.5f, 0.5f));
        // Runs to segments inclusive: the last rim point repeats the first one's place, so the fan
        // can read i + 1 without wrapping.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            vertices.Add(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            normals.Add(Vector3.UnitY);
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        // Counter-clockwise seen from above, so the top faces up.
        for (int i = 1; i <= segments; i++) top.AddRange([0, i + 1, i]);

        int baseIndex = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            vertices.Add(n);
            vertices.Add(n - new Vector3(0, height, 0));
            normals.Add(n);
            normals.Add(n);
            uv.Add(new Vector2(i / (float)segments, 1));
            uv.Add(new Vector2(i / (float)segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices go in top and bottom pairs. With 64 segments baseIndex is 66, so i = 1
            // joins 68 and 69 to 70 and 71.
            int t0 = baseIndex + 2 * i, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            side.AddRange([b0, t0, t1, b0, t1, b1]);
        }

        var mesh = new Mesh { Name = "Stage", Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        mesh.SetTriangles(top.ToArray(), 0);
        mesh.SetTriangles(side.ToArray(), 1);
        return mesh;
    }
}
