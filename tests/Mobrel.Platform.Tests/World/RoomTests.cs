/*
 * Checks the simulated room shown behind the AR camera and the printed pages that lie in it. The
 * tests of visibility, light and page content go through a whole engine and world from TestDevice,
 * with the settings changed as the case needs. The tests of box winding and page geometry build a
 * MeshBuilder or a PrintedPage directly and need no engine. Together they hold the room to being
 * seen by AR cameras while staying out of scene searches and physics.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;
using Mobrel.Platform.Tests.Support;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Tests.World;

public class RoomTests
{
    [Fact]
    public void The_room_is_the_background_of_AR_cameras_only_and_nothing_in_it_meets_the_module()
    {
        var (engine, world, _) = TestDevice.Create(s => s.BuildRoom = true);
        var other = engine.CreateObject("Menu Camera").AddComponent<Camera>();
        // The same clear mode as the AR camera's, so the null below shows that asking for the
        // device background is not enough to be given the room.
        other.Clear = CameraClear.DeviceBackground;
        var background = engine.GetService<ICameraBackground>();
        Assert.Null(background.GetBackground(other));

        var scene = TestDevice.LoadSessionScene(engine);
        var room = world.RoomView!;

        Assert.Equal(CameraClear.DeviceBackground, scene.Camera.Clear);
        var bg = background.GetBackground(scene.Camera);
        Assert.NotNull(bg);
        Assert.Same(room.Renderers, bg!.Renderers);
        Assert.Contains(room.Renderers, r => r.SceneObject.Name == "Room Floor");
        Assert.Contains(room.Renderers, r => r.SceneObject.Name == "Printed Page fishpage");
        // Outside every scene: no search finds the room, no ray hits it.
        Assert.Null(room.Root.Scene);
        Assert.Null(engine.Find("Room Floor"));
        Assert.Empty(room.Root.GetComponentsInChildren<Collider>(includeInactive: true));
        // Straight down from 1.4 m, with no limit on length and on all layers, so that a miss
        // cannot be put down to a short ray or a layer mask.
        var down = new Ray(new Vector3(0, 1.4f, -1f), -Vector3.UnitY);
        Assert.False(engine.Physics.Raycast(down, out _, float.PositiveInfinity, Layers.AllLayers));
    }

    [Fact]
    public void Too_little_light_darkens_the_room_and_light_brings_it_back()
    {
        var (engine, world, _) = TestDevice.Create(s => s.BuildRoom = true);
        TestDevice.LoadSessionScene(engine);
        // The material is fetched once and read again after each change, so the room has to
        // recolour this same object; swapping in another material would leave these checks looking
        // at the old one.
        var floor = world.RoomView!.Renderers.OfType<MeshRenderer>().First(r => r.SceneObject.Name == "Room Floor").Material!;

        world.SetFault(DeviceFault.InsufficientLight, true);
        // The fault shows in the room only as the engine steps, so a step comes between setting it
        // and reading the colour.
        engine.Step(TestDevice.Dt);
        Assert.True(floor.Color.R < 0.5f);

        world.SetFault(DeviceFault.InsufficientLight, false);
        engine.Step(TestDevice.Dt);
        Assert.Equal(Color.White, floor.Color);
    }

    [Fact]
    public void Box_faces_of_the_room_face_outwards()
    {
        // Back faces are culled when drawing: a face wound the wrong way would vanish.
        var mb = new Mobrel.Platform.Visuals.MeshBuilder((_, _) => Color.White);
        // The box surrounds the origin, which lets the loop below use a triangle's own centre as
        // its outward direction. The grid lies apart from it at height 5.
        mb.Box(new Vector3(-1, -2, -3), new Vector3(1, 2, 3), bottom: true);
        mb.HorizontalGrid(new Vector2(-1, -1), new Vector2(1, 1), 5f, 0.5f, new Vector2(1, 1));
        var mesh = mb.Build("test");
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            var b = mesh.Vertices[tris[i + 1]];
            var c = mesh.Vertices[tris[i + 2]];
            // The normal that the winding order implies, independent of the normals stored in the
            // mesh.
            var n = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            // Only the grid lies above 4.9, as the box ends at 2, and it must face up. For a box
            // face the centre will do: on the top face it has y = 2 and the normal points along
            // +Y, so the dot product is positive.
            var outward = centre.Y > 4.9f ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(n, outward) > 0, $"triangle {i / 3} at {centre} faces inwards");
            // The stored normal, used for shading, must agree with the winding to within about 2.6
            // degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(n), mesh.Normals[tris[i]]) > 0.999f);
        }
    }

    [Fact]
    public void Pages_come_from_the_generated_content_when_it_is_there()
    {
        // A fresh name for each run, so that runs side by side do not write into or delete each
        // other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "mobrel-platform-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "pages"));
        try
        {
            var picture = new Texture2D(62, 88);
            picture.Fill(new Color(0.2f, 0.6f, 0.3f));
            File.WriteAllBytes(Path.Combine(folder, "pages", "fishpage.png"), ImageCodec.EncodePng(picture));
            // The name is right but the bytes are no image: the page must fall back to a drawn one
            // and the log must say why, without spoiling the good page beside it.
            File.WriteAllText(Path.Combine(folder, "pages", "housepage.png"), "not a picture");

            var (engine, world, log) = TestDevice.Create(s => s.ContentFolder = folder);

            var fish = world.FindPage("fishpage")!;
            Assert.True(fish.FromContent);
            Assert.Equal((62, 88), (fish.Texture.Width, fish.Texture.Height));
            Assert.Equal(new Color(0.2f, 0.6f, 0.3f).G8, fish.Texture.GetPixel(30, 40).G8);
            var house = world.FindPage("housepage")!;
            Assert.False(house.FromContent);
            Assert.Contains(log.Messages, m => m.Contains("housepage.png", StringComparison.Ordinal) && m.Contains("not a usable picture", StringComparison.Ordinal));
            // Keeps the engine reachable up to this point, since nothing else here uses it while
            // the world and its pages are checked.
            GC.KeepAlive(engine);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_page_name_that_is_not_a_plain_file_name_gets_a_drawn_page(string name)
    {
        var (engine, world, _) = TestDevice.Create(s =>
        {
            // A folder that exists, so it is the name and not a missing folder that is put to the
            // test. The page is not dropped: there is still exactly one, only drawn.
            s.ContentFolder = Path.GetTempPath();
            s.PageNames = new List<string> { name };
        });
        var page = Assert.Single(world.Pages);
        Assert.False(page.FromContent);
        GC.KeepAlive(engine);
    }

    [Fact]
    public void A_page_lies_flat_with_its_top_edge_along_minus_z_of_its_frame()
    {
        var page = new PrintedPage("p", PageArt.DrawTestPage("p"), new Vector3(1, 0.74f, 2), 0, false);
        // PointAt takes fractions of the page, across and then down from the top edge. With a
        // length of 0.297 m the middle of the top edge lies 0.1485 m towards minus z, at z =
        // 1.8515; the middle of the right edge lies half the width of 0.21 m along x, at 1.105.
        Assert.Equal(new Vector3(1, 0.74f, 2 - 0.297f / 2), page.PointAt(0.5f, 0f));
        Assert.Equal(new Vector3(1 + 0.105f, 0.74f, 2), page.PointAt(1f, 0.5f));
        Assert.Equal(Vector3.UnitY, page.Normal);
    }
}
