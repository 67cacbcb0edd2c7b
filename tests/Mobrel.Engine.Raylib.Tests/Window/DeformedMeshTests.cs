using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>Skinned and morphing meshes are deformed where the window draws them, not shown in their bind pose.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeformedMeshTests
{
    private readonly WindowFixture fixture;

    public DeformedMeshTests(WindowFixture fixture) => this.fixture = fixture;

    // Rows 0 to 4, half a unit apart: the two below the knee follow the hip (joint 0), the knee's row both, the rows
    // above it the knee.
    private static BoneWeights RowWeights(int row, int knee) =>
        row < 2 ? new BoneWeights(0, 0, 0, 0, Vector4.UnitX) : row == 2 ? new BoneWeights(0, knee, 0, 0, new Vector4(0.5f, 0.5f, 0, 0)) : new BoneWeights(knee, 0, 0, 0, Vector4.UnitX);

    // The four quads between the five rows of two vertices.
    private static int[] StripTriangles()
    {
        var tris = new List<int>();
        for (int row = 0; row < 4; row++)
        {
            int a = row * 2;
            tris.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        return tris.ToArray();
    }

    // A bar 0.4 wide from y = 0 to y = 2, its lower half bound to the hip, its upper half to the knee (1 above). With
    // more joints, the knee is the last and the others (in between) move nothing: a skin longer than a texture row.
    private static MeshRenderer Bar(SceneContext ctx, out Transform hip, out Transform knee, bool lit, int joints = 2)
    {
        var root = ctx.Create("Leg");
        hip = ctx.Create("Hip", root.Transform).Transform;
        knee = ctx.Create("Knee", hip).Transform;
        knee.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh { Name = "Bar" };
        var vertices = new List<Vector3>();
        var bones = new List<BoneWeights>();
        for (int row = 0; row <= 4; row++)
        {
            float y = row * 0.5f;
            var w = RowWeights(row, joints - 1);
            vertices.Add(new Vector3(-0.2f, y, 0));
            vertices.Add(new Vector3(0.2f, y, 0));
            bones.Add(w);
            bones.Add(w);
        }
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Count).ToArray();
        mesh.Uv = new Vector2[vertices.Count];
        mesh.BoneWeights = bones.ToArray();
        mesh.Triangles = StripTriangles();
        var body = ctx.Create("Body", root.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = lit ? new Material("Leg") { Color = Color.Red } : SceneBuilders.Unlit(Color.Red);
        var all = new Transform?[joints];
        var inverseBind = new Matrix4x4[joints];
        Array.Fill(inverseBind, Matrix4x4.Identity);
        for (int j = 0; j < joints - 1; j++) all[j] = j == 0 ? hip : ctx.Create($"Between {j}", root.Transform).Transform;
        all[^1] = knee;
        inverseBind[^1] = Matrix4x4.CreateTranslation(0, -1, 0);
        r.Skin = new SkinBinding("leg", all, inverseBind, mesh);
        return r;
    }

    [WindowTheory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    // 300 joints: the knee's matrix lies in the second row of the joint texture.
    [InlineData(true, 300)]
    public void TheKneeTurnsTheUpperHalfOfTheBarAndTheHalvesStayJoined(bool lit, int joints) => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        Transform knee = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, new Vector3(0, 1, -5), new Vector3(0, 1, 0), Color.Black);
            cam.FieldOfView = 60f;
            Bar(ctx, out _, out knee, lit, joints);
        });
        Vector2 At(float x, float y) => cam.WorldToScreenPoint(new Vector3(x, y, 0)) is var p ? new Vector2(p.X, p.Y) : default;
        bool Red(Vector2 p) => rig.Pixel(p.X, p.Y).R > 0.3f && rig.Pixel(p.X, p.Y).G < 0.2f;

        Assert.True(Red(At(0, 1.75f)), "bind pose: the bar's top is drawn above the knee");
        Assert.False(Red(At(-0.75f, 1f)), "bind pose: nothing beside the knee");

        // A quarter turn about Z (counter-clockwise seen from the front, +Z) lays the upper half along -X.
        knee.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        rig.Frames(2);
        Assert.False(Red(At(0, 1.75f)), "bent: the top left its bind-pose place");
        Assert.True(Red(At(-0.75f, 1f)), "bent: the upper half lies along -X from the knee");
        Assert.True(Red(At(0, 0.5f)), "bent: the lower half stays");
        Assert.True(Red(At(0, 1f)), "bent: the knee is covered, the halves are joined");
    });

    [WindowFact]
    public void AMorphTargetMovesTheMeshByItsWeight() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        MeshRenderer quad = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
            var mesh = Primitives.Quad();
            // Every vertex 2 along local -X at weight 1; the quad is turned to face the camera, so that is world +X.
            mesh.MorphTargets = [new MorphTarget("slide", Enumerable.Repeat(new Vector3(-2, 0, 0), mesh.Vertices.Length).ToArray())];
            mesh.DefaultMorphWeights = [0f];
            mesh.Changed();
            quad = SceneBuilders.Shape(ctx, "Sliding", mesh, Vector3.Zero, Vector3.One, SceneBuilders.Unlit(Color.Green), SceneBuilders.FacingBack);
            quad.MorphWeights = [0f];
        });
        Vector2 At(float x) => cam.WorldToScreenPoint(new Vector3(x, 0, 0)) is var p ? new Vector2(p.X, p.Y) : default;
        bool Green(Vector2 p) => rig.Pixel(p.X, p.Y).G > 0.5f;

        Assert.True(Green(At(0)) && !Green(At(1f)) && !Green(At(2f)), "weight 0: the quad is at the origin");
        quad.MorphWeights![0] = 0.5f;
        rig.Frames(2);
        Assert.True(Green(At(1f)) && !Green(At(-0.6f)), "weight 0.5: the quad moved half way");
        quad.MorphWeights[0] = 1f;
        rig.Frames(2);
        Assert.True(Green(At(2f)) && !Green(At(0)), "weight 1: the quad moved all the way");
    });

    // A strip like the bar (0.4 wide, y = 0 to 2, its knee 1 up), normal-mapped: u runs along +X, so the tangents do.
    // Given a knee matrix, the same strip modelled already bent, as one rigid mesh: every vertex, normal and tangent
    // carried by its weights' blend of the hip (still) and the knee, as a modelling tool writes a bent shape.
    private static Mesh MappedStrip(Matrix4x4? bentKnee)
    {
        var mesh = new Mesh { Name = "Strip" };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uv = new List<Vector2>();
        var bones = new List<BoneWeights>();
        for (int row = 0; row <= 4; row++)
        {
            float y = row * 0.5f;
            var w = RowWeights(row, 1);
            foreach (float x in (float[])[-0.2f, 0.2f])
            {
                var m = Matrix4x4.Identity;
                if (bentKnee is { } k)
                {
                    float onKnee = w.Joint0 == 1 ? w.Weights.X : w.Joint1 == 1 ? w.Weights.Y : 0f;
                    m = Matrix4x4.Identity * (1 - onKnee) + k * onKnee;
                }
                var n = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
                var t = Vector3.TransformNormal(Vector3.UnitX, m);
                t = Vector3.Normalize(t - n * Vector3.Dot(n, t));
                vertices.Add(Vector3.Transform(new Vector3(x, y, 0), m));
                normals.Add(n);
                tangents.Add(new Vector4(t, 1));
                uv.Add(new Vector2((x + 0.2f) / 0.4f, y / 2));
                bones.Add(w);
            }
        }
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Tangents = tangents.ToArray();
        mesh.Uv = uv.ToArray();
        if (bentKnee is null) mesh.BoneWeights = bones.ToArray();
        mesh.Triangles = StripTriangles();
        return mesh;
    }

    // The strip as a file: "Leg" with the hip and knee joints and the skinned "Body" (or, bent, only the rigid body),
    // its material normal-mapped, and clip "bend" turning the knee about Z from 0 to the given angle in 1 s.
    private static byte[] StripFile(GameEngine e, float clipDegrees, bool modelledBent, float atTime)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, clipDegrees * atTime * MathF.PI / 180f);
        var kneeMatrix = Matrix4x4.CreateTranslation(0, -1, 0) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(0, 1, 0);
        var material = BumpyMaterial();
        var root = e.CreateTemplate("Leg");
        var body = e.CreateTemplate("Body", root.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Materials = [material];
        if (modelledBent)
        {
            r.Mesh = MappedStrip(kneeMatrix);
            return Mobrel.ContentKit.Gltf.GltfExporter.WriteGlb(root);
        }
        var hip = e.CreateTemplate("Hip", root.Transform).Transform;
        var knee = e.CreateTemplate("Knee", hip).Transform;
        knee.LocalPosition = new Vector3(0, 1, 0);
        r.Mesh = MappedStrip(null);
        r.Skin = new SkinBinding("leg", [hip, knee], [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)], r.Mesh);
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, clipDegrees * MathF.PI / 180f);
        var bend = new AnimationClip("bend", [new TransformCurve("Hip/Knee", CurveProperty.Rotation, [0f, 1f],
            [new Vector4(0, 0, 0, 1), new Vector4(end.X, end.Y, end.Z, end.W)])]);
        return Mobrel.ContentKit.Gltf.GltfExporter.WriteGlb(root, [bend]);
    }

    // Grey, its normal map tilted along the tangent (u) and flat across it.
    private static Material BumpyMaterial()
    {
        var map = new Texture2D(4, 4) { Name = "bumps" };
        map.Fill(new Color(0.85f, 0.5f, 0.857f));
        var material = new Material("Bumpy") { Color = new Color(0.5f, 0.5f, 0.5f) };
        material.SetTexture(Material.NormalMapProperty, map);
        return material;
    }

    // Imports the file into a scene seen from the front (the camera 5 in front of the strip's knee), poses it, and
    // gives the colours shown at the world points.
    private Color[] LookAtFile(Func<GameEngine, byte[]> file, string shot, Action<Mobrel.Engine.Gltf.GltfModel, SceneObject>? pose, params Vector3[] points)
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, new Vector3(0, 1, -5), new Vector3(0, 1, 0), Color.Black);
            cam.FieldOfView = 60f;
            var model = Mobrel.Engine.Gltf.GltfImporter.Import(ctx.Engine, file(ctx.Engine), "strip", out var error);
            Assert.True(model is not null, error);
            var placed = ctx.Engine.Instantiate(model.Root);
            pose?.Invoke(model, placed);
        });
        rig.Frames(2);
        Keep(rig, shot);
        return points.Select(at => cam.WorldToScreenPoint(at) is var p ? rig.Pixel(p.X, p.Y) : default).ToArray();
    }

    [WindowTheory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AMorphTargetsTangentDeltasTurnTheNormalMapAsTheSameTangentsModelledDo(float weight) => fixture.Run(() =>
    {
        // The target turns every tangent from +X towards +Y (at weight 1, +Y) and moves nothing else: only the
        // normal map's tilt shows it, lit as a strip whose tangents are written turned.
        byte[] File(GameEngine e, bool morphed)
        {
            var mesh = MappedStrip(Matrix4x4.Identity);
            int n = mesh.Vertices.Length;
            if (morphed)
            {
                mesh.MorphTargets = [new MorphTarget("turn", new Vector3[n], null, Enumerable.Repeat(new Vector3(-1, 1, 0), n).ToArray())];
                mesh.DefaultMorphWeights = [weight];
            }
            else
            {
                var t = Vector3.Normalize(new Vector3(1 - weight, weight, 0));
                mesh.Tangents = Enumerable.Repeat(new Vector4(t, 1), n).ToArray();
            }
            var root = e.CreateTemplate("Strip");
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Materials = [BumpyMaterial()];
            return Mobrel.ContentKit.Gltf.GltfExporter.WriteGlb(root);
        }
        var points = new[] { new Vector3(0, 0.25f, 0), new Vector3(0, 1.75f, 0) };
        var modelled = LookAtFile(e => File(e, morphed: false), $"morphed-tangents-{weight}-modelled", null, points);
        var morphed = LookAtFile(e => File(e, morphed: true), $"morphed-tangents-{weight}-morphed", null, points);
        var unturned = LookAtFile(e => File(e, morphed: true), $"morphed-tangents-{weight}-unturned", (_, strip) => strip.GetComponent<MeshRenderer>()!.MorphWeights = [0f], points);
        Assert.True(Math.Abs(modelled[0].R - unturned[0].R) > 0.1f, $"turned {ColorAssert.Fmt(modelled[0])}, unturned {ColorAssert.Fmt(unturned[0])}");
        for (int i = 0; i < points.Length; i++) ColorAssert.Near(modelled[i], morphed[i], 0.03f, $"{points[i]} at weight {weight}");
    });

    [WindowTheory]
    [InlineData(90f, 0.5f)]
    [InlineData(90f, 1f)]
    [InlineData(135f, 1f)]
    public void ANormalMapOnABentSkinIsLitAsTheSameShapeModelledBent(float clipDegrees, float time) => fixture.Run(() =>
    {
        // The map tilts the surface along its tangent; the knee turns about the strip's own normal, so the bent half's
        // position and normal are those of the straight strip turned, and only its tangent tells where the tilt points.
        float degrees = clipDegrees * time;
        var kneeMatrix = Matrix4x4.CreateTranslation(0, -1, 0) * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f)) * Matrix4x4.CreateTranslation(0, 1, 0);
        var bentAt = Vector3.Transform(new Vector3(0, 1.75f, 0), kneeMatrix);
        var straightAt = new Vector3(0, 0.25f, 0);

        (Color Bent, Color Straight) Look(bool skinned)
        {
            var seen = LookAtFile(e => StripFile(e, clipDegrees, modelledBent: !skinned, time), $"bent-normal-map-{degrees}-{(skinned ? "skinned" : "modelled")}",
                skinned ? (model, leg) => model.FindClip("bend")!.SampleAnimation(leg, time) : null, bentAt, straightAt);
            return (seen[0], seen[1]);
        }

        var modelled = Look(skinned: false);
        var skinned = Look(skinned: true);
        // The pose shows the map at all: the turned tilt lights the bent half unlike the straight one.
        float apart = Math.Abs(modelled.Bent.R - modelled.Straight.R) + Math.Abs(modelled.Bent.G - modelled.Straight.G);
        Assert.True(apart > 0.1f, $"modelled bent {ColorAssert.Fmt(modelled.Bent)}, straight {ColorAssert.Fmt(modelled.Straight)}");
        ColorAssert.Near(modelled.Straight, skinned.Straight, 0.03f, "the straight half");
        ColorAssert.Near(modelled.Bent, skinned.Bent, 0.03f, $"the half bent by {degrees} degrees");
    });

    // With MOBREL_WINDOW_SHOTS set to a folder, each look is written there to be seen.
    private static void Keep(WindowRig rig, string name)
    {
        if (Environment.GetEnvironmentVariable("MOBREL_WINDOW_SHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), Mobrel.Engine.Imaging.ImageCodec.EncodePng(rig.Frame));
    }
}
