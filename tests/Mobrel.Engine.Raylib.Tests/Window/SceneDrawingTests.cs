/*
 * Draws small scenes in a real window and compares single pixels with colours worked out by hand,
 * covering projection, blending, sub-meshes, texture updates, camera order, device backgrounds and
 * lighting. A test opens its scene through a WindowRig, whose first frame can be read at once;
 * later changes need rig.Frames before they can be seen. Sample points mostly come from
 * WorldToScreenPoint, which ties the drawn picture to the camera's own arithmetic. Screen y grows
 * upwards, whereas row 0 of a texture is its top row.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>
/// The collection hands the same window fixture to its test classes and keeps them from running in
/// parallel, which matters because GPU counts are compared before and after a step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests
{
    private readonly WindowFixture fixture;

    public SceneDrawingTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>
    /// Both projections are tried with the cube off centre in opposite directions, since a cube in
    /// the middle would look right even if the picture were flipped.
    /// </summary>
    [WindowTheory]
    [InlineData(false, -0.8f, 1.1f)]
    [InlineData(false, 0.9f, -0.4f)]
    [InlineData(true, -0.8f, 1.1f)]
    [InlineData(true, 0.9f, -0.4f)]
    public void ARedCubeIsDrawnWhereTheCameraProjectsIt(bool orthographic, float x, float y) => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        MeshRenderer cube = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, new Vector3(0, 1.2f, -6f), new Vector3(0, 0.3f, 0), Color.Black);
            cam.FieldOfView = 50f;
            cam.Orthographic = orthographic;
            cam.OrthographicSize = 3f;
            cube = SceneBuilders.Shape(ctx, "Cube", Primitives.Box(), new Vector3(x, y, 0.5f), new Vector3(0.5f), SceneBuilders.Unlit(Color.Red),
                Mobrel.Engine.Mathematics.MathUtil.Euler(new Vector3(0, 20, 0)));
        });

        var centre = cam.WorldToScreenPoint(cube.Transform.Position);
        // Each vertex goes through the cube's own transform and then the camera, so position, turn
        // and scale all count. The smallest and largest results form the box on the screen that
        // the cube may not leave.
        var corners = cube.Mesh!.Vertices.Select(v => cam.WorldToScreenPoint(cube.Transform.TransformPoint(v))).ToList();
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        const float margin = 3f;
        // A precondition of the samples below: they lie three pixels outside the cube's box and
        // must still be on the screen.
        Assert.True(minX > margin && maxX < rig.Width - margin && minY > margin && maxY < rig.Height - margin, "The cube must lie inside the view.");
        ColorAssert.Near(Color.Red, rig.Pixel(centre.X, centre.Y), where: "the projected centre");
        ColorAssert.Near(Color.Black, rig.Pixel(minX - margin, centre.Y), where: "left of the cube");
        ColorAssert.Near(Color.Black, rig.Pixel(maxX + margin, centre.Y), where: "right of the cube");
        ColorAssert.Near(Color.Black, rig.Pixel(centre.X, minY - margin), where: "below the cube");
        ColorAssert.Near(Color.Black, rig.Pixel(centre.X, maxY + margin), where: "above the cube");
        // Its mirror images across the screen stay empty: nothing is flipped.
        Assert.True(rig.Width - centre.X < minX - margin || rig.Width - centre.X > maxX + margin, "The mirrored point must lie off the cube.");
        // Without this the mirrored sample could land on the cube itself, and a correct picture
        // would fail the black check.
        Assert.True(rig.Height - centre.Y < minY - margin || rig.Height - centre.Y > maxY + margin, "The mirrored point must lie off the cube.");
        ColorAssert.Near(Color.Black, rig.Pixel(rig.Width - centre.X, centre.Y), where: "the point mirrored left to right");
        ColorAssert.Near(Color.Black, rig.Pixel(centre.X, rig.Height - centre.Y), where: "the point mirrored top to bottom");
        // The projected corner nearest the top of the screen is covered just inside.
        var top = corners.OrderByDescending(c => c.Y).First();
        // Since y grows upwards, subtracting the margin moves down from the corner into the cube.
        ColorAssert.Near(Color.Red, rig.Pixel(top.X, top.Y - margin), where: "just inside the top corner");
    });

    /// <summary>
    /// The half-transparent colours depend on the order of blending, so a wrong sort gives a
    /// different result and not just a different depth. Over white, far green then near red gives
    /// (0.75, 0.5, 0.25); the other way round it would be (0.5, 0.75, 0.25).
    /// </summary>
    [WindowFact]
    public void SeeThroughSurfacesBlendBackToFrontOverOpaqueOnes() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), Color.White).FieldOfView = 60f;
            // Created near first and opaque last, so only the sorting puts them in the right order.
            SceneBuilders.Shape(ctx, "Near red", Primitives.Quad(), new Vector3(0, 0, 3), new Vector3(4, 4, 1),
                SceneBuilders.Unlit(new Color(1, 0, 0, 0.5f), transparent: true), SceneBuilders.FacingBack);
            // Larger than the near quad because it is farther away and must still lie behind both
            // sample points.
            SceneBuilders.Shape(ctx, "Far green", Primitives.Quad(), new Vector3(0, 0, 5), new Vector3(8, 8, 1),
                SceneBuilders.Unlit(new Color(0, 1, 0, 0.5f), transparent: true), SceneBuilders.FacingBack);
            // An opaque blue wall on the camera's right (world -X), behind both.
            SceneBuilders.Shape(ctx, "Blue wall", Primitives.Quad(), new Vector3(-5, 0, 8), new Vector3(10, 20, 1),
                SceneBuilders.Unlit(Color.Blue), SceneBuilders.FacingBack);
        });

        float y = rig.Height / 2f;
        // White, then green at half, then red at half.
        ColorAssert.Near(new Color(0.75f, 0.5f, 0.25f), rig.Pixel(rig.Width * 0.4f, y), 0.04f, "over the background");
        // The wall spans world x -10 to 0, so it begins at the middle of the screen and covers the
        // sample at 0.6 but not the one at 0.4. Blue (0, 0, 1) becomes (0, 0.5, 0.5) under green,
        // then (0.5, 0.25, 0.25) under red.
        ColorAssert.Near(new Color(0.5f, 0.25f, 0.25f), rig.Pixel(rig.Width * 0.6f, y), 0.04f, "over the blue wall");
    });

    /// <summary>
    /// Three sub-meshes are given only two materials, which covers both the matching of slot to
    /// sub-mesh and the case where the slots run out.
    /// </summary>
    [WindowFact]
    public void EachSubMeshIsDrawnWithTheMaterialInItsSlot() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            var mesh = new Mesh
            {
                Vertices = new[]
                {
                    new Vector3(-1, -1, 0), new Vector3(0, -1, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 0),
                    new Vector3(0, -1, 0), new Vector3(1, -1, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0),
                    new Vector3(-1, 0.2f, 0), new Vector3(1, 0.2f, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0),
                },
            };
            // Each sub-mesh has four vertices of its own: 0 to 3 form the lower left square, 4 to
            // 7 the lower right one and 8 to 11 the strip on top. The triangles run
            // counter-clockwise with x to the right and y up, and the three must agree to face the
            // same way.
            mesh.SetTriangles(new[] { 0, 1, 3, 0, 3, 2 }, 0);
            mesh.SetTriangles(new[] { 4, 5, 7, 4, 7, 6 }, 1);
            mesh.SetTriangles(new[] { 8, 9, 11, 8, 11, 10 }, 2);
            var mr = SceneBuilders.Shape(ctx, "Slots", mesh, Vector3.Zero, Vector3.One, SceneBuilders.Unlit(Color.Red));
            // Replaces the single material given to Shape, leaving slots 0 and 1 for sub-meshes 0,
            // 1 and 2.
            mr.Materials = new[] { SceneBuilders.Unlit(Color.Red), SceneBuilders.Unlit(Color.Green) };
        });

        Vector2 At(float x, float y)
        {
            var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return new Vector2(s.X, s.Y);
        }
        var left = At(-0.5f, -0.5f);
        var right = At(0.5f, -0.5f);
        var top = At(0f, 0.6f);
        ColorAssert.Near(Color.Red, rig.Pixel(left.X, left.Y), where: "sub-mesh 0");
        ColorAssert.Near(Color.Green, rig.Pixel(right.X, right.Y), where: "sub-mesh 1");
        // A sub-mesh beyond the last slot takes the last material.
        ColorAssert.Near(Color.Green, rig.Pixel(top.X, top.Y), where: "sub-mesh 2");
    });

    /// <summary>
    /// Tells a partial upload from a whole one by changing a texel outside the marked rectangle: it
    /// must stay old on the screen until a whole Apply sends it.
    /// </summary>
    [WindowFact]
    public void APartOfATextureMarkedChangedIsRefreshedInPlaceAndTheRestKept() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        // Smoothing is off so that a sample shows one texel's colour, with nothing mixed in from
        // its neighbours.
        var texture = new Texture2D(4, 4) { Smooth = false };
        texture.Fill(Color.Blue);
        texture.Apply();
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            var mat = SceneBuilders.Unlit(Color.White);
            mat.MainTexture = texture;
            SceneBuilders.Shape(ctx, "Picture", Primitives.Quad(), Vector3.Zero, new Vector3(3, 3, 1), mat);
        });
        // Quarter points of the picture: the top-left texel block and the bottom-right one.
        var topLeft = cam.WorldToScreenPoint(new Vector3(-1.1f, 1.1f, 0));
        // The picture is 3 units wide with 4 texels, 0.75 each, so x 1.1 is (1.1 + 1.5) / 0.75 =
        // 3.47 texels in. That is column 3, and by the same sum row 3: exactly the texel changed
        // below without being marked.
        var bottomRight = cam.WorldToScreenPoint(new Vector3(1.1f, -1.1f, 0));
        // Kept to show later that the partial change updated the existing GPU texture and did not
        // replace it with a new one.
        var handle = texture.NativeHandle;

        // Paint the top-left 2 x 2 texels red but mark only that rectangle: it must show, the rest must not change.
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) texture.SetPixel(x, y, Color.Red);
        texture.SetPixel(3, 3, Color.Green); // changed in memory, not marked: stays blue on screen
        texture.Apply(0, 0, 2, 2);
        rig.Frames(1);
        ColorAssert.Near(Color.Red, rig.Pixel(topLeft.X, topLeft.Y), where: "the marked part");
        ColorAssert.Near(Color.Blue, rig.Pixel(bottomRight.X, bottomRight.Y), where: "outside the marked part");
        Assert.Same(handle, texture.NativeHandle);

        // A whole change after that goes up whole.
        texture.Apply();
        // Texel (3, 3) has been green in memory since before the partial Apply; only now does it
        // reach the screen.
        rig.Frames(1);
        ColorAssert.Near(Color.Green, rig.Pixel(bottomRight.X, bottomRight.Y), where: "after a whole Apply");
    });

    /// <summary>
    /// Follows one texture through its life on the GPU: first upload, refresh after Apply, and
    /// removal by Release. The count of GPU textures shows whether a copy was reused or dropped,
    /// which the pixels alone cannot.
    /// </summary>
    [WindowFact]
    public void TexturesShowTopRowUpAndFollowApplyAndRelease() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        var texture = new Texture2D(2, 2) { Smooth = false };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        texture.SetPixel(1, 1, Color.Blue);
        texture.Apply();
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            var mat = SceneBuilders.Unlit(Color.White);
            mat.MainTexture = texture;
            SceneBuilders.Shape(ctx, "Picture", Primitives.Quad(), Vector3.Zero, new Vector3(3, 3, 1), mat);
        });
        var upper = cam.WorldToScreenPoint(new Vector3(0, 0.7f, 0));
        var lower = cam.WorldToScreenPoint(new Vector3(0, -0.7f, 0));
        ColorAssert.Near(Color.Red, rig.Pixel(upper.X, upper.Y), where: "upper half (the top row)");
        ColorAssert.Near(Color.Blue, rig.Pixel(lower.X, lower.Y), where: "lower half");
        // Taken after the first frame, so the picture's own copy is included; the refresh must
        // keep this number and Release must lower it by one.
        int uploaded = fixture.Window.Gpu.TextureCount;

        texture.Fill(Color.Green);
        texture.Apply();
        rig.Frames(1);
        ColorAssert.Near(Color.Green, rig.Pixel(upper.X, upper.Y), where: "after Apply");
        Assert.Equal(uploaded, fixture.Window.Gpu.TextureCount);

        texture.Release();
        // Checked before the next frame is drawn, so the copy has to go during the Release call
        // itself.
        Assert.Equal(uploaded - 1, fixture.Window.Gpu.TextureCount);
        rig.Frames(1);
        ColorAssert.Near(Color.White, rig.Pixel(upper.X, upper.Y), where: "after Release (material colour only)");
    });

    /// <summary>
    /// Two of the cameras have an empty culling mask and contribute only their clear colour, so
    /// each region of the screen shows which camera cleared it last.
    /// </summary>
    [WindowFact]
    public void CamerasDrawInDepthOrderWithTheirViewportsAndClears() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        rig.Open(ctx =>
        {
            // Made in the wrong order on purpose.
            var overlay = SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), Color.Black, "Overlay");
            overlay.Depth = 2;
            // Black is this camera's colour, so if it cleared more than depth, the blue and green
            // below it would be lost.
            overlay.Clear = CameraClear.DepthOnly;
            // Bit 8 matches the marker's layer 8. The other cameras have a mask of 0, so red in
            // the centre can only come from the overlay.
            overlay.CullingMask = 1 << 8;
            var half = SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), Color.Green, "Right half");
            half.Depth = 1;
            // The rectangle is in fractions of the screen: x from 0.5 to 1 at full height. The
            // clear has to stay within it, or the left edge would turn green as well.
            half.Rect = new RectF(0.5f, 0, 0.5f, 1);
            half.CullingMask = 0;
            var main = SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), Color.Blue, "Main");
            // Depth is left at its default, which must sort before 1; drawn later, this
            // full-screen clear would cover the green half.
            main.CullingMask = 0;
            var marker = SceneBuilders.Shape(ctx, "Marker", Primitives.Quad(), new Vector3(0, 0, 5), new Vector3(1, 1, 1),
                SceneBuilders.Unlit(Color.Red), SceneBuilders.FacingBack);
            marker.SceneObject.Layer = 8;
        });

        ColorAssert.Near(Color.Blue, rig.Pixel(rig.Width * 0.1f, rig.Height * 0.5f), where: "left edge");
        ColorAssert.Near(Color.Green, rig.Pixel(rig.Width * 0.9f, rig.Height * 0.5f), where: "right edge");
        // The overlay keeps both colours and adds its own content in the middle.
        ColorAssert.Near(Color.Red, rig.Pixel(rig.Width * 0.5f, rig.Height * 0.5f), where: "centre");
    });

    /// <summary>
    /// Checks three layers from back to front: the feed picture, the background's own renderers,
    /// then the scene's content. Content wins over the room's wall even where it is farther away,
    /// so the two cannot share one depth test.
    /// </summary>
    [WindowFact]
    public void TheDeviceBackgroundComesFromTheEngineServiceBehindAllContent() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        var feed = new Texture2D(1, 2) { Smooth = false };
        feed.SetPixel(0, 0, Color.Yellow);
        feed.SetPixel(0, 1, new Color(1, 0, 1));
        feed.Apply();
        // The wall is made through the engine and not in the scene callback; it is handed to the
        // camera as part of the background's Renderers.
        var room = rig.Engine.CreateTemplate("Room wall");
        room.Transform.Position = new Vector3(0.5f, 0, 3);
        room.Transform.LocalRotation = SceneBuilders.FacingBack;
        var wall = room.AddComponent<MeshRenderer>();
        wall.Mesh = Primitives.Quad();
        wall.Material = SceneBuilders.Unlit(Color.Green);
        var background = new FixedBackground(new CameraBackground { Picture = feed, Renderers = new Renderer[] { wall } });
        // Set before the scene opens, so that its first frame already asks for this background.
        rig.Engine.SetService<ICameraBackground>(background);
        Camera cam = null!;
        MeshRenderer content = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), Color.Black);
            cam.Clear = CameraClear.DeviceBackground;
            // Behind the room's wall, yet drawn over it as content over a camera feed.
            content = SceneBuilders.Shape(ctx, "Content", Primitives.Quad(), new Vector3(0.5f, 0, 6), new Vector3(1, 1, 1),
                SceneBuilders.Unlit(Color.Red), SceneBuilders.FacingBack);
        });

        ColorAssert.Near(Color.Yellow, rig.Pixel(rig.Width * 0.9f, rig.Height * 0.9f), where: "upper part: the picture's top row");
        ColorAssert.Near(new Color(1, 0, 1), rig.Pixel(rig.Width * 0.9f, rig.Height * 0.1f), where: "lower part");
        // The wall reaches x 1 at depth 3. Content reaches x 1 at depth 6, which projects to x 0.5
        // on the wall, so a point at 0.9 shows the wall with no content over it.
        var wallEdge = cam.WorldToScreenPoint(new Vector3(0.9f, 0, 3));
        ColorAssert.Near(Color.Green, rig.Pixel(wallEdge.X, wallEdge.Y), where: "the room's wall");
        var c = cam.WorldToScreenPoint(content.Transform.Position);
        ColorAssert.Near(Color.Red, rig.Pixel(c.X, c.Y), where: "content behind the wall");
        Assert.Contains(cam, background.AskedFor);

        // A service that answers null differs from having a picture: the camera must then clear
        // with its own colour and not keep the old feed.
        rig.Engine.SetService<ICameraBackground>(new FixedBackground(null));
        rig.Frames(1);
        ColorAssert.Near(Color.Black, rig.Pixel(rig.Width * 0.9f, rig.Height * 0.9f), where: "no background: the camera colour");
    });

    /// <summary>
    /// Compares two faces of one white box, so a difference in brightness comes from their
    /// direction and not from the material. No exact shade is expected, only that the top is
    /// clearly brighter and the front is not dark.
    /// </summary>
    [WindowFact]
    public void LitSurfacesAreShadedByTheirFacing() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, new Vector3(0, 3, -4), Vector3.Zero, Color.Black);
            SceneBuilders.Shape(ctx, "Box", Primitives.Box(), Vector3.Zero, new Vector3(2), new Material("Lit") { Color = Color.White });
        });
        // The box spans -1 to 1, so y 1 lies on its top and z -1 on its front. The camera above
        // and before it sees both points.
        var topFace = cam.WorldToScreenPoint(new Vector3(0, 1, 0.3f));
        var frontFace = cam.WorldToScreenPoint(new Vector3(0, -0.3f, -1));
        var top = rig.Pixel(topFace.X, topFace.Y);
        var front = rig.Pixel(frontFace.X, frontFace.Y);
        Assert.True(top.R > front.R + 0.1f, $"The face towards the light ({ColorAssert.Fmt(top)}) should be brighter than the front ({ColorAssert.Fmt(front)}).");
        Assert.True(front.R > 0.2f, "The front still gets ambient light.");
    });

    /// <summary>
    /// Gives the same answer for any camera, null meaning no background, and records who asked so
    /// that a test can tell the renderer passed on the right camera.
    /// </summary>
    private sealed class FixedBackground : ICameraBackground
    {
        private readonly CameraBackground? background;

        public FixedBackground(CameraBackground? background) => this.background = background;

        /// <summary>
        /// Grows by one entry for each request, so a camera drawn in several frames may appear more
        /// than once; check for membership, not for a count.
        /// </summary>
        public List<Camera> AskedFor { get; } = new();

        public CameraBackground? GetBackground(Camera camera)
        {
            AskedFor.Add(camera);
            return background;
        }
    }
}
