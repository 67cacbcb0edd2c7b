using System.Numerics;
using SharpGLTF.Schema2;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// The vertex attributes a plain mesh does without, gathered over a mesh's primitives: tangents (for normal maps)
/// and the second texture-coordinate set. Kept only when some primitive has them; vertices of the others get zeros,
/// and tangents the file lacks are computed from the texture coordinates when a normal map needs them.
/// </summary>
internal sealed class ExtraAttributes
{
    private readonly List<Vector4> tangents = new();
    private readonly List<bool> hasTangent = new();
    private readonly List<Vector2> uv2 = new();
    private bool anyTangents;
    private bool anyUv2;

    public void Append(string name, int primitive, Accessor? tangent, Accessor? texCoord1, int baseIndex, int count)
    {
        if (tangent is not null && tangent.Count != count)
            throw new GltfImportException($"mesh '{name}': primitive {primitive} has {tangent.Count} TANGENT values for {count} positions");
        if (texCoord1 is not null && texCoord1.Count != count)
            throw new GltfImportException($"mesh '{name}': primitive {primitive} has {texCoord1.Count} TEXCOORD_1 values for {count} positions");
        // Vertices appended before this primitive without the attribute keep zeros.
        while (tangents.Count < baseIndex)
        {
            tangents.Add(Vector4.Zero);
            hasTangent.Add(false);
            uv2.Add(Vector2.Zero);
        }
        var ta = tangent?.AsVector4Array();
        var ua = texCoord1?.AsVector2Array();
        for (int i = 0; i < count; i++)
        {
            var t = ta is null ? Vector4.Zero : ta[i];
            bool usable = ta is not null && float.IsFinite(t.X + t.Y + t.Z + t.W) && new Vector3(t.X, t.Y, t.Z).LengthSquared() > 1e-12f;
            tangents.Add(usable ? new Vector4(t.X, t.Y, t.Z, t.W < 0 ? -1f : 1f) : Vector4.Zero);
            hasTangent.Add(usable);
            var u = ua is null ? Vector2.Zero : ua[i];
            if (!float.IsFinite(u.X + u.Y)) u = Vector2.Zero;
            // As the first set: glTF counts rows from the top, the engine from the bottom.
            uv2.Add(new Vector2(u.X, 1f - u.Y));
        }
        anyTangents |= ta is not null;
        anyUv2 |= ua is not null;
    }

    public void ApplyTo(EngineMesh mesh, bool needTangents)
    {
        int n = mesh.Vertices.Length;
        if (anyUv2) mesh.Uv2 = Padded(uv2, n);
        if (!anyTangents && !needTangents) return;
        var result = Padded(tangents, n);
        var given = new bool[n];
        for (int i = 0; i < hasTangent.Count && i < n; i++) given[i] = hasTangent[i];
        if (needTangents && given.Contains(false)) TangentSpace.Fill(mesh, result, given);
        mesh.Tangents = result;
    }

    private static T[] Padded<T>(List<T> values, int n)
    {
        var a = new T[n];
        for (int i = 0; i < n && i < values.Count; i++) a[i] = values[i];
        return a;
    }
}
