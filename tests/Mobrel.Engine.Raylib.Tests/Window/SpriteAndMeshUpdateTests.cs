/*
 * Checks that the window draws sprites and meshes as their data says, follows a mesh when its
 * vertices change, and gives up GPU copies once their owners are gone. The drawing tests open a 2D
 * scene, turn world points into screen points through the camera, and compare the pixels there
 * with expected colours. The last test compares resource counts before and after an object is
 * destroyed, so it depends on garbage collection and on no reference lingering in a stack frame.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SpriteAndMeshUpdateTests
{
    private readonly WindowFixture fixture;

    public SpriteAndMeshUpdateTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>Four texels: red top-left, green top-right, blue bottom-left, white bottom-right.</summary>
    private static Texture2D Quadrants()
    {
        // Without smoothing each texel stays a flat block of colour, so a sample inside one
        // quarter is not mixed with its neighbours.
        var t = new Texture2D(2, 2) { Smooth = false };
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Green);
        t.SetPixel(0, 1, Color.Blue);
        t.SetPixel(1, 1, Color.White);
        t.Apply();
        return t;
    }

    [WindowFact]
    public void ASpriteShowsItsRegionAtItsSizeAroundItsPivotTinted() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            var whole = ctx.Create("Whole").AddComponent<SpriteRenderer>();
            whole.Sprite = new Sprite(Quadrants(), "Quadrants", pixelsPerUnit: 2f);
            whole.Transform.Position = new Vector3(0, 1, 0);
            // The top-right texel only, pivot at its bottom-left corner, tinted half grey.
            var part = ctx.Create("Part").AddComponent<SpriteRenderer>();
            // Rect counts y from the bottom while SetPixel counts rows from the top, so y = 1 here
            // picks the upper row and x = 1 its green texel. One texel at 2 pixels per unit is 0.5
            // units wide.
            part.Sprite = new Sprite(Quadrants(), "Corner", pixelsPerUnit: 2f) { Rect = new RectF(1, 1, 1, 1), Pivot = Vector2.Zero };
            part.Color = new Color(0.5f, 0.5f, 0.5f);
            part.Transform.Position = new Vector3(-0.5f, -1.5f, 0);
        });

        Color At(float x, float y)
        {
            // The camera converts the point, so the samples hold for any window size.
            var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return rig.Pixel(s.X, s.Y);
        }
        // The whole sprite is 1 x 1 unit centred at (0, 1), top row up, not mirrored.
        ColorAssert.Near(Color.Red, At(-0.25f, 1.25f), where: "top left of the whole sprite");
        ColorAssert.Near(Color.Green, At(0.25f, 1.25f), where: "top right");
        ColorAssert.Near(Color.Blue, At(-0.25f, 0.75f), where: "bottom left");
        ColorAssert.Near(Color.White, At(0.25f, 0.75f), where: "bottom right");
        // The sprite's top edge is at y = 1.5, so this point lies just 0.1 above it.
        ColorAssert.Near(Color.Black, At(0, 1.6f), where: "above it");
        // The part is half a unit square from its pivot at (-0.5, -1.5).
        ColorAssert.Near(new Color(0, 0.5f, 0), At(-0.25f, -1.25f), where: "the tinted region");
        ColorAssert.Near(Color.Black, At(-0.75f, -1.25f), where: "left of the pivot");
    });

    [WindowFact]
    public void AMeshMarkedChangedIsDrawnAnew() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        var mesh = Primitives.Quad();
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            SceneBuilders.Shape(ctx, "Quad", mesh, Vector3.Zero, Vector3.One, SceneBuilders.Unlit(Color.Red));
        });
        // Both screen points are taken before the mesh moves and stay valid afterwards, because
        // the camera does not move. The quad reaches from -0.5 to 0.5, so -0.7 starts outside it.
        var left = cam.WorldToScreenPoint(new Vector3(-0.7f, 0, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        ColorAssert.Near(Color.Red, rig.Pixel(centre.X, centre.Y));
        ColorAssert.Near(Color.Black, rig.Pixel(left.X, left.Y));

        // Shifting by -0.7 makes the quad span -1.2 to -0.2 in x, which covers the left point and
        // uncovers the centre.
        mesh.Vertices = mesh.Vertices.Select(v => v - new Vector3(0.7f, 0, 0)).ToArray();
        // Called after the new vertices are in place and before the next frame, so that frame
        // draws the moved shape.
        mesh.Changed();
        rig.Frames(1);
        ColorAssert.Near(Color.Red, rig.Pixel(left.X, left.Y), where: "where the vertices moved");
        // The centre is 0.7 units from the left point, so 0.4 of that distance samples x = 0.28:
        // inside the old quad, outside the moved one.
        ColorAssert.Near(Color.Black, rig.Pixel(centre.X + 0.4f * (centre.X - left.X), centre.Y), where: "where they were");
    });

    [WindowFact]
    public void GpuCopiesOfTexturesAndMeshesThatAreGoneAreFreed() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        var gpu = fixture.Window.Gpu;
        // Leftovers have to go before the baseline is read; if they were freed later, the final
        // counts would fall below it.
        CollectGarbage(gpu);
        int textures = gpu.TextureCount, meshes = gpu.MeshCount;
        rig.Open(BuildTexturedQuad);
        Assert.Equal(textures + 1, gpu.TextureCount);
        Assert.Equal(meshes + 1, gpu.MeshCount);

        DestroyByName(rig, "Textured");
        // Frames run between the destroy and the collection so that the scene and the drawing code
        // can let go of the object first.
        rig.Frames(2);
        CollectGarbage(gpu);
        Assert.Equal(textures, gpu.TextureCount);
        Assert.Equal(meshes, gpu.MeshCount);
    });

    /// <summary>Collects what earlier tests left behind too, so counts compare like with like.</summary>
    private static void CollectGarbage(Mobrel.Engine.Raylib.Rendering.GpuResources gpu)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The first collection finds dead objects and queues their finalizers; this second one
        // reclaims what those finalizers still held. The sweep comes last because it can only free
        // GPU copies whose owners are already gone.
        GC.Collect();
        gpu.Sweep();
    }

    /// <summary>
    /// Inlining would put the object returned by Find into the test's own stack frame, where it
    /// could still count as reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyByName(WindowRig rig, string name) => rig.Engine.Destroy(rig.Engine.Find(name));

    // Built and destroyed apart so that no local of the test keeps the texture or mesh alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BuildTexturedQuad(SceneContext ctx)
    {
        SceneBuilders.Camera2D(ctx, 2f, Color.Black);
        var mat = SceneBuilders.Unlit(Color.White);
        mat.MainTexture = Quadrants();
        SceneBuilders.Shape(ctx, "Textured", Primitives.Quad(), Vector3.Zero, Vector3.One, mat);
    }
}
