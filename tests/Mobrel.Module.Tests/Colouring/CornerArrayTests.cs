using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Colouring;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// The corner array: the page box's vertices 14, 13, 12, 15 projected to capture pixels (origin top left), and the
/// rectifier's mapping of those four points, which together must put the page on the model the right way round.
/// </summary>
public sealed class CornerArrayTests : IDisposable
{
    private const float PageW = 0.21f, PageH = 0.297f;
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("mobrel-corners-");
    private readonly GameEngine engine;
    private readonly Camera camera;
    private readonly MobrelManager manager;

    public CornerArrayTests()
    {
        engine = new GameEngine(new EngineOptions { DataDirectory = data.FullName });
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        camera = cam.AddComponent<Camera>();
        manager = engine.CreateObject("MobrelManager").AddComponent<MobrelManager>();
        engine.Step(1f / 60f);
    }

    public void Dispose()
    {
        data.Delete(recursive: true);
    }

    // The page facing a camera that looks along +Z from the origin: its +X (right edge) to the camera's right,
    // which is world −X, its −Z (top edge) up, its +Y (printed side) towards the camera.
    private static readonly Quaternion FacingTheCamera = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        -1, 0, 0, 0,
        0, 0, -1, 0,
        0, -1, 0, 0,
        0, 0, 0, 1));

    private SceneObject PageBox(Vector3 position, Quaternion rotation, Vector3? scale = null)
    {
        var box = engine.CreateObject("Page Box");
        box.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
        box.Transform.Position = position;
        box.Transform.Rotation = rotation;
        box.Transform.LocalScale = scale ?? new Vector3(PageW, 0.001f, PageH);
        return box;
    }

    [Fact]
    public void TheCornersOfAKnownBoxAndCameraAreItsBottomRightTopRightTopLeftAndBottomLeftInCapturePixels()
    {
        var box = PageBox(new Vector3(0, 0, 1), FacingTheCamera);

        var corners = manager.CalculateMarkerImageVertex(box);

        // By hand: a 60° camera, 540 × 960 pixels; vertices 12 to 15 are the box's back face, half a millimetre
        // beyond its centre.
        float tan = MathF.Tan(MathF.PI / 6), aspect = 540f / 960f, depth = 1f + 0.0005f;
        float X(float right) => (right / depth / (tan * aspect) + 1) / 2 * 540;
        float Y(float up) => 960 - (up / depth / tan + 1) / 2 * 960;
        float[] expected = [X(PageW / 2), Y(-PageH / 2), X(PageW / 2), Y(PageH / 2), X(-PageW / 2), Y(PageH / 2), X(-PageW / 2), Y(-PageH / 2)];
        Assert.Equal(8, corners.Length);
        for (int i = 0; i < 8; i++) Assert.Equal(expected[i], corners[i], 2);
        // Bottom right, top right, top left, bottom left: in a y-down picture the first lies right and low.
        Assert.True(corners[0] > 270 && corners[1] > 480 && corners[3] < 480 && corners[4] < 270);
    }

    [Fact]
    public void ACornerOffTheScreenIsPassedOnUnclampedAndOneAtTheOriginBecomesZeroAndTheScreenHeight()
    {
        // Far to the camera's right (world −X): the right-hand corners lie beyond the screen's width.
        var off = PageBox(new Vector3(-0.4f, 0, 1), FacingTheCamera);
        var corners = manager.CalculateMarkerImageVertex(off);
        Assert.True(corners[0] > 540 && corners[2] > 540, $"x {corners[0]}, {corners[2]}");

        // An orthographic camera puts vertex 15 (the bottom-left corner) exactly on the screen's bottom-left pixel.
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        float halfWidth = 5 * 540f / 960f;
        // Unrotated and 2 × 2 m: vertex 15 sits at (−1, −0.0005, +1) from the centre; world +X is the screen's left.
        var box = PageBox(new Vector3(halfWidth + 1, -5 + 0.0005f, 3 - 1), Quaternion.Identity, new Vector3(2, 0.001f, 2));
        corners = manager.CalculateMarkerImageVertex(box);
        Assert.Equal(0f, corners[6], 3);
        Assert.Equal(960f, corners[7], 3);
    }

    [Fact]
    public void ThePageBoxIsThePrintedPageInMetresUnderAModelOfAnyScale()
    {
        var session = engine.CreateObject("ARColorMapping").AddComponent<Mobrel.Module.Colouring.ARColorMapping>();
        var model = engine.CreateObject("fishpage");
        model.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("Inner", model.Transform);
        child.Transform.LocalScale = new Vector3(0.5f, 4, 0.25f);

        foreach (var parent in new[] { model, child })
        {
            var box = session.CreateCubeForARTarget(parent, PageW, PageH);
            Assert.Same(parent.Transform, box.Transform.Parent);
            var world = box.Transform.LossyScale;
            Assert.Equal(PageW, world.X, 5);
            Assert.Equal(0.001f, world.Y, 6);
            Assert.Equal(PageH, world.Z, 5);
            Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
            Assert.Equal(24, box.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Length);
        }
    }

    public static TheoryData<string, Vector3, Vector3, float> Views => new()
    {
        // name, camera position, point looked at, page yaw (degrees)
        { "from the child's side", new Vector3(0, 0.45f, -0.35f), Vector3.Zero, 0 },
        { "page turned on the table", new Vector3(0.1f, 0.4f, -0.3f), new Vector3(0.02f, 0, 0), 35 },
        { "from across the table", new Vector3(0, 0.42f, 0.34f), Vector3.Zero, 180 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheRectifiedPageIsUprightAndUnmirroredOnTheModel(string name, Vector3 eye, Vector3 target, float yaw)
    {
        // A page lying on a table (printed side up), seen by the main camera; the capture shows the synthetic
        // page in the box's own frame.
        var box = PageBox(Vector3.Zero, MathUtil.Euler(0, yaw, 0));
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target, Vector3.UnitY);
        var capture = new PageBoxCapture { Box = box };
        engine.SetService<ICaptureService>(capture);
        var contents = engine.CreateObject("Model");
        box.Transform.SetParent(contents.Transform);

        var corners = manager.CalculateMarkerImageVertex(box);
        var picture = ScreenShot.GetScreenShot(contents)!;
        Texture2D? result = null;
        const int w = 210, h = 297;
        manager.ProcessColoredMapTexture(picture, corners, h, w, t => result = t);
        Steps.Until(engine, () => result is not null);

        Assert.False(capture.ContentSeen, "the model was in the capture");
        Assert.NotNull(result);
        Assert.Equal((w, h), (result!.Width, result.Height));
        var rgb = SyntheticPage.Rgb(result);
        // Each quarter where the page has it: red top left, blue top right, green bottom left, yellow bottom right.
        // Mirrored, red and blue would swap; turned, every quarter would move.
        Assert.Equal("red", Nearest(SyntheticPage.Mean(rgb, w, h, 0.1f, 0.1f, 0.17f, 0.17f)));
        Assert.Equal("blue", Nearest(SyntheticPage.Mean(rgb, w, h, 0.83f, 0.1f, 0.9f, 0.17f)));
        Assert.Equal("green", Nearest(SyntheticPage.Mean(rgb, w, h, 0.1f, 0.83f, 0.17f, 0.9f)));
        Assert.Equal("yellow", Nearest(SyntheticPage.Mean(rgb, w, h, 0.89f, 0.6f, 0.93f, 0.7f)));
        double psnr = SyntheticPage.Psnr(SyntheticPage.Reference(w, h), rgb);
        // A page of a few hundred pixels in a phone-sized capture, upsampled: close, not sharp.
        Assert.True(psnr >= 18, $"{name}: PSNR {psnr:F1} dB");
    }

    private static string Nearest(Vector3 mean)
    {
        var named = new (string Name, Vector3 Colour)[] { ("red", SyntheticPage.Red), ("blue", SyntheticPage.Blue), ("green", SyntheticPage.Green), ("yellow", SyntheticPage.Yellow) };
        return named.MinBy(n => Vector3.Distance(n.Colour * 255, mean)).Name;
    }
}
