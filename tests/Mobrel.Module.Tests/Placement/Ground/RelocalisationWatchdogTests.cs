using Mobrel.Module.Placement.Ground;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Tests.Placement.Ground;

/// <summary>The 10-second rule in engine time: 600 frames of a sixtieth of a second, whatever the wall clock does.</summary>
[Collection(GroundStatics.Name)]
public sealed class RelocalisationWatchdogTests
{
    private static readonly TargetStatus Relocalising = new(Status.LIMITED, StatusInfo.RELOCALIZING);

    [Fact]
    public void TenSecondsOfUninterruptedRelocalisingResetTheDevicePoseOnTheNextFrame()
    {
        var rig = new GroundRig();
        var model = rig.Placed();
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step();
        Assert.True(rig.Pose.IsWatchdogRunning);

        rig.Host.Step(595);
        Assert.Equal(0, rig.PoseResets);
        rig.Host.Step(10);

        Assert.Equal(1, rig.PoseResets);
        Assert.Contains("ResetDevicePose() called.", rig.Log);
        Assert.False(rig.Anchor.IsConfigured);
        // The anchor is gone: the model goes back to preview so the child can place it again.
        Assert.False(rig.Placement.IsPlaced);
        rig.World.ForcedPoseStatus = null;
        rig.Host.Step(20);
        Assert.True(model.ActiveSelf);
        rig.TapCentre();
        Assert.True(rig.Placement.IsPlaced);
        Assert.True(rig.Anchor.IsConfigured);
        rig.Host.Step(5);
        Assert.Equal(1, rig.PoseResets);
    }

    [Fact]
    public void NineSecondsThenNormalThenRelocalisingAgainCountsTenSecondsAfresh()
    {
        var rig = new GroundRig().Settle();
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step(540);

        rig.World.ForcedPoseStatus = new TargetStatus(Status.TRACKED, StatusInfo.NORMAL);
        rig.Host.Step();
        Assert.False(rig.Pose.IsWatchdogRunning);
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step();
        Assert.True(rig.Pose.IsWatchdogRunning);

        rig.Host.Step(595);
        Assert.Equal(0, rig.PoseResets);
        rig.Host.Step(10);
        Assert.Equal(1, rig.PoseResets);
    }

    // A fast-forwarded run (the app's --frames) computes its frames far quicker than they would show: the count
    // follows them, and the wall clock, however far it moves, counts for nothing.
    [Fact]
    public void TheCountFollowsTheFramesNotTheWallClock()
    {
        var rig = new GroundRig();
        rig.Placed();
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step();
        rig.Clock.Advance(TimeSpan.FromMinutes(5));
        rig.Host.Step(3);
        Assert.Equal(0, rig.PoseResets);
        Assert.True(rig.Placement.IsPlaced);

        rig.Host.Step(610);
        Assert.Equal(1, rig.PoseResets);
        Assert.Contains("ResetDevicePose() called.", rig.Log);
    }

    [Fact]
    public void OtherFaultsNeverStartTheWatchdog()
    {
        var rig = new GroundRig().Settle();
        foreach (var info in new[] { StatusInfo.EXCESSIVE_MOTION, StatusInfo.INSUFFICIENT_LIGHT, StatusInfo.INSUFFICIENT_FEATURES, StatusInfo.UNKNOWN })
        {
            rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, info);
            rig.Host.Step();
            Assert.False(rig.Pose.IsWatchdogRunning, info.ToString());
        }
        rig.Host.Step(700);
        Assert.Equal(0, rig.PoseResets);
    }
}
