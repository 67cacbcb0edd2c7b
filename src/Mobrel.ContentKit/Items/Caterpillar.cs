using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Imaging;
using SharpGLTF.Schema2;
using SkiaSharp;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Items;

/// <summary>
/// A caterpillar whose body is one skinned mesh over a row of eight joints, so it bends as one piece: "0" it rests
/// and blinks, "1" it crawls (a hump runs from its tail to its head), "2" it rears up, looks round and smiles, "3"
/// it curls up in a ring and falls asleep. Its head, antennae and feet are rigid parts that hang from the joints
/// and move with the body; its eyes blink and its mouth smiles by morph targets.
/// </summary>
public sealed class Caterpillar : ArItem
{
    public static readonly IReadOnlyList<string> ClipNames = ["rest", "crawl", "lookup", "curl"];

    public const int JointCount = 8;

    /// <summary>The body runs along X from the tail to the neck, its middle this high.</summary>
    public const float TailX = -0.19f;
    public const float NeckX = 0.13f;
    public const float Radius = 0.032f;
    public const float Height = 0.038f;

    private const float Spacing = (NeckX - TailX) / (JointCount - 1);
    private const int Rings = 64;
    private const int Sides = 18;
    private const int Bumps = 8;

    public override string Key => "caterpillar";

    public override IReadOnlyList<LabelText> Labels { get; } =
        [new("en", "Caterpillar"), new("fr", "Chenille"), new("es", "Oruga"), new("ar", "يرقة")];

    public override SKColor SignColour => Colour.Sk(0x43A047);

    public override ArModel Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(Key);
        var joints = new Node[JointCount];
        for (var i = 0; i < JointCount; i++) joints[i] = Child(root, $"Spine{i}", RestPosition(i));
        var skin = b.Skin("body", joints);

        var body = b.SkinnedPart(root, "Body", BodyMesh(), b.Textured("caterpillar_body", Stripes(), doubleSided: false), skin);
        body.WithCollider(NodeExtras.BoxCollider);

        var feet = b.Solid("caterpillar_feet", Colour.Hex(0x33691E));
        for (var i = 0; i < JointCount - 1; i++)
        {
            foreach (var side in new[] { -1f, 1f })
                b.Part(joints[i], $"Foot{i}{(side < 0 ? "L" : "R")}", Shapes.Sphere(0.009f, 10, 8), feet, new Vector3(0, -Height + 0.008f, side * 0.018f));
        }
        var (eyes, mouth) = BuildHead(b, joints[^1]);
        var labels = LabelPlane.Add(b, root, Labels, SignColour, new Vector3(-0.03f, 0, 0.15f), 0.16f);

        RestClip(b.Clip("rest"), joints, eyes, mouth);
        CrawlClip(b.Clip("crawl"), joints, eyes, mouth);
        LookUpClip(b.Clip("lookup"), joints, eyes, mouth);
        CurlClip(b.Clip("curl"), joints, eyes, mouth);

        var controller = AnimatorController.NumberedSteps(Key, ClipNames, i => i <= 1);
        return new ArModel(b.ToGlb(), controller, labels);
    }

    private static Vector3 RestPosition(int joint) => new(TailX + joint * Spacing, Height, 0);

    // A tube along X round the joints' line, in bumps (one a segment), narrowing to a round tail.
    private static MeshData BodyMesh()
    {
        var mesh = new MeshData();
        float start = TailX - Radius * 0.9f, end = NeckX + Radius * 0.4f;
        for (var r = 0; r <= Rings; r++)
        {
            var u = (float)r / Rings;
            var x = start + (end - start) * u;
            var tail = MathF.Sqrt(Math.Clamp((x - start) / (Radius * 1.2f), 0f, 1f));
            var bump = 1f + 0.14f * MathF.Abs(MathF.Sin(MathF.PI * Bumps * u));
            var radius = Radius * bump * MathF.Max(tail, 0.05f);
            for (var s = 0; s <= Sides; s++)
            {
                var a = MathF.Tau * s / Sides;
                var n = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                mesh.AddVertex(new Vector3(x, Height, 0) + n * radius, n, new Vector2(u, (float)s / Sides));
            }
        }
        for (var r = 0; r < Rings; r++)
        {
            for (var s = 0; s < Sides; s++)
            {
                int a = r * (Sides + 1) + s, c = a + Sides + 1;
                mesh.AddTriangle(a, a + 1, c);
                mesh.AddTriangle(a + 1, c + 1, c);
            }
        }
        // Each vertex follows the two joints it lies between, in proportion.
        mesh.Skin(p =>
        {
            var f = Math.Clamp((p.X - TailX) / Spacing, 0f, JointCount - 1);
            var i = Math.Min((int)f, JointCount - 2);
            var t = f - i;
            return ((i, i + 1, 0, 0), new Vector4(1 - t, t, 0, 0));
        });
        return mesh;
    }

    private static (Node Eyes, Node Mouth) BuildHead(ModelBuilder b, Node neck)
    {
        var headColour = b.Solid("caterpillar_head", Colour.Hex(0x7CB342));
        var head = b.Part(neck, "Head", Shapes.Sphere(0.042f, 28, 20), headColour, new Vector3(0.045f, 0.012f, 0));
        var white = b.Solid("caterpillar_eye", Colour.Hex(0xFFFFFF));
        var dark = b.Solid("caterpillar_pupil", Colour.Hex(0x212121));
        // The eyes look forward-and-sideways (+X and +Z, towards the child); "blink" closes them top to bottom.
        var eyeMesh = new MeshData();
        foreach (var z in new[] { 0.016f, -0.016f })
            eyeMesh.Append(Shapes.Sphere(0.012f, 16, 12), Matrix4x4.CreateTranslation(0.034f, 0.014f, z + 0.012f));
        eyeMesh.AddTarget("blink", (p, _) => new Vector3(0, -(p.Y - 0.014f) * 0.92f, 0), (_, n) => new Vector3(-n.X, 1 - n.Y, -n.Z) * 0.9f);
        var eyes = Child(head, "Eyes");
        eyes.Mesh = b.CreateMesh("Eyes", eyeMesh, white);
        foreach (var z in new[] { 0.016f, -0.016f })
            b.Part(eyes, z > 0 ? "PupilL" : "PupilR", Shapes.Sphere(0.006f, 10, 8), dark, new Vector3(0.044f, 0.015f, z + 0.016f));
        // A mouth: a thin bar across the face that "smile" bends up at its ends.
        var mouthMesh = Shapes.Box(new Vector3(0.004f, 0.004f, 0.03f));
        mouthMesh.AddTarget("smile", (p, _) => new Vector3(0, p.Z * p.Z * 30f, 0));
        var mouth = Child(head, "Mouth", new Vector3(0.04f, -0.012f, 0.008f), Euler(0, -15, 0));
        mouth.Mesh = b.CreateMesh("Mouth", mouthMesh, dark);
        var stalk = b.Solid("caterpillar_antenna", Colour.Hex(0x33691E));
        var tip = b.Solid("caterpillar_antenna_tip", Colour.Hex(0xFFB300));
        foreach (var z in new[] { 0.015f, -0.015f })
        {
            var antenna = Child(head, z > 0 ? "AntennaL" : "AntennaR", new Vector3(0.005f, 0.035f, z), Euler(z > 0 ? 20 : -20, 0, -20));
            b.Part(antenna, "Stalk", Shapes.Cylinder(0.0025f, 0.04f, 8), stalk);
            b.Part(antenna, "Tip", Shapes.Sphere(0.007f, 10, 8), tip, new Vector3(0, 0.042f, 0));
        }
        return (eyes, mouth);
    }

    /// <summary>The joints' positions and turns at a moment of a pose function, keyed every <paramref name="step"/> seconds.</summary>
    private static void KeyJoints(Clip clip, Node[] joints, float length, float step, Func<float, Vector3[]> pose)
    {
        int keys = (int)MathF.Round(length / step);
        var moves = new (float, Vector3)[JointCount][];
        var turns = new (float, Quaternion)[JointCount][];
        for (var i = 0; i < JointCount; i++)
        {
            moves[i] = new (float, Vector3)[keys + 1];
            turns[i] = new (float, Quaternion)[keys + 1];
        }
        for (var k = 0; k <= keys; k++)
        {
            var t = length * k / keys;
            var p = pose(t);
            for (var i = 0; i < JointCount; i++)
            {
                // Each joint turns with the line of the body through it.
                var along = p[Math.Min(i + 1, JointCount - 1)] - p[Math.Max(i - 1, 0)];
                moves[i][k] = (t, p[i]);
                turns[i][k] = (t, Facing(along));
            }
        }
        for (var i = 0; i < JointCount; i++) clip.Move(joints[i], moves[i]).Turn(joints[i], turns[i]);
    }

    // The turn that takes +X (the body's direction at rest) onto the direction given.
    private static Quaternion Facing(Vector3 along)
    {
        var d = Vector3.Normalize(along);
        var yaw = MathF.Atan2(-d.Z, d.X);
        var pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        // Raised first (about Z), then turned (about Y).
        return Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
    }

    private static Vector3[] Rest(float breath)
    {
        var p = new Vector3[JointCount];
        for (var i = 0; i < JointCount; i++) p[i] = RestPosition(i) + new Vector3(0, breath * 0.003f * MathF.Sin(MathF.PI * i / (JointCount - 1)), 0);
        return p;
    }

    private static void Face(Clip clip, Node eyes, Node mouth, (float Time, float Blink)[] blinks, (float Time, float Smile)[] smiles)
    {
        clip.Weights(eyes, true, blinks.Select(k => (k.Time, new[] { k.Blink })).ToArray());
        clip.Weights(mouth, true, smiles.Select(k => (k.Time, new[] { k.Smile })).ToArray());
    }

    private static void RestClip(Clip clip, Node[] joints, Node eyes, Node mouth)
    {
        KeyJoints(clip, joints, 2f, 0.25f, t => Rest(MathF.Sin(MathF.PI * t)));
        Face(clip, eyes, mouth, [(0, 0), (1.2f, 0), (1.3f, 1), (1.4f, 0), (2, 0)], [(0, 0.3f), (2, 0.3f)]);
    }

    // A hump that starts at the tail and runs to the head once a cycle; where it is, the body is lifted and drawn in.
    private static void CrawlClip(Clip clip, Node[] joints, Node eyes, Node mouth)
    {
        const float length = 2f;
        KeyJoints(clip, joints, length, 1f / 12, t =>
        {
            var p = new Vector3[JointCount];
            var front = -0.15f + 1.3f * (t / length);
            for (var i = 0; i < JointCount; i++)
            {
                var u = (float)i / (JointCount - 1);
                var d = (u - front) / 0.18f;
                var hump = MathF.Exp(-d * d);
                p[i] = RestPosition(i) + new Vector3(-0.012f * hump * (1 - u), 0.045f * hump, 0);
            }
            return p;
        });
        Face(clip, eyes, mouth, [(0, 0), (length, 0)], [(0, 0.5f), (length, 0.5f)]);
    }

    // The front half rears up on the middle joint, sways to look round, smiles and blinks.
    private static void LookUpClip(Clip clip, Node[] joints, Node eyes, Node mouth)
    {
        const float length = 3f;
        KeyJoints(clip, joints, length, 1f / 12, t =>
        {
            var rise = Smooth(Math.Clamp(t / 0.8f, 0, 1));
            var sway = MathF.Sin(MathF.Tau * Math.Clamp((t - 0.8f) / 2.2f, 0, 1)) * rise;
            var p = new Vector3[JointCount];
            const int pivot = 3;
            for (var i = 0; i <= pivot; i++) p[i] = RestPosition(i);
            var at = p[pivot];
            for (var i = pivot + 1; i < JointCount; i++)
            {
                // Each joint beyond the pivot bends a little more, up to about 70 degrees, and the front swings sideways.
                var bend = rise * 0.33f * (i - pivot);
                var yaw = sway * 0.35f * (i - pivot) / (JointCount - 1 - pivot);
                var dir = new Vector3(MathF.Cos(bend) * MathF.Cos(yaw), MathF.Sin(bend), -MathF.Cos(bend) * MathF.Sin(yaw));
                at += dir * Spacing;
                p[i] = at;
            }
            return p;
        });
        Face(clip, eyes, mouth, [(0, 0), (1.9f, 0), (2.0f, 1), (2.1f, 0), (length, 0)], [(0, 0.3f), (1f, 1f), (length, 1f)]);
    }

    // The body bends into a ring round its tail, closing its eyes as it falls asleep.
    private static void CurlClip(Clip clip, Node[] joints, Node eyes, Node mouth)
    {
        const float length = 2.5f;
        var total = NeckX - TailX;
        KeyJoints(clip, joints, length, 1f / 12, t =>
        {
            var curve = Smooth(Math.Clamp(t / 2f, 0, 1)) * (MathF.Tau * 0.82f / total);
            var p = new Vector3[JointCount];
            for (var i = 0; i < JointCount; i++)
            {
                var s = i * Spacing;
                p[i] = curve < 1e-4f
                    ? RestPosition(i)
                    : new Vector3(TailX + MathF.Sin(curve * s) / curve, Height, (1 - MathF.Cos(curve * s)) / curve);
            }
            return p;
        });
        Face(clip, eyes, mouth, [(0, 0), (1.5f, 0), (2.2f, 1), (length, 1)], [(0, 0.3f), (1.5f, 0.8f), (length, 0.8f)]);
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>Yellow bands across a green body, one a bump, dark spots on its sides and a lighter belly.</summary>
    public static byte[] Stripes() => Pictures.Png(256, 64, canvas =>
    {
        canvas.Clear(Colour.Sk(0x8BC34A));
        using var band = Pictures.Fill(Colour.Sk(0xFFEB3B));
        using var spot = Pictures.Fill(Colour.Sk(0x1B5E20));
        for (var i = 0; i < Bumps; i++)
        {
            var x = (i + 0.5f) * 256f / Bumps;
            canvas.DrawRect(SKRect.Create(x - 4, 0, 8, 64), band);
            canvas.DrawCircle(x + 12, 18, 4, spot);
            canvas.DrawCircle(x + 12, 46, 4, spot);
        }
        // Rows run round the body from its back (top and bottom of the picture) to its belly (the middle).
        using var belly = Pictures.Fill(Colour.Sk(0xDCEDC8));
        canvas.DrawRect(SKRect.Create(0, 26, 256, 12), belly);
    });
}
