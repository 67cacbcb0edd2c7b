using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Paint;
using Mobrel.Platform.Tests.Support;
using Mobrel.Platform.Visuals;

namespace Mobrel.Platform.Tests.Visuals;

/// <summary>The capture of runs without a window: the phone's camera view of the room, traced.</summary>
public sealed class DeviceCameraCaptureTests
{
    [Fact]
    public void WithoutAWindowTheCaptureShowsThePageAsItIsNowUnderTheRoomsLight()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        world.Rig.Set(new Vector3(-0.27f, 1.15f, 0.15f), 0, 42);
        engine.Step(TestDevice.Dt);
        var capture = engine.GetService<ICaptureService>();
        Assert.IsType<DeviceCameraCapture>(capture);
        var page = world.Pages.Single(p => p.Name == "fishpage");
        // A red patch in the middle of the page, as paint mode would put it.
        PagePainter.Stroke(page, new Vector2(0.45f, 0.5f), new Vector2(0.55f, 0.5f), new Color(0.9f, 0.1f, 0.1f), 0.05f);

        var picture = capture.CaptureCamera(scene.Camera, 540, 960);

        Assert.Equal((540, 960, TextureFormat.Rgb24), (picture.Width, picture.Height, picture.Format));
        Assert.Null(scene.Camera.TargetTexture);
        var centre = scene.Camera.WorldToScreenPoint(page.PointAt(0.5f, 0.5f));
        var seen = picture.GetPixel((int)centre.X, 960 - 1 - (int)centre.Y);
        var light = new RoomLight(world.Room).At(page.Center, Vector3.UnitY);
        Assert.True(seen.R > 0.5f * light.R && seen.G < 0.3f && seen.B < 0.3f, $"page centre {seen}");
        // The paper's white under a warm light: less blue than red.
        var paper = scene.Camera.WorldToScreenPoint(page.PointAt(0.02f, 0.5f));
        var white = picture.GetPixel((int)paper.X, 960 - 1 - (int)paper.Y);
        Assert.True(white.R > 0.6f && white.B < white.R, $"margin {white}");
        // Off the page: the room, not the page.
        var corner = picture.GetPixel(2, 2);
        Assert.True(Math.Abs(corner.R - white.R) > 0.05f || Math.Abs(corner.B - white.B) > 0.05f, $"corner {corner}");
    }

    [Fact]
    public void ACameraThatIsNotThePhonesShowsItsBackgroundColour()
    {
        var (engine, _, _) = TestDevice.Create();
        var other = engine.CreateObject("Other Camera").AddComponent<Camera>();
        other.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);

        var picture = engine.GetService<ICaptureService>().CaptureCamera(other, 8, 4);

        Assert.Equal(Color.FromBytes(51, 102, 153), picture.GetPixel(3, 2));
    }
}
