/*
 * Measures what skinning and animation cost, by giving AlternatingSets.Measure a scene with a
 * moving and a still set of the same characters. Build makes one tube with bone weights and one
 * without, and a single looping clip and controller that all animators share. Character then
 * builds each figure, and only the moving ones get a skin and an animator. The joint names and the
 * 0.04 spacing are repeated in Character, Tube and Wave and must agree. Run reads First as skinned
 * and Second as rigid, the order in which Build returns them.
 */
using System.Diagnostics;
using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using EngineColor = Mobrel.Engine.Rendering.Color;

namespace Mobrel.Bench.Window;

/// <summary>
/// Frame time and bytes a frame of 20 skinned characters of 50 joints each, every joint animated by its animator,
/// against the same 20 characters drawn rigid and still (the same tube, no skin, no animator) in the same window.
/// Blocks of frames alternate between the two sets, so drift hits both alike. Goals: ratio ≤ 1.3, 0 B a frame.
/// </summary>
internal static class SkinningBenchmark
{
    private const int Characters = 20;
    private const int Joints = 50;
    private const int Sides = 16;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        Console.WriteLine($"== Skinning: {Characters} characters of {Joints} joints animating, against the same rigid and still");
        if (AlternatingSets.Measure(Build, Rounds) is not { } r) return 0;
        // Each tube has one ring more than it has joints: 20 × 51 × 16 = 16320 vertices.
        Console.WriteLine($"window {r.Width} x {r.Height}, {Characters * (Joints + 1) * Sides} vertices a set");
        Console.WriteLine($"skinned and animating: {r.FirstMs,7:0.000} ms a frame");
        Console.WriteLine($"rigid and still:       {r.SecondMs,7:0.000} ms a frame");
        Console.WriteLine($"ratio skinned / rigid: {r.FirstMs / r.SecondMs:0.000} (goal ≤ 1.3)");
        Console.WriteLine($"alloc while animating: {r.FirstBytesPerFrame:0.0} B a frame (goal 0); rigid and still: {r.SecondBytesPerFrame:0.0} B a frame");
        return 0;
    }

    private static (SceneObject Skinned, SceneObject Rigid) Build(SceneContext ctx)
    {
        var camera = ctx.Create("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 4, -9);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent<Camera>().BackgroundColor = new EngineColor(0.2f, 0.25f, 0.35f);
        var skinnedMesh = Tube(withWeights: true);
        var rigidMesh = Tube(withWeights: false);
        var clip = Wave();
        var controller = new AnimatorController("wave");
        controller.AddLayer("Base Layer").AddState("0", clip, loop: true);
        var skinned = ctx.Create("Skinned");
        var rigid = ctx.Create("Rigid");
        for (int c = 0; c < Characters; c++)
        {
            // Five characters a row, four rows: c = 0 is at (-2.8, 0, 0) and c = 19 at (2.8, 0,
            // 3.6).
            var position = new Vector3(c % 5 * 1.4f - 2.8f, 0, c / 5 * 1.2f);
            Character(ctx, skinned.Transform, $"Character {c}", position, skinnedMesh, animated: true, controller);
            Character(ctx, rigid.Transform, $"Still {c}", position, rigidMesh, animated: false, controller);
        }
        skinned.SetActive(false);
        return (skinned, rigid);
    }

    private static void Character(SceneContext ctx, Transform parent, string name, Vector3 position, Mesh mesh, bool animated, AnimatorController controller)
    {
        var root = ctx.Create(name, parent);
        root.Transform.LocalPosition = position;
        var joints = new Transform?[Joints];
        var inverseBind = new Matrix4x4[Joints];
        // The joints are all children of the root, not of one another, so a joint's turn is not
        // passed on to those above it. The still characters get them too, which keeps the number
        // of objects in the two sets equal.
        for (int j = 0; j < Joints; j++)
        {
            var joint = ctx.Create($"J{j}", root.Transform).Transform;
            joint.LocalPosition = new Vector3(0, j * 0.04f, 0);
            joints[j] = joint;
            // Undoes the joint's rest position, so that a joint at rest leaves its vertices where
            // they are: joint 10 sits at 0.4 and its matrix moves by -0.4. Change both offsets
            // together.
            inverseBind[j] = Matrix4x4.CreateTranslation(0, -j * 0.04f, 0);
        }
        var body = ctx.Create("Body", root.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("Body") { Color = new EngineColor(0.4f, 0.8f, 0.3f) };
        if (!animated) return;
        renderer.Skin = new SkinBinding("body", joints, inverseBind, mesh);
        // The animator sits on the root because the clip's curves name the joints J0, J1 and so
        // on, which are the root's children.
        root.AddComponent<Animator>().Controller = controller;
    }

    // A tube 2 tall round the Y axis, one ring a joint; each ring follows its joint.
    private static Mesh Tube(bool withWeights)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var bones = new List<BoneWeights>();
        var triangles = new List<int>();
        // Runs to Joints inclusive: 50 segments need 51 rings, from y = 0 to y = 2.
        for (int ring = 0; ring <= Joints; ring++)
        {
            float y = ring * 0.04f;
            for (int s = 0; s < Sides; s++)
            {
                float a = MathF.Tau * s / Sides;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                vertices.Add(new Vector3(0, y, 0) + n * 0.15f);
                normals.Add(n);
                // The top ring has no joint of its own and follows the last one, 49.
                int j = Math.Min(ring, Joints - 1);
                // Each ring takes 0.7 from its own joint and 0.3 from the one below, which smooths
                // the bend. The weights must add up to 1; on ring 0 both fall on joint 0, and the
                // last two slots have weight 0.
                bones.Add(new BoneWeights(j, Math.Max(j - 1, 0), 0, 0, new Vector4(0.7f, 0.3f, 0, 0)));
            }
        }
        for (int ring = 0; ring < Joints; ring++)
        {
            for (int s = 0; s < Sides; s++)
            {
                // The remainder closes the tube: on ring 0, side 15 has a = 15 and b = 0, so it
                // joins back to side 0.
                int a = ring * Sides + s, b = ring * Sides + (s + 1) % Sides;
                // Two triangles a face, ordered so that the cross product of their edges points
                // outwards like the normals. Swapping two indices would turn the face inside out.
                triangles.AddRange([a, b + Sides, b, a, a + Sides, b + Sides]);
            }
        }
        // The texture coordinates are all zero, which is enough since the body material has a
        // colour and no picture.
        var mesh = new Mesh
        {
            Name = withWeights ? "Skinned tube" : "Tube",
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = new Vector2[vertices.Count],
            BoneWeights = withWeights ? bones.ToArray() : null,
        };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    // Every joint sways about Z and X, a little behind the one below it: a wave up the body.
    private static AnimationClip Wave()
    {
        var curves = new List<TransformCurve>();
        const int keys = 9;
        for (int j = 0; j < Joints; j++)
        {
            var times = new float[keys];
            var values = new Vector4[keys];
            for (int k = 0; k < keys; k++)
            {
                // Nine keys from 0 to 1, stretched to 2 seconds, so one every 0.25 s. The last key
                // is a full turn of the phase after the first and holds the same pose, so the loop
                // has no jump.
                float t = k / (float)(keys - 1);
                times[k] = t * 2f;
                // Each joint is 0.2 radians behind the one below, about 0.064 s of the 2 s loop.
                float phase = MathF.Tau * t - j * 0.2f;
                // The arguments are yaw, pitch and roll in radians: at most 0.02 about X and 0.03
                // about Z. Sine and cosine put the two a quarter turn apart.
                var q = Quaternion.CreateFromYawPitchRoll(0, 0.02f * MathF.Sin(phase), 0.03f * MathF.Cos(phase));
                values[k] = new Vector4(q.X, q.Y, q.Z, q.W);
            }
            curves.Add(new TransformCurve($"J{j}", CurveProperty.Rotation, times, values));
        }
        return new AnimationClip("wave", curves);
    }
}
