/*
 * Checks the watchdog that resets the device pose after ten unbroken seconds of relocalising. A
 * step lets the pose manager see the forced status and start or stop the timer, advancing the
 * clock lets it expire, and the reset itself happens only in a later step. Tests therefore have to
 * step, advance and step again, in that order.
 */
using Mobrel.Module.Placement.Ground;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Tests.Placement.Ground;

/// <summary>The 10-second rule on the engine's fake clock: no real waiting, and the timer's thread is the test's.</summary>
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

        // One millisecond short of the limit, then exactly on it, which pins the boundary from
        // both sides.
        rig.Clock.Advance(TimeSpan.FromMilliseconds(DevicePoseManager.RELOCALIZATION_TIMER - 1));
        rig.Host.Step(3);
        Assert.Equal(0, rig.PoseResets);
        rig.Clock.Advance(TimeSpan.FromMilliseconds(1));
        // The timer has expired but no frame has run, so there must be no reset yet: the expiry
        // only asks for one, and the next step carries it out.
        Assert.Equal(0, rig.PoseResets);
        rig.Host.Step();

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
        // Recovery and a new placement must not set off a second reset.
        Assert.Equal(1, rig.PoseResets);
    }

    [Fact]
    public void NineSecondsThenNormalThenRelocalisingAgainCountsTenSecondsAfresh()
    {
        var rig = new GroundRig().Settle();
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step();
        rig.Clock.Advance(TimeSpan.FromSeconds(9));
        rig.Host.Step();

        rig.World.ForcedPoseStatus = new TargetStatus(Status.TRACKED, StatusInfo.NORMAL);
        rig.Host.Step();
        Assert.False(rig.Pose.IsWatchdogRunning);
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step();
        Assert.True(rig.Pose.IsWatchdogRunning);

        // Relocalising now adds up to 18.99 seconds, but the second stretch is only 9.99, so
        // nothing happens. The last hundredth completes ten seconds in one piece.
        rig.Clock.Advance(TimeSpan.FromSeconds(9.99));
        rig.Host.Step(3);
        Assert.Equal(0, rig.PoseResets);
        rig.Clock.Advance(TimeSpan.FromSeconds(0.01));
        rig.Host.Step();
        Assert.Equal(1, rig.PoseResets);
    }

    [Fact]
    public void AnExpiryThatArrivesAfterThePoseRecoveredNeverResetsIt()
    {
        var rig = new GroundRig();
        rig.Placed();
        rig.World.ForcedPoseStatus = Relocalising;
        rig.Host.Step();
        // The timer fires on its thread; before the main thread's next step the pose recovers.
        rig.Clock.Advance(TimeSpan.FromSeconds(10));
        // The reset is already due but hasn't been carried out, so the step must go by the present
        // status and drop it. The 30 seconds after that show that no timer was left running.
        rig.World.ForcedPoseStatus = null;
        rig.Host.Step(3);
        rig.Clock.Advance(TimeSpan.FromSeconds(30));
        rig.Host.Step(3);

        Assert.Equal(0, rig.PoseResets);
        Assert.DoesNotContain("ResetDevicePose() called.", rig.Log);
        Assert.True(rig.Placement.IsPlaced);
        Assert.True(rig.Anchor.IsConfigured);
    }

    [Fact]
    public void OtherFaultsNeverStartTheWatchdog()
    {
        var rig = new GroundRig().Settle();
        // LIMITED is also the status while relocalising, so the information alone must decide
        // whether the timer starts.
        foreach (var info in new[] { StatusInfo.EXCESSIVE_MOTION, StatusInfo.INSUFFICIENT_LIGHT, StatusInfo.INSUFFICIENT_FEATURES, StatusInfo.UNKNOWN })
        {
            rig.World.ForcedPoseStatus = new TargetStatus(Status.LIMITED, info);
            rig.Host.Step();
            Assert.False(rig.Pose.IsWatchdogRunning, info.ToString());
        }
        // Six times the limit, so a timer started by any of these faults would have expired.
        rig.Clock.Advance(TimeSpan.FromMinutes(1));
        rig.Host.Step(2);
        Assert.Equal(0, rig.PoseResets);
    }
}
