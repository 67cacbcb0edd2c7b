using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Platform.Device;
using Mobrel.Platform.Paint;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.World;
using Mobrel.TestSupport.Memory;
using Mobrel.TestSupport.Window;

namespace Mobrel.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RoomWindowTests
{
    private readonly WindowFixture fixture;

    public RoomWindowTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>
    /// Returns nothing, so tests find the parts again through the engine. The MainCamera tag is
    /// there for FindMainCamera.
    /// </summary>
    private static void SessionScene(SceneContext ctx)
    {
        ctx.Create("AR Session").AddComponent<ArSession>();
        var rigObj = ctx.Create("Camera Rig");
        var camObj = ctx.Create("AR Camera", rigObj.Transform);
        camObj.Tag = "MainCamera";
        var camera = camObj.AddComponent<Camera>();
        var rig = rigObj.AddComponent<ArCameraRig>();
        rig.Camera = camera;
        rigObj.AddComponent<ArRaycaster>();
        rigObj.AddComponent<ArPlaneManager>();
        rigObj.AddComponent<ArTrackedImageManager>();
    }

    /// <summary>
    /// The material is unlit, so the room's light does not tint the cube and its pixel can be
    /// compared with the colour given here.
    /// </summary>
    private static SceneObject Cube(SceneContext ctx, Vector3 at, float size, Color color)
    {
        var o = ctx.Create("Content Cube");
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Material = new Material("Cube") { Color = color, Unlit = true };
        return o;
    }

    /// <summary>
    /// Sums the differences of the three channels, leaving alpha out. For example (0.1, 0.2, 0.9)
    /// against (0.15, 0.2, 0.85) gives 0.1, which passes a limit of 0.15.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [WindowFact]
    public void The_AR_camera_shows_the_room_behind_the_content() => fixture.Run(() =>
    {
        // The HUD is switched off so that it cannot cover a pixel that is read.
        using var rig = new RoomWindowRig(fixture.Window, s => s.ShowHud = false);
        // A cube standing on the floor behind the table: the room never hides content, as a camera picture would not.
        rig.Open(ctx =>
        {
            SessionScene(ctx);
            Cube(ctx, new Vector3(0, 0.3f, 1.6f), 0.3f, new Color(0.1f, 0.2f, 0.9f));
        });
        rig.World.Rig.LookAt(new Vector3(0, 1.4f, -1.6f), new Vector3(0, 0.5f, 1.6f));
        rig.Frames(3);
        rig.Save("room");

        var cam = rig.Engine.FindMainCamera<Camera>()!;
        Assert.Equal(CameraClear.DeviceBackground, cam.Clear);
        // The same point as the cube's centre above; the two must be changed together.
        var cubeOnScreen = cam.WorldToScreenPoint(new Vector3(0, 0.3f, 1.6f));
        Assert.True(Distance(new Color(0.1f, 0.2f, 0.9f), rig.Pixel(cubeOnScreen.X, cubeOnScreen.Y)) < 0.15f, "the cube shows over the table in front of it");
        // Floor boards below the table: warm wood, not the camera's background colour.
        var floor = cam.WorldToScreenPoint(new Vector3(0.9f, 0, -0.5f));
        var wood = rig.Pixel(floor.X, floor.Y);
        Assert.True(wood.R > wood.B + 0.1f, $"floor looks like wood, was {wood}");
        // A page on the table shows its white paper.
        var page = cam.WorldToScreenPoint(rig.World.Pages[0].PointAt(0.5f, 0.15f));
        var paper = rig.Pixel(page.X, page.Y);
        Assert.True(paper.R > 0.7f && paper.G > 0.7f && paper.B > 0.6f, $"the page is paper-white, was {paper}");

        // Round the room: the window (west, on the right of a camera facing north), the sofa, the picture.
        rig.World.Rig.LookAt(new Vector3(0.5f, 1.4f, -0.5f), new Vector3(-2.5f, 1.3f, -0.2f));
        rig.Frames(1);
        rig.Save("room-window");
        // Lies 1 cm inside x = -2.5, the wall plane the camera is aimed at.
        var glass = cam.WorldToScreenPoint(new Vector3(-2.49f, 1.8f, -0.6f));
        var sky = rig.Pixel(glass.X, glass.Y);
        Assert.True(sky.B > sky.R, $"the window shows the sky, was {sky}");
        // The sofa and the picture are only saved, with no colour checked.
        rig.World.Rig.LookAt(new Vector3(-0.8f, 1.4f, -1.0f), new Vector3(2.2f, 0.4f, 0.2f));
        rig.Frames(1);
        rig.Save("room-sofa");
        rig.World.Rig.LookAt(new Vector3(0.3f, 1.4f, 0.0f), new Vector3(0f, 1.1f, -3f));
        rig.Frames(1);
        rig.Save("room-picture");
    });

    /// <summary>
    /// Compares one floor point before and after a plane is drawn over it, from exactly the same
    /// camera pose.
    /// </summary>
    [WindowFact]
    public void Planes_being_discovered_are_drawn_as_a_soft_grid_over_the_floor() => fixture.Run(() =>
    {
        using var rig = new RoomWindowRig(fixture.Window);
        rig.Open(SessionScene);
        rig.World.Rig.Set(new Vector3(0.6f, 1.4f, -1.8f), 20, 48);
        // With the frame drawn by Open this is 63 frames, or 1.05 s. The first colour must be read
        // before a grid covers the spot, or both readings would contain it.
        rig.Frames(62);
        var cam = rig.Engine.FindMainCamera<Camera>()!;
        // The view ray meets the floor at t = height / sin(pitch): from 1.4 m at 48 degrees that
        // is about 1.88 m along the ray, or 1.26 m ahead on the floor.
        var spot = cam.WorldToScreenPoint(Support.TestDevice.FloorUnderCentre(rig.World.Rig.Position, rig.World.Rig.Yaw, rig.World.Rig.Pitch));
        var before = rig.Pixel(spot.X, spot.Y);
        rig.Frames(25);
        rig.Save("planes-discovered-early");
        // Turn slowly so the plane grows.
        for (int i = 0; i < 50; i++)
        {
            // Fifty turns of -0.8 degrees take the yaw from 20 to -20.
            rig.World.Rig.Turn(-0.8f, 0);
            rig.Frames(1);
        }
        rig.Save("planes-discovered");
        var planes = rig.Engine.FindObjectOfType<ArPlaneManager>()!;
        Assert.NotEmpty(planes.Planes);

        // Puts back the first pose, because spot is a screen position and shows the same piece of
        // floor only from there.
        rig.World.Rig.Set(new Vector3(0.6f, 1.4f, -1.8f), 20, 48);
        rig.Frames(1);
        var after = rig.Pixel(spot.X, spot.Y);
        // The see-through grid lightens the floor under it.
        Assert.True(after.R + after.G + after.B > before.R + before.G + before.B + 0.05f, $"before {before}, after {after}");
    });

    /// <summary>
    /// Paints through pointer input, then leaves paint mode and looks for the colour on the page in
    /// the room, so it covers the whole way from the drag to the drawn table.
    /// </summary>
    [WindowFact]
    public void A_page_coloured_in_paint_mode_is_seen_coloured_on_the_table() => fixture.Run(() =>
    {
        using var rig = new RoomWindowRig(fixture.Window);
        rig.Open(SessionScene);
        var page = rig.World.Pages[0];
        rig.World.Paint.Open(page);
        // The check at the end expects red, so it depends on the first crayon being red.
        rig.World.Paint.CrayonIndex = 0;
        rig.World.Paint.SizeIndex = 2;
        // Colour the middle of the page in strokes, as a child would, through the pointer.
        var pageRect = PageRectOnScreen(rig);
        // Six strokes run from v = 0.38 to 0.63. The pixel checked later is at v = 0.5, between
        // the strokes at 0.48 and 0.53, so the crayon must be wide enough to close that gap.
        for (int row = 0; row < 6; row++)
        {
            float v = 0.38f + row * 0.05f;
            // On the page v runs down from the top, while screen y runs up from the bottom, hence
            // 1 - v: a stroke at v = 0.38 lies at 0.62 of the page's height on screen.
            var from = new Vector2(pageRect.X + pageRect.W * 0.2f, pageRect.Y + pageRect.H * (1 - v));
            var to = new Vector2(pageRect.X + pageRect.W * 0.8f, pageRect.Y + pageRect.H * (1 - v));
            rig.Input.Drag(from, to, 8);
        }
        rig.Frames(2);
        // The drags were all scripted before a frame ran, so these frames must be enough to play
        // them before paint mode is closed.
        rig.Frames(60);
        rig.Save("paint-mode");
        rig.World.Paint.Close();

        rig.World.Rig.LookAt(new Vector3(page.Center.X, 1.35f, page.Center.Z - 0.55f), page.Center);
        rig.Frames(3);
        rig.Save("page-coloured-on-table");

        var cam = rig.Engine.FindMainCamera<Camera>()!;
        var middle = cam.WorldToScreenPoint(page.PointAt(0.5f, 0.5f));
        var c = rig.Pixel(middle.X, middle.Y);
        Assert.True(c.R > 0.5f && c.G < 0.45f && c.B < 0.45f, $"the painted middle of the page is red on the table, was {c}");
    });

    [WindowFact]
    public void Strokes_of_changing_size_in_paint_mode_show_and_go_up_to_the_window_without_garbage() => fixture.Run(() =>
    {
        using var rig = new RoomWindowRig(fixture.Window, s => s.ShowHud = false);
        rig.Open(SessionScene);
        var page = rig.World.Pages[0];
        rig.World.Paint.Open(page);
        // The first strokes make the upload's room; the ones after it, thinner and thicker, reuse it. Meanwhile the
        // session starts up: tracking initialises for a second, then the surfaces in view become planes over a few
        // frames; and the room's pictures, first drawn in these frames, get their mipmaps on a worker, late on a busy
        // machine. That is start-up work, not the painting's, so the strokes go on until tracking is normal, the
        // planes have stopped changing for twice the frames a surface takes to map, and the mipmaps are up.
        var planes = rig.Engine.FindObjectOfType<ArPlaneManager>()!;
        int lastPlaneChange = 0, frame = 0;
        planes.PlanesChanged += _ => lastPlaneChange = frame;
        bool Settled() => rig.World.Tracking.Quality == TrackingQuality.Normal && planes.PlaneCount > 0
            && frame - lastPlaneChange > 2 * PlaneDiscovery.FramesToMap && fixture.Window.MipmapsPending == 0;
        var settle = System.Diagnostics.Stopwatch.StartNew();
        for (; frame < 10 || (!Settled() && settle.Elapsed < TimeSpan.FromSeconds(30)); frame++)
        {
            float x = 0.1f + frame % 10 * 0.01f;
            PagePainter.Stroke(page, new Vector2(x, 0.1f), new Vector2(x + 0.01f, 0.11f), Color.Green, 0.02f);
            rig.Frames(1);
        }
        Assert.True(Settled(), $"settled after {frame} frames: tracking {rig.World.Tracking.Quality}, {planes.PlaneCount} planes, last changed at frame {lastPlaneChange}, {fixture.Window.MipmapsPending} mipmaps pending");

        rig.Host.KeepFrames = false;
        // What each frame allocated and the log lines written meanwhile, for the failure to say where (both read
        // without allocating).
        var byFrame = new long[30];
        using var trace = new AllocationTrace();
        trace.Start();
        long linesBefore = rig.Log.Total;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < byFrame.Length; i++)
        {
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            var from = new Vector2(0.2f + i * 0.015f, 0.3f + 0.1f * MathF.Sin(i * 0.4f));
            PagePainter.Stroke(page, from, from + new Vector2(0.01f, 0.008f), Color.Green, 0.005f + i % 5 * 0.006f);
            rig.Frames(1);
            byFrame[i] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        trace.Stop();
        int linesWritten = (int)(rig.Log.Total - linesBefore);
        rig.Host.KeepFrames = true;

        // The last stroke, laid now, shows where it was laid.
        PagePainter.Stroke(page, new Vector2(0.45f, 0.6f), new Vector2(0.55f, 0.6f), Color.Red, 0.03f);
        rig.Frames(1);
        var pageRect = PageRectOnScreen(rig);
        var c = rig.Pixel(pageRect.X + pageRect.W * 0.5f, pageRect.Y + pageRect.H * (1 - 0.6f));
        Assert.True(c.R > 0.5f && c.G < 0.45f && c.B < 0.45f, $"the last stroke is red on screen, was {c}");
        Assert.True(allocated == 0, $"{allocated} bytes allocated; by frame: {string.Join(", ", byFrame)}; {(allocated == 0 ? "" : trace.Describe())}\n{linesWritten} log lines meanwhile:\n"
            + string.Join("\n", rig.Log.Messages.Skip(rig.Log.Messages.Count - (int)(rig.Log.Total - linesBefore)).Take(Math.Min(linesWritten, 20))));
    });

    // Paint mode lays the page out the same way every frame; recompute it here from the screen and the page.
    private static (float X, float Y, float W, float H) PageRectOnScreen(RoomWindowRig rig)
    {
        // A page must be open in paint mode, or Page is null here.
        var tex = rig.World.Paint.Page!.Texture;
        float sw = rig.Engine.Screen.Width, sh = rig.Engine.Screen.Height;
        float aspect = tex.Width / (float)tex.Height;
        // The page may use the middle 90% of the width and 72% of the height, starting 20% up from
        // the bottom. These shares must match paint mode's own layout, or drags and readings miss
        // the page.
        float ax = 0.05f * sw, ay = 0.2f * sh, aw = 0.9f * sw, ah = 0.72f * sh;
        // Fits the width first, then the height if the page is too tall, and centres what is left.
        // On a 1000 by 1000 screen with aspect 0.7, a width of 900 needs a height of 1286, more
        // than 720, so the page becomes 504 by 720 at (248, 200).
        float w = aw, h = w / aspect;
        if (h > ah)
        {
            h = ah;
            w = h * aspect;
        }
        return (ax + (aw - w) / 2, ay + (ah - h) / 2, w, h);
    }
}
