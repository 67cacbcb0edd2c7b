/*
 * Draws an opaque and a half-transparent quad, runs the pipeline warm-up until it reports being
 * finished, then draws one more frame and checks it. The texture and mesh counts are taken once
 * the scene is open and before the warm-up, so a copy it left behind would show as a difference.
 * The colours are read from the frame drawn after the warm-up, so blending state it had changed
 * would show there.
 */
using System.Numerics;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Rendering;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>The off-screen warm-up of the driver leaves nothing behind: no GPU copies, no changed drawing state.</summary>
[Collection(WindowCollection.Name)]
public sealed class PipelineWarmupTests
{
    private readonly WindowFixture fixture;

    public PipelineWarmupTests(WindowFixture fixture) => this.fixture = fixture;

    [WindowFact]
    public void TheWarmupEndsWithoutCopiesLeftAndSolidAndSeeThroughSurfacesDrawAsBefore() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        var gpu = fixture.Window.Gpu;
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            SceneBuilders.Shape(ctx, "Solid", Primitives.Quad(), new Vector3(0, 0, 0), new Vector3(1, 1, 1), SceneBuilders.Unlit(Color.Red));
            var glass = SceneBuilders.Unlit(new Color(0, 0, 1, 0.5f), transparent: true);
            SceneBuilders.Shape(ctx, "Glass", Primitives.Quad(), new Vector3(0.5f, 0, 1), new Vector3(1, 1, 1), glass);
        });
        int textures = gpu.TextureCount, meshes = gpu.MeshCount;

        var warmup = new PipelineWarmup(fixture.Window.Materials);
        // Allows at most Steps + 1 calls, so a warm-up that does not finish fails the assertion
        // below instead of looping for ever.
        for (int i = 0; i <= PipelineWarmup.Steps && !warmup.Finished; i++) warmup.Frame();
        rig.Frames(1);

        Assert.True(warmup.Finished);
        Assert.Equal(textures, gpu.TextureCount);
        Assert.Equal(meshes, gpu.MeshCount);
        Point(-0.25f, new Color(1, 0, 0), "the solid quad alone");
        // The glass spans x 0 to 1 and the solid quad -0.5 to 0.5, so both cover 0.25: half of (0,
        // 0, 1) over half of (1, 0, 0) gives (0.5, 0, 0.5).
        Point(0.25f, new Color(0.5f, 0, 0.5f), "the see-through quad blended over the solid one");
        Point(0.75f, new Color(0, 0, 0.5f), "the see-through quad over the background");

        void Point(float x, Color expected, string where)
        {
            var s = cam.WorldToScreenPoint(new Vector3(x, 0, 0));
            ColorAssert.Near(expected, rig.Pixel(s.X, s.Y), tolerance: 0.06f, where: where);
        }
    });
}
