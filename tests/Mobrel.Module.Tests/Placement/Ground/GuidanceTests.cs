using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Placement.Ground;
using Mobrel.Platform.MarkerSdk;
using static Mobrel.Module.Tests.Placement.Ground.GroundRig;

namespace Mobrel.Module.Tests.Placement.Ground;

[Collection(GroundStatics.Name)]
public sealed class GuidanceTests
{
    /// <summary>
    /// Runs one rig through every stage in turn, once for each order of the after-update steps. The
    /// stages build on each other: the reticle's opacity and the anchor state left by one are what
    /// the next is checked against, so they can't be reordered freely.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheInstructionLineFollowsEveryStageOfThePlacement(bool guidanceFirst)
    {
        var rig = new GroundRig(guidanceFirst: guidanceFirst);
        var indicator = rig.Finder.PlaneIndicator!;
        // Both conditions are needed because the indicator can be hidden in two ways: the object
        // is switched off, or it stays active with its renderers disabled, as happens under a
        // finger.
        bool IndicatorShows() => indicator.ActiveSelf && indicator.GetComponentsInChildren<Renderer>(true).All(r => r.Enabled);

        // No floor under the centre: point at the floor, reticle up, no indicator.
        rig.LookAtWall();
        rig.Settle();
        Assert.Equal(GroundPlaneUI.POINT_DEVICE_TO_GROUND_HINT, rig.Ui.InstructionKey);
        Assert.Equal(GroundPlaneUI.POINT_DEVICE_TO_GROUND_HINT, rig.Instructions.Content);
        Assert.Equal(1f, rig.Reticle.Alpha);
        Assert.False(IndicatorShows());

        // The floor found, tracking limited for no known reason: move for better tracking; the reticle keeps its
        // opacity, the indicator shows.
        rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, StatusInfo.UNKNOWN);
        // Set before the camera turns, so the first frame with a floor is already limited. One
        // normally tracked frame in between would take the reticle to 0 and the opacity check
        // below would fail.
        rig.LookAtFloor();
        rig.Host.Step();
        Assert.True(rig.Placement.GroundPlaneHitReceived);
        Assert.Equal(GroundPlaneUI.MOVE_TO_ANOTHER_PLACE_HINT, rig.Ui.InstructionKey);
        Assert.Equal(1f, rig.Reticle.Alpha);
        Assert.True(IndicatorShows());

        // Tracked and normal: tap to place, no reticle; the indicator hides while a finger is down.
        rig.World.ForcedPoseStatus = null;
        rig.Host.Step();
        Assert.Equal(GroundPlaneUI.CHAIR_PLACEMENT_HINT, rig.Ui.InstructionKey);
        Assert.Equal(0f, rig.Reticle.Alpha);
        Assert.True(IndicatorShows());
        // (A slide, not a tap: a tap would anchor the content.)
        var low = rig.Centre + new Vector2(0, -200);
        rig.Input.Touches(Down(0, low));
        rig.Host.Step();
        Assert.True(indicator.ActiveSelf);
        Assert.False(IndicatorShows());
        // Two more frames, a move of 80 and a lift, both carrying the press point so that the
        // travel is measured from there. Three steps use them up and leave a frame for the
        // indicator to return.
        rig.Input.Touches(Move(0, low + new Vector2(80, 0), new Vector2(80, 0)) with { StartPosition = low })
            .Touches(Up(0, low + new Vector2(80, 0)) with { StartPosition = low });
        rig.Host.Step(3);
        Assert.False(rig.Placement.IsPlaced);
        Assert.True(IndicatorShows());

        // Limited again with the floor in view: the reticle stays hidden as it was.
        rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, StatusInfo.UNKNOWN);
        rig.Host.Step();
        // The same status left the opacity at 1 earlier and leaves it at 0 here: limited tracking
        // keeps whatever the stage before had set.
        Assert.Equal(0f, rig.Reticle.Alpha);
        rig.World.ForcedPoseStatus = null;

        // Placed, with the anchor tracked: how to move and turn it, pinching on or off by five or six fingers.
        rig.HandOver();
        rig.Host.Step(2);
        rig.TapCentre();
        Assert.True(rig.Ui.IsAnchorTracking);
        Assert.Equal(GroundPlaneUI.CHAIR_CONTROLS_WITH_PINCH, rig.Ui.InstructionKey);
        // Five resting fingers at x = 100, 160, 220, 280 and 340 for one frame, then an empty
        // screen; the two steps play both frames. Six fingers further down add x = 400 and switch
        // pinching back on.
        rig.Input.Touches(Enumerable.Range(0, 5).Select(i => Still(i, new Vector2(100 + 60 * i, 300))).ToArray());
        rig.Input.Idle();
        rig.Host.Step(2);
        Assert.Equal(GroundPlaneUI.CHAIR_CONTROLS_WITHOUT_PINCH, rig.Ui.InstructionKey);
        rig.Input.Touches(Enumerable.Range(0, 6).Select(i => Still(i, new Vector2(100 + 60 * i, 300))).ToArray());
        rig.Input.Idle();
        rig.Host.Step(2);
        Assert.Equal(GroundPlaneUI.CHAIR_CONTROLS_WITH_PINCH, rig.Ui.InstructionKey);

        // The anchor lost while the floor is found: back to tap to place.
        rig.Ui.OnAnchorLost();
        // The handler is called directly, and the line is read after a step because the guidance
        // picks its text while the frame runs.
        rig.Host.Step();
        Assert.Equal(GroundPlaneUI.CHAIR_PLACEMENT_HINT, rig.Ui.InstructionKey);
    }

    [Fact]
    public void GuidanceReadsTheSameFramesHitWhicheverAfterUpdateStepRunsFirst()
    {
        foreach (bool guidanceFirst in new[] { false, true })
        {
            var rig = new GroundRig(guidanceFirst: guidanceFirst).Settle();
            Assert.Equal(GroundPlaneUI.CHAIR_PLACEMENT_HINT, rig.Ui.InstructionKey);
            rig.LookAtWall();
            // Just one step: guidance that read the previous frame's hit would be a frame late in
            // one of the two orders and fail here.
            rig.Host.Step();
            // The very frame the floor is lost, the line says so.
            Assert.Equal(GroundPlaneUI.POINT_DEVICE_TO_GROUND_HINT, rig.Ui.InstructionKey);
            rig.LookAtFloor();
            rig.Host.Step();
            Assert.Equal(GroundPlaneUI.CHAIR_PLACEMENT_HINT, rig.Ui.InstructionKey);
        }
    }

    /// <summary>
    /// A null key means that the status has nothing to say, so the overlay must end up empty and at
    /// opacity 0.
    /// </summary>
    [Theory]
    [InlineData(StatusInfo.NORMAL, null)]
    [InlineData(StatusInfo.NOT_OBSERVED, null)]
    [InlineData(StatusInfo.UNKNOWN, DevicePoseUI.LIMITED_STATUS)]
    [InlineData(StatusInfo.INITIALIZING, DevicePoseUI.MOVE_TO_SCAN)]
    [InlineData(StatusInfo.RELOCALIZING, DevicePoseUI.RELOCALIZING)]
    [InlineData(StatusInfo.EXCESSIVE_MOTION, DevicePoseUI.MOVE_SLOWER)]
    [InlineData(StatusInfo.INSUFFICIENT_FEATURES, DevicePoseUI.NOT_ENOUGH_FEATURES)]
    [InlineData(StatusInfo.INSUFFICIENT_LIGHT, DevicePoseUI.NOT_ENOUGH_LIGHT)]
    [InlineData(StatusInfo.RECOMMENDING_GUIDANCE, null)]
    [InlineData(StatusInfo.WRONG_SCALE, null)]
    public void EveryStatusInformationHasItsStatusLine(StatusInfo info, string? key)
    {
        var rig = new GroundRig().Settle();
        // From a line on screen, so that an empty one visibly clears it.
        rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, info == StatusInfo.INSUFFICIENT_LIGHT ? StatusInfo.EXCESSIVE_MOTION : StatusInfo.INSUFFICIENT_LIGHT);
        rig.Host.Step();
        Assert.Equal(1f, StatusMessage.Instance(rig.Engine)!.Opacity);

        // Normal is paired with TRACKED, and every other information with LIMITED.
        rig.World.ForcedPoseStatus = new TargetStatus(info == StatusInfo.NORMAL ? Status.TRACKED : Status.LIMITED, info);
        rig.Host.Step();

        var overlay = StatusMessage.Instance(rig.Engine)!;
        Assert.Equal(key ?? "", overlay.Text);
        Assert.Equal(key is null ? 0f : 1f, overlay.Opacity);
        Assert.Equal(key, DevicePoseUI.LineKeyFor(info, anyAnchorTracked: false));
    }

    [Fact]
    public void RelocalisingSaysNothingWhileAnAnchorIsTrackedAndSpeaksOnceItIsNot()
    {
        Assert.Null(DevicePoseUI.LineKeyFor(StatusInfo.RELOCALIZING, anyAnchorTracked: true));

        var rig = new GroundRig();
        rig.Placed();
        Assert.Equal(Status.TRACKED, rig.Anchor.Status.Status);

        // The device reports relocalising first; the anchor follows a moment later.
        rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, StatusInfo.RELOCALIZING);
        // The device status changes once, while the anchor is still tracked and the line is held
        // back. The line must therefore be worked out again when the anchor follows, not only when
        // the device status changes.
        rig.Host.Step(2);

        Assert.Equal(Status.LIMITED, rig.Anchor.Status.Status);
        Assert.Equal(DevicePoseUI.RELOCALIZING, StatusMessage.Instance(rig.Engine)!.Text);
    }

    [Fact]
    public void ADeviceWithoutAnchorsGetsTheMessageBoxOnceAfterTheSdkStartsAndTheCardThenSaysWhy()
    {
        var rig = new GroundRig(s => s.AnchorsSupported = false);
        rig.Settle();

        Assert.True(rig.Box.IsShowing);
        // A child's words: this phone cannot put things on the floor, but there is the 3D view.
        Assert.Equal(DevicePoseManager.CANNOT_ANCHOR_TITLE, rig.Box.Title!.Content);
        Assert.Equal(DevicePoseManager.CANNOT_ANCHOR_BODY, rig.Box.Body!.Content);
        Assert.True(rig.Pose.CannotAnchor);
        Assert.Equal(1, rig.Log.Count(l => l == "DevicePoseManager: marker AR SDK initialisation received."));
        Assert.DoesNotContain("DevicePoseManager: device tracking is active.", rig.Log);

        rig.Box.Close();
        rig.Host.Step(30);
        Assert.False(rig.Box.IsShowing);
        // Taps would do nothing here: the card says so instead of asking for one.
        Assert.Equal(GroundPlaneUI.CANNOT_ANCHOR_HINT, rig.Instructions.Content);

        var fine = new GroundRig().Settle();
        Assert.False(fine.Box.IsShowing);
        Assert.Contains("DevicePoseManager: device tracking is active.", fine.Log);
    }

    [Fact]
    public void EveryStatusChangeOfTheDevicePoseIsLoggedWithTheSdksNames()
    {
        var rig = new GroundRig().Settle();
        rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, StatusInfo.INSUFFICIENT_LIGHT);
        rig.Host.Step();

        // The first two changes come from start-up: the pose passes through initialising before
        // Settle leaves it tracked.
        Assert.Contains("DevicePoseManager.OnTargetStatusChanged(LIMITED, INITIALIZING)", rig.Log);
        Assert.Contains("DevicePoseManager.OnTargetStatusChanged(TRACKED, NORMAL)", rig.Log);
        Assert.Contains("DevicePoseManager.OnTargetStatusChanged(LIMITED, INSUFFICIENT_LIGHT)", rig.Log);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.INSUFFICIENT_LIGHT), rig.Pose.TargetStatus);
    }
}
