using System.Numerics;
using Mobrel.ContentKit.Gltf;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.Engine.Tests.Gltf;

/// <summary>Small skinned and morphing models, written the way modelling tools write them (bytes for joints).</summary>
internal static class SkinFixtures
{
    /// <summary>
    /// "Leg": a hip joint at the origin and a knee joint 1 above it; a strip from y = 0 to y = 2 whose lower half
    /// follows the hip and upper half the knee. Clip "bend" (1 s, linear): the hip slides from x = 0 to x = 2 and the
    /// knee turns from 0 to 90 degrees about Z. <paramref name="weights"/> gives the weights of the vertex at the
    /// top (the others are exact ones).
    /// </summary>
    public static byte[] Leg(Vector4? topWeights = null, (int, int, int, int)? topJoints = null, Vector3? bodyOffset = null)
    {
        var b = new ModelBuilder();
        var root = b.Root("Leg");
        var hip = Child(root, "Hip");
        var knee = Child(hip, "Knee", new Vector3(0, 1, 0));
        var strip = new MeshData();
        // Two quads up the Y axis, 0.2 wide: rows at y = 0, 1 and 2.
        for (int row = 0; row < 3; row++)
        {
            strip.AddVertex(new Vector3(-0.1f, row, 0), Vector3.UnitZ, new Vector2(0, row / 2f));
            strip.AddVertex(new Vector3(0.1f, row, 0), Vector3.UnitZ, new Vector2(1, row / 2f));
        }
        strip.AddTriangle(0, 1, 3);
        strip.AddTriangle(0, 3, 2);
        strip.AddTriangle(2, 3, 5);
        strip.AddTriangle(2, 5, 4);
        strip.Skin(p => p.Y < 0.5f ? ((0, 0, 0, 0), Vector4.UnitX) : p.Y < 1.5f ? ((0, 1, 0, 0), new Vector4(0.5f, 0.5f, 0, 0)) : ((1, 0, 0, 0), Vector4.UnitX));
        if (topWeights is { } w)
        {
            strip.Weights[4] = w;
            strip.Joints[4] = topJoints ?? (1, 0, 0, 0);
        }
        var skin = b.Skin("legSkin", hip, knee);
        // Exporters often put the skinned mesh's node somewhere else than the joints (under a moved "Armature").
        var holder = bodyOffset is { } offset ? Child(root, "Armature", offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)) : root;
        b.SkinnedPart(holder, "Body", strip, b.Solid("leg", new Vector4(0.3f, 0.7f, 0.2f, 1)), skin);
        b.Clip("bend")
            .Move(hip, (0f, Vector3.Zero), (1f, new Vector3(2, 0, 0)))
            .Turn(knee, (0f, Quaternion.Identity), (1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));
        return b.ToGlb(validate: topWeights is null);
    }

    /// <summary>
    /// "Face": a quad with two morph targets ("up" lifts every vertex by 1 in Y, "out" pushes it by 2 in Z and tilts
    /// its normal), mesh default weights (0.25, 0) and, when <paramref name="nodeWeights"/> is set, the node's own.
    /// With <paramref name="keys"/>, clip "smile" animates the node's weights with those keys.
    /// </summary>
    public static byte[] Face(float[]? nodeWeights = null, Action<Clip, SharpGLTF.Schema2.Node>? keys = null)
    {
        var b = new ModelBuilder();
        var root = b.Root("Face");
        var quad = Shapes.Quad(1, 1);
        quad.AddTarget("up", (_, _) => new Vector3(0, 1, 0));
        quad.AddTarget("out", (_, _) => new Vector3(0, 0, 2), (_, _) => new Vector3(0, 0.5f, 0));
        quad.DefaultWeights.AddRange([0.25f, 0f]);
        var node = b.Part(root, "Mouth", quad, b.Solid("lips", new Vector4(0.9f, 0.3f, 0.3f, 1)));
        if (nodeWeights is not null) node.SetMorphWeights(SharpGLTF.Transforms.SparseWeight8.Create(nodeWeights));
        if (keys is not null) keys(b.Clip("smile"), node);
        return b.ToGlb();
    }

    /// <summary>
    /// <paramref name="joints"/> joints one above the other (siblings, as a face rig's are), each moving one band of a
    /// tube, in two skins.
    /// </summary>
    public static byte[] LongChain(int joints)
    {
        var b = new ModelBuilder();
        var root = b.Root("Chain");
        var nodes = new SharpGLTF.Schema2.Node[joints];
        var parent = root;
        for (int i = 0; i < joints; i++)
        {
            nodes[i] = Child(parent, $"J{i}", new Vector3(0, 0.1f * i, 0));
        }
        var tube = Shapes.Cylinder(0.05f, joints * 0.1f, 6);
        tube.Skin(p => ((Math.Clamp((int)(p.Y / 0.1f), 0, joints - 1), 0, 0, 0), Vector4.UnitX));
        var material = b.Solid("tube", Vector4.One);
        b.SkinnedPart(root, "TubeA", tube, material, b.Skin("a", nodes));
        b.SkinnedPart(root, "TubeB", tube, material, b.Skin("b", nodes));
        b.Clip("wave").Turn(nodes[joints - 1], (0f, Quaternion.Identity), (1f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f)));
        return b.ToGlb();
    }
}
