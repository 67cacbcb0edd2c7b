using System.Numerics;
using Mobrel.ContentKit.Gltf;

namespace Mobrel.ContentKit.Tests.Authoring;

/// <summary>
/// "blob": a jelly whose whole shape is morph targets, as a modelling tool writes a shape-keyed character. Its body
/// has "tall" (stretched up) and "wide" (squashed flat), resting a little tall; clip "wobble" (1.8 s, cubic spline)
/// blends from rest to tall (0.6 s) to wide (1.2 s) and back; its eyes have "shut", which clip "blink" closes and
/// opens again. No joints: nothing but weights moves it.
/// </summary>
internal static class MorphingBlob
{
    public const string Name = "blob";

    public const float RestTall = 0.1f;

    public static byte[] Glb()
    {
        var b = new ModelBuilder();
        var root = b.Root(Name);
        var body = Shapes.Sphere(0.12f, 40, 28).Transformed(Matrix4x4.CreateTranslation(0, 0.12f, 0));
        body.AddTarget("tall", (p, _) => new Vector3(-p.X * 0.3f, p.Y * 0.6f, -p.Z * 0.3f));
        body.AddTarget("wide", (p, _) => new Vector3(p.X * 0.45f, -p.Y * 0.45f, p.Z * 0.45f));
        body.DefaultWeights.AddRange([RestTall, 0f]);
        var blob = b.Part(root, "Body", body, b.Solid("jelly", new Vector4(0.95f, 0.35f, 0.55f, 1)));
        var eyes = new MeshData();
        foreach (var x in new[] { -0.045f, 0.045f }) eyes.Append(Shapes.Sphere(0.025f, 16, 12), Matrix4x4.CreateTranslation(x, 0.17f, 0.1f));
        eyes.AddTarget("shut", (p, _) => new Vector3(0, -(p.Y - 0.17f) * 0.9f, 0));
        var eyeNode = b.Part(blob, "Eyes", eyes, b.Solid("eye", Vector4.One));
        b.Clip("wobble").WeightsCubic(blob,
            (0f, ([0, 0], [RestTall, 0], [2, 0])),
            (0.6f, ([0, 0], [1, 0], [-2, 2])),
            (1.2f, ([0, 0], [0, 1], [0, 0])),
            (1.8f, ([0, -2], [RestTall, 0], [0, 0])));
        b.Clip("blink").Weights(eyeNode, true, (0f, [0f]), (0.2f, [1f]), (0.4f, [0f]));
        return b.ToGlb();
    }
}
