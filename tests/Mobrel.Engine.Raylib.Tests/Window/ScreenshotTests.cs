/*
 * Checks that the engine saves what its window shows, both when F12 is pressed and when a run is
 * started with a screenshot path. Each test hands its body to the shared fixture, opens a small
 * scene in a WindowRig, runs frames, then decodes the written PNG or reads the log. The scene has
 * to be open before input or a run can act on it. Recolour gives frames different colours, so the
 * picture reveals which frame was saved.
 */
using System.Numerics;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Input;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps two tests from using the
/// fixture's window at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    private readonly WindowFixture fixture;

    public ScreenshotTests(WindowFixture fixture) => this.fixture = fixture;

    [WindowFact]
    public void F12WritesAPngOfTheWindowIntoTheDataDirectory() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        rig.Open(ctx => SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, new Color(0.2f, 0.4f, 0.6f)));
        rig.Input.Frame(s => s.KeysHeld.Add(Key.F12));
        // The key stays down for a second frame, yet Assert.Single below accepts one file only:
        // holding F12 must not save a picture per frame.
        rig.Input.Frame(s => s.KeysHeld.Add(Key.F12));
        rig.Frames(2);

        var files = Directory.GetFiles(rig.DataDirectory, "screenshot-*.png");
        var file = Assert.Single(files);
        var picture = ImageCodec.DecodeToTexture(File.ReadAllBytes(file), out var error);
        Assert.True(picture is not null, error);
        Assert.Equal((rig.Width, rig.Height), (picture!.Width, picture.Height));
        ColorAssert.Near(new Color(0.2f, 0.4f, 0.6f), picture.GetPixel(rig.Width / 2, rig.Height / 2), 0.02f);
    });

    [WindowFact]
    public void ACountedRunWritesTheScreenshotOfItsLastFrame() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Recolour recolour = null!;
        rig.Open(ctx =>
        {
            var cam = SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Red);
            recolour = cam.SceneObject.AddComponent<Recolour>();
        });
        // Opening the scene may already have run frames, so the count is compared with this
        // starting value and not with zero.
        int frames = rig.Host.FrameCount;
        recolour.Count = 0;
        // Update raises Count to 1, 2 and 3 during the run, so green appears on the third frame
        // and a picture of an earlier one would be blue.
        recolour.GreenAt = 3;
        // The test does not create the "shots" folder, so the run has to.
        var path = Path.Combine(rig.DataDirectory, "shots", "last.png");
        var run = RunOptions.Parse(new[] { "--app-option", "x", "--screenshot", path, "--frames", "3" }, out _)!;

        Assert.Equal(0, rig.Host.Run(run));
        Assert.Equal(frames + 3, rig.Host.FrameCount);
        var picture = ImageCodec.DecodeToTexture(File.ReadAllBytes(path), out var error);
        Assert.True(picture is not null, error);
        ColorAssert.Near(Color.Green, picture!.GetPixel(10, 10), where: "the third frame's colour");
        Assert.Contains(rig.Log.Messages, m => m.StartsWith("Screenshot written to ", StringComparison.Ordinal));
    });

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenIsLoggedAndFailsTheRun() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        rig.Open(ctx => SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Red));
        var blocker = Path.Combine(rig.Engine.DataDirectory.Path, "not-a-folder");
        // A plain file stands where the path needs a folder, so nothing can be written beneath it.
        File.WriteAllText(blocker, "");
        var run = new RunOptions { ScreenshotPath = Path.Combine(blocker, "shot.png"), Frames = 1 };

        Assert.Equal(1, rig.Host.Run(run));
        Assert.Contains(rig.Log.Entries, e => e.Level == Mobrel.Engine.Logging.LogLevel.Error && e.Message.Contains("Could not write the screenshot"));
    });

    /// <summary>Shows green on one chosen frame and blue on the others.</summary>
    private sealed class Recolour : Mobrel.Engine.Core.Behaviour
    {
        public int Count { get; set; }

        /// <summary>
        /// Count only rises from zero, so -1 never matches and the background stays blue until a
        /// test picks a frame.
        /// </summary>
        public int GreenAt { get; set; } = -1;

        protected override void Update()
        {
            Count++;
            GetComponent<Camera>()!.BackgroundColor = Count == GreenAt ? Color.Green : Color.Blue;
        }
    }
}
