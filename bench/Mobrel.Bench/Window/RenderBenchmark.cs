/*
 * Measures the engine's overhead by drawing one scene in three ways in the same window: through
 * the host, bare with meshes only, and bare with meshes and texts. Run loads the scene from Build,
 * draws one engine frame, then copies out what the bare frames need: matrices, colours, label
 * places, camera and font. Those copies are taken once, so the scene must stay still for the three
 * ways to show the same picture. Block times each way in turn, and the ratios come from the
 * medians.
 */
using System.Diagnostics;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Raylib_cs;
using EngineColor = Mobrel.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Bench.Window;

/// <summary>
/// Frame time of a scene of 500 lit meshes and 50 UI labels drawn through the engine, against bare frames of the
/// same window drawing the same GPU meshes with the same shader straight through the window library (once without
/// the labels, once with 50 texts drawn directly). Blocks of frames alternate so drift hits all three alike.
/// </summary>
internal static unsafe class RenderBenchmark
{
    private const int Meshes = 500;
    private const int Labels = 50;
    private const int FramesPerBlock = 120;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        Console.WriteLine($"== Frame time: {Meshes} meshes + {Labels} UI labels");
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("skipped: " + reason);
            return 0;
        }
        using var window = RaylibWindow.Open(new WindowOptions { TargetFps = 0, Resizable = false, Audio = false });
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1 });
        engine.Scenes.Catalog.Register("Bench", Build);
        engine.Scenes.LoadScene("Bench");
        using var host = new RaylibHost(engine, window, audio: false);
        // Must come before the reads below: they take the GPU mesh from NativeHandle and the
        // labels' screen places without checking that they are there.
        host.Frame(1f / 60f);

        var cam = engine.FindMainCamera<Mobrel.Engine.Rendering.Camera>()!;
        var renderers = engine.FindObjectsOfType<MeshRenderer>();
        // Every box shares one mesh, so the first renderer's first piece serves all 500 bare
        // draws. Giving the boxes different meshes in Build would make the bare frames draw the
        // wrong thing.
        var piece = ((GpuMesh)renderers[0].Mesh!.NativeHandle!).SubMeshes[0][0];
        // Worked out ahead, so that the timed bare frames pay for drawing and not for transforms
        // or colour conversion.
        var transforms = renderers.Select(r => CameraMatrices.ToNative(r.Transform.LocalToWorldMatrix)).ToArray();
        var colours = renderers.Select(r => r.Material!.Color.ToNative()).ToArray();
        var labels = engine.FindObjectsOfType<Text>();
        var labelRects = labels.Select(l => l.RectTransform.ScreenRect).ToArray();
        var native = new Camera3D
        {
            Position = cam.Transform.Position,
            Target = cam.Transform.Position + cam.Transform.Forward,
            Up = cam.Transform.Up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        int w = window.FramebufferWidth, h = window.FramebufferHeight;
        // Build gives all labels the same font size, so the first one's size in pixels holds for
        // the rest.
        float labelPx = labels[0].FontSize * labels[0].RectTransform.LossyScale.Y;
        var font = window.Fonts.Face(false, labelPx).Native;

        // One frame straight through the window library. The clear colour equals the background
        // Build sets on the camera, and the camera's place, direction and field of view are copied
        // from the engine's.
        void Bare(bool withLabels)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(40, 60, 90, 255));
            RL.BeginMode3D(native);
            for (int i = 0; i < transforms.Length; i++) RL.DrawMesh(piece, window.Materials.For(true, colours[i], null), transforms[i]);
            RL.EndMode3D();
            if (withLabels)
            {
                // Screen rectangles count Y upwards from the bottom, the window library counts
                // down from the top. A label whose YMax is h - 20 is therefore drawn at 20.
                for (int i = 0; i < labels.Count; i++)
                    RL.DrawTextEx(font, labels[i].Content, new Vector2(labelRects[i].X, h - labelRects[i].YMax), labelPx, 0, Raylib_cs.Color.White);
            }
            RL.EndDrawing();
        }

        // Both ways of drawing run 60 times untimed, so that first-use costs stay out of the
        // blocks.
        for (int i = 0; i < 60; i++)
        {
            host.Frame(1f / 60f);
            Bare(true);
        }
        var engineMs = new List<double>();
        var bareMs = new List<double>();
        var bareLabelsMs = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            engineMs.Add(Block(() => host.Frame(1f / 60f)));
            bareMs.Add(Block(() => Bare(false)));
            bareLabelsMs.Add(Block(() => Bare(true)));
        }
        // The median of five block averages, so a single slow block does not move the result.
        double e = Stats.Median(engineMs), b = Stats.Median(bareMs), bl = Stats.Median(bareLabelsMs);
        Console.WriteLine($"window {w} x {h}");
        Console.WriteLine($"engine frame:                {e,7:0.000} ms");
        Console.WriteLine($"bare frame, meshes only:     {b,7:0.000} ms");
        Console.WriteLine($"bare frame, meshes + texts:  {bl,7:0.000} ms");
        // With 2.2 ms for the engine and 2.0 ms bare, the ratio is 1.100 and the overhead 10.0 %.
        Console.WriteLine($"ratio engine / bare with texts: {e / bl:0.000} (overhead {(e / bl - 1) * 100:0.0} %, goal under 10 %)");
        Console.WriteLine($"ratio engine / bare meshes only: {e / b:0.000}");
        return 0;
    }

    /// <summary>
    /// Average milliseconds a frame over one block; timing the whole block keeps the stopwatch's
    /// own cost out of the single frames.
    /// </summary>
    private static double Block(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerBlock; i++) frame();
        return sw.Elapsed.TotalMilliseconds / FramesPerBlock;
    }

    private static void Build(Mobrel.Engine.Scenes.SceneContext ctx)
    {
        var camera = ctx.Create("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 12, -22);
        camera.Transform.LookAt(new Vector3(0, 0, 4));
        var cam = camera.AddComponent<Mobrel.Engine.Rendering.Camera>();
        cam.BackgroundColor = new EngineColor(40 / 255f, 60 / 255f, 90 / 255f);
        var box = Primitives.Box();
        // The fixed seed gives the same heights, turns and colours on each run. They are drawn in
        // sequence from one generator, so adding or moving a call changes all that follow.
        var random = new Random(5);
        for (int i = 0; i < Meshes; i++)
        {
            var o = ctx.Create("Box " + i);
            // A grid of 25 columns and 20 rows: i = 0 stands at x = -12, z = -6 and i = 499 at x =
            // 12, z = 13.
            o.Transform.Position = new Vector3(i % 25 - 12, (float)random.NextDouble(), i / 25 - 6);
            o.Transform.LocalScale = new Vector3(0.6f);
            o.Transform.Rotate(0, random.Next(360), 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            // One material a box, each with its own colour, while the mesh is shared.
            r.Material = new Mobrel.Engine.Rendering.Material("Box") { Color = new EngineColor((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) };
        }
        var canvas = UIFactory.Canvas(ctx);
        for (int i = 0; i < Labels; i++)
        {
            var label = UIFactory.Label(canvas.Transform, "Label " + i, $"Label number {i}: score {i * 37}", 36f, EngineColor.White, TextAnchor.UpperLeft);
            // Two columns of 25 labels, 540 apart across and 70 apart down, measured from the
            // upper left corner: label 3 is at (560, -90).
            label.RectTransform.SetFixed(new Vector2(0, 1), new Vector2(520, 40), new Vector2(20 + (i % 2) * 540, -20 - (i / 2) * 70f));
            label.RectTransform.Pivot = new Vector2(0, 1);
        }
    }
}
