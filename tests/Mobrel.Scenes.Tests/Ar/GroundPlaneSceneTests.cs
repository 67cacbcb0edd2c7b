/*
 * Runs the ground-plane scene and the back-end switch in a headless engine. The first test scripts
 * the device's pose and a tap, then follows the floor hit from the finder through the content
 * positioning to the anchored stage. The second sets whether the AR services are installed and
 * checks which scene the switch ends in. Both belong to the ground-plane collection, because the
 * scene's gestures share a process-wide touch count.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Tests.Ar;

[Collection(GroundPlaneStatics.Name)]
public sealed class GroundPlaneSceneTests
{
    [Fact]
    public void TheMarkerSdkFindsTheFloorUnderTheScreenCentreAndATapAnchorsTheStageThere()
    {
        var rig = new ArSceneRig().Open(SceneNames.GroundPlane);
        var e = rig.Engine;
        var sdk = e.Find(MarkerArScene.CameraName)!.GetComponent<MarkerArCamera>()!;
        Assert.Same(sdk.Camera, e.FindMainCamera<Camera>());
        Assert.Equal(CameraClear.DeviceBackground, sdk.Camera.Clear);
        var anchor = e.Find(MarkerArScene.StageName)!.GetComponent<SurfaceAnchor>()!;
        var finderObject = e.Find(HostObjects.ProductPlacement)!;
        var finder = finderObject.GetComponent<GroundPlaneFinder>()!;
        var positioning = finderObject.GetComponent<ContentPositioning>()!;
        // These two links are the tap's path: the finder hands its hit to the positioning, which
        // places the anchor stage.
        Assert.Same(positioning, finder.ContentPositioning);
        Assert.Same(anchor, positioning.AnchorStage);
        SceneObject? placed = null;
        // Subscribed before the script runs, since the tap raises the event during Play.
        positioning.ContentPlaced += o => placed = o;

        // Starts as true so that the later check for false also proves the callback ran at frame
        // 99.
        bool indicatorAtWall = true;
        rig.Play(
            """
            0    pose -1.4 1.2 1.6 0 -5
            100  pose 0 1.4 -1.6 0 50
            130  tap centre
            140  end
            """,
            frame =>
            {
                // Frame 99 is the last one before the script turns the camera from the wall to the
                // floor at frame 100.
                if (frame == 99) indicatorAtWall = finder.PlaneIndicator!.ActiveSelf;
            });

        Assert.False(indicatorAtWall);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), sdk.DevicePose.Status);
        // The camera has not moved since frame 100, so the hit read after the script is still the
        // spot tapped at frame 130.
        var hit = finder.LastAutomaticHit!.Value;
        // The tap placed the content: from then on the placement keeps the finder's indicator hidden.
        Assert.False(finder.PlaneIndicator!.ActiveSelf);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.Same(anchor.SceneObject, placed);
        Assert.True(anchor.IsConfigured);
        Assert.Equal(hit.Position.X, anchor.Transform.Position.X, 3);
        Assert.Equal(hit.Position.Z, anchor.Transform.Position.Z, 3);
        Assert.Equal(Status.TRACKED, anchor.Status.Status);
        // From 1.4 above the floor, looking 50 degrees down, the centre ray lands 1.4 / tan 50° ≈
        // 1.175 ahead, so z is about -1.6 + 1.175 = -0.425.
        Assert.True(Vector3.Distance(hit.Position, new Vector3(0, 0, -1.6f + 1.4f / MathF.Tan(50 * MathF.PI / 180))) < 0.02f);
    }

    [Theory]
    [InlineData(true, SceneNames.ARSurface, "ARSurface IS Supported on this device")]
    [InlineData(false, SceneNames.GroundPlane, "Not Supported Device")]
    public void TheBackendSwitchAsksThePackageManagerAndOpensTheMatchingScene(bool installed, string expected, string logLine)
    {
        var rig = new ArSceneRig(s =>
        {
            s.ArServicesInstalled = installed;
            s.ArServicesPackageName = "org.example.arservices";
        });
        // The module asks for the name it is deployed with; here the phone installs the services under that name.
        rig.Engine.SetService(new DeploymentSettings { ARServicesPackageName = "org.example.arservices" });
        // Asked before the switch scene opens, so a wrong answer shows up here and not as a wrong
        // scene further down.
        Assert.Equal(installed, AndroidARSupportChecker.IsSupported(rig.Engine));

        rig.Open(SceneNames.SwitchARBackend);
        // The switch scene loads the next scene by itself, so the test steps frames until the
        // active scene's name changes, and the message names where it ended if it does not.
        Assert.True(rig.Host.StepUntil(() => rig.Engine.Scenes.ActiveScene.Name == expected, 30), "ended in " + rig.Engine.Scenes.ActiveScene.Name);

        Assert.Contains(logLine, rig.Host.LogSink.Messages);
        Assert.True(rig.World.IsArActive);
    }
}
