/*
 * Checks what a camera produces away from the normal screen path: in a render texture that is read
 * back, and in pictures taken through the capture service. The tests share one scene whose colours
 * differ between top and bottom and between left and right, so a flipped or shifted picture fails
 * the layout check. Pictures count rows from the top, while the rig's screen pixels count from the
 * bottom, as WorldToScreenPoint does.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>
/// Classes in one xUnit collection share the fixture and do not run in parallel, so no two of them
/// use the window at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderTargetTests
{
    private readonly WindowFixture fixture;

    public RenderTargetTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>Red over the upper half, blue over the lower, a green mark in the upper-left corner (2-D view).</summary>
    private static Camera BuildMarkedScene(SceneContext ctx)
    {
        var cam = SceneBuilders.Camera2D(ctx, 1f, Color.Black);
        SceneBuilders.Shape(ctx, "Upper", Primitives.Quad(), new Vector3(0, 0.5f, 0), new Vector3(4, 1, 1), SceneBuilders.Unlit(Color.Red));
        SceneBuilders.Shape(ctx, "Lower", Primitives.Quad(), new Vector3(0, -0.5f, 0), new Vector3(4, 1, 1), SceneBuilders.Unlit(Color.Blue));
        // Spans x -3 to -0.3 and y 0.7 to 1, so it fills the corner at differing aspect ratios yet
        // stays left of the centre line. Its z of 0.5 puts it in front of the halves, which lie at
        // z 0.
        SceneBuilders.Shape(ctx, "Mark", Primitives.Quad(), new Vector3(-1.65f, 0.85f, 0.5f), new Vector3(2.7f, 0.3f, 1), SceneBuilders.Unlit(Color.Green));
        return cam;
    }

    /// <summary>
    /// Samples sit a pixel or more inside the border, clear of edge rounding. Green at the left of
    /// the first row and red at its right rule out a mirrored picture; blue in the last rows rules
    /// out one that is upside down.
    /// </summary>
    private static void AssertMarkedLayout(Texture2D picture, string what)
    {
        Assert.Equal(TextureFormat.Rgb24, picture.Format);
        int w = picture.Width, h = picture.Height;
        ColorAssert.Near(Color.Red, picture.GetPixel(w - 2, 1), where: $"{what}: first row, right");
        ColorAssert.Near(Color.Blue, picture.GetPixel(w / 2, h - 2), where: $"{what}: last row");
        ColorAssert.Near(Color.Green, picture.GetPixel(1, 1), where: $"{what}: first row, left corner");
        ColorAssert.Near(Color.Blue, picture.GetPixel(1, h - 2), where: $"{what}: last row, left corner");
    }

    [WindowFact]
    public void ACameraWithATargetRendersIntoItAndReadsBackTopRowFirst() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        // The read-back has to be asked for before the scene opens, because the assertions use the
        // picture from the first frame without drawing another.
        var target = new RenderTexture(64, 48) { ReadBackRequested = true };
        rig.Open(ctx => BuildMarkedScene(ctx).TargetTexture = target);

        Assert.NotNull(target.ReadBack);
        Assert.Equal((64, 48), (target.ReadBack!.Width, target.ReadBack.Height));
        AssertMarkedLayout(target.ReadBack, "render target");
        // The camera drew into its target only: the screen shows no camera.
        ColorAssert.Near(Color.Black, rig.Pixel(rig.Width / 2f, rig.Height * 0.75f), where: "screen");
    });

    [WindowFact]
    public void TheCaptureServiceRendersACameraAtAnySizeAndTheWholeScreen() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        rig.Open(ctx => cam = BuildMarkedScene(ctx));
        var capture = rig.Engine.GetService<ICaptureService>();

        var shot = capture.CaptureCamera(cam, 40, 30);
        Assert.Equal((40, 30), (shot.Width, shot.Height));
        AssertMarkedLayout(shot, "camera capture");
        // The capture must not leave its own target on the camera, or later frames would miss the
        // screen.
        Assert.Null(cam.TargetTexture);

        var screen = capture.CaptureScreen();
        Assert.Equal((rig.Width, rig.Height), (screen.Width, screen.Height));
        AssertMarkedLayout(screen, "screen capture");
        // One point each in the green mark, the red half and the blue half, compared with the
        // frame the window showed.
        foreach (var (x, y) in new[] { (5, 5), (rig.Width / 2, rig.Height / 3), (rig.Width - 3, rig.Height - 3) })
            ColorAssert.Near(rig.Frame.GetPixel(x, y), screen.GetPixel(x, y), 0.02f, $"({x}, {y}) against the shown frame");
    });

    [WindowFact]
    public void ACaptureShowsTheSceneAsItIsAtTheCall() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        MeshRenderer hidden = null!;
        rig.Open(ctx =>
        {
            cam = BuildMarkedScene(ctx);
            hidden = SceneBuilders.Shape(ctx, "Content", Primitives.Quad(), new Vector3(0, 0, 1), new Vector3(1, 1, 1), SceneBuilders.Unlit(Color.White));
        });
        var capture = rig.Engine.GetService<ICaptureService>();
        var with = capture.CaptureCamera(cam, 40, 30);
        hidden.SceneObject.SetActive(false);
        var without = capture.CaptureCamera(cam, 40, 30);

        // In a 40 x 30 picture, pixel (20, 12) is at about x 0.03, y 0.17 in the world: inside the
        // white square, and over the red half once that is switched off. No frame is drawn between
        // the two captures, so the second must pick up the change by itself.
        ColorAssert.Near(Color.White, with.GetPixel(20, 12), where: "content shown");
        ColorAssert.Near(Color.Red, without.GetPixel(20, 12), where: "content deactivated before the capture");
    });
}
