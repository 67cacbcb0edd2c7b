/*
 * Checks the status that the marker SDK's device pose reports as the simulated device starts up,
 * moves, suffers faults or is scripted. Tests build an engine and world with TestDevice, load a
 * scene holding a MarkerArCamera and advance it frame by frame, so the counts passed to Run are
 * the clock. Steps last 1/60 s, and about the first 60 frames are spent initialising. Tests about
 * later behaviour therefore call PastInitialising before they subscribe or assert. StatusChanged
 * is recorded into lists, which shows the order and number of changes as well as the final state.
 */
using System.Numerics;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.MarkerSdk;

public class DevicePoseTests
{
    /// <summary>
    /// The numbers jump from 1 to 3, so the enum has to state its values instead of counting up.
    /// ToString returns the member's identifier, so renaming a member to the usual C# casing fails
    /// here too.
    /// </summary>
    [Theory]
    [InlineData(Status.NO_POSE, 0, "NO_POSE")]
    [InlineData(Status.LIMITED, 1, "LIMITED")]
    [InlineData(Status.TRACKED, 3, "TRACKED")]
    [InlineData(Status.EXTENDED_TRACKED, 4, "EXTENDED_TRACKED")]
    public void Statuses_have_the_SDK_numbers_and_upper_case_names(Status status, int number, string name)
    {
        Assert.Equal(number, (int)status);
        Assert.Equal(name, status.ToString());
    }

    [Theory]
    [InlineData(StatusInfo.NORMAL, 0, "NORMAL")]
    [InlineData(StatusInfo.NOT_OBSERVED, 1, "NOT_OBSERVED")]
    [InlineData(StatusInfo.UNKNOWN, 2, "UNKNOWN")]
    [InlineData(StatusInfo.INITIALIZING, 3, "INITIALIZING")]
    [InlineData(StatusInfo.RELOCALIZING, 4, "RELOCALIZING")]
    [InlineData(StatusInfo.EXCESSIVE_MOTION, 5, "EXCESSIVE_MOTION")]
    [InlineData(StatusInfo.INSUFFICIENT_FEATURES, 6, "INSUFFICIENT_FEATURES")]
    [InlineData(StatusInfo.INSUFFICIENT_LIGHT, 7, "INSUFFICIENT_LIGHT")]
    [InlineData(StatusInfo.RECOMMENDING_GUIDANCE, 8, "RECOMMENDING_GUIDANCE")]
    [InlineData(StatusInfo.WRONG_SCALE, 9, "WRONG_SCALE")]
    public void Status_information_has_the_SDK_numbers_and_upper_case_names(StatusInfo info, int number, string name)
    {
        Assert.Equal(number, (int)info);
        Assert.Equal(name, info.ToString());
    }

    [Fact]
    public void The_device_pose_initialises_then_tracks_and_reports_each_change_once()
    {
        // Only the engine is needed. The world and the log are discarded because nothing here
        // disturbs the device.
        var (engine, _, _) = TestDevice.Create();
        var changes = new List<(long Frame, TargetStatus Status)>();
        var initErrors = new List<MarkerInitError>();
        engine.Scenes.Catalog.Register("Pose", ctx =>
        {
            // The handler is attached while the scene is being built, before the first frame runs,
            // so it is in place when the outcome is raised.
            var sdk = ctx.Create("AR Camera").AddComponent<MarkerArCamera>();
            sdk.Initialized += initErrors.Add;
        });
        engine.Scenes.LoadScene("Pose");
        engine.Step(TestDevice.Dt);
        // Find needs the component that the loaded scene creates, hence the single step before it.
        // Subscribing after that step also keeps the first frame's LIMITED / INITIALIZING report
        // out of the list, leaving one expected change.
        var tracker = MarkerArCamera.Find(engine)!.DevicePose;
        tracker.StatusChanged += s => changes.Add((engine.Time.FrameCount, s));

        engine.Run(80, TestDevice.Dt);

        // Initialised on its first frame, which already reported initialising; one change to tracked after 1 s.
        Assert.Equal(new[] { MarkerInitError.None }, initErrors);
        // The frame number is part of the expectation: 60 frames of 1/60 s make the 1 s of
        // initialising. Comparing the whole list also proves that the remaining frames, in which
        // the status stays the same, raise nothing.
        Assert.Equal(new[] { (60L, new TargetStatus(Status.TRACKED, StatusInfo.NORMAL)) }, changes);
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), tracker.Status);
    }

    [Fact]
    public void Initialising_is_reported_in_the_first_second()
    {
        var (engine, _, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.INITIALIZING), scene.Sdk.DevicePose.Status);
        // Frames 58 and 60 after loading bracket the switch: still initialising at the first,
        // tracked at the second. A change to the initialising time or to the frames spent in
        // LoadMarkerScene can move the switch out of this gap.
        engine.Run(58, TestDevice.Dt);
        Assert.Equal(StatusInfo.INITIALIZING, scene.Sdk.DevicePose.Status.StatusInfo);
        engine.Run(2, TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), scene.Sdk.DevicePose.Status);
    }

    /// <summary>
    /// Pairs each fault that limits the pose with the reason it must show. A new tracking fault
    /// needs a row here to be covered, because the theory below takes its cases from this table
    /// alone.
    /// </summary>
    public static TheoryData<DeviceFault, StatusInfo> FaultStatuses => new()
    {
        { DeviceFault.Relocalizing, StatusInfo.RELOCALIZING },
        { DeviceFault.ExcessiveMotion, StatusInfo.EXCESSIVE_MOTION },
        { DeviceFault.InsufficientLight, StatusInfo.INSUFFICIENT_LIGHT },
        { DeviceFault.InsufficientFeatures, StatusInfo.INSUFFICIENT_FEATURES },
    };

    [Theory]
    [MemberData(nameof(FaultStatuses))]
    public void Each_tracking_fault_makes_the_pose_limited_with_its_reason_until_switched_off(DeviceFault fault, StatusInfo info)
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        TestDevice.PastInitialising(engine);
        // The recording starts once tracking is normal, so the list holds just what the fault
        // causes.
        var changes = new List<TargetStatus>();
        scene.Sdk.DevicePose.StatusChanged += changes.Add;

        world.SetFault(fault, true);
        // Three frames with the fault on must give one change, not three, since an unchanged
        // status is not raised again. The 30 frames afterwards leave time for a status that
        // lingers before it returns to normal.
        engine.Run(3, TestDevice.Dt);
        world.SetFault(fault, false);
        engine.Run(30, TestDevice.Dt);

        Assert.Equal(new[] { new TargetStatus(Status.LIMITED, info), new TargetStatus(Status.TRACKED, StatusInfo.NORMAL) }, changes);
    }

    [Fact]
    public void Fast_camera_moves_are_excessive_motion_and_calm_ones_are_not()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        TestDevice.PastInitialising(engine);

        for (int i = 0; i < 20; i++)
        {
            // Speed is distance per frame times 60: 0.01 m gives 0.6 m/s, which must stay under
            // the limit, while the 0.05 m move below gives 3 m/s and must exceed it. Twenty calm
            // frames in a row show that slow movement does not add up to a fault.
            world.Rig.MoveLocal(new Vector3(0.01f, 0, 0)); // 0.6 m/s
            engine.Step(TestDevice.Dt);
        }
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), scene.Sdk.DevicePose.Status);

        world.Rig.MoveLocal(new Vector3(0.05f, 0, 0)); // 3 m/s
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.EXCESSIVE_MOTION), scene.Sdk.DevicePose.Status);

        // It lingers a moment after the device calms down, then tracking is normal again.
        engine.Run(10, TestDevice.Dt);
        // Ten still frames are not enough to clear the status and 25 are, so the linger must end
        // between those two points.
        Assert.Equal(StatusInfo.EXCESSIVE_MOTION, scene.Sdk.DevicePose.Status.StatusInfo);
        engine.Run(15, TestDevice.Dt);
        Assert.Equal(StatusInfo.NORMAL, scene.Sdk.DevicePose.Status.StatusInfo);

        // Turning is judged separately from moving: the position stays put here, and 5 degrees in
        // one frame is 5 x 60 = 300 degrees a second.
        world.Rig.Turn(5f, 0); // 300 degrees a second
        engine.Step(TestDevice.Dt);
        Assert.Equal(StatusInfo.EXCESSIVE_MOTION, scene.Sdk.DevicePose.Status.StatusInfo);
    }

    [Fact]
    public void Facing_a_blank_wall_gives_too_few_features()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        TestDevice.PastInitialising(engine);

        // Rig.Set places the device without counting as movement. The second call turns it by 180
        // degrees within one frame and the status must still be TRACKED, where a 5 degree Turn
        // would report excessive motion.
        world.Rig.Set(new Vector3(1.0f, 1.5f, 2.0f), 0, -5);
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.INSUFFICIENT_FEATURES), scene.Sdk.DevicePose.Status);

        // Same spot, but facing the other way and tilted down by 30 degrees, so it is the view and
        // not the position that decides.
        world.Rig.Set(new Vector3(1.0f, 1.5f, 2.0f), 180, 30);
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), scene.Sdk.DevicePose.Status);
    }

    [Fact]
    public void Resetting_a_relocalising_device_pose_initialises_again_then_tracks()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        TestDevice.PastInitialising(engine);
        world.SetFault(DeviceFault.Relocalizing, true);
        // Ten seconds, far longer than initialising takes, show that relocalising does not end by
        // itself while the fault is on.
        engine.Run(600, TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.RELOCALIZING), scene.Sdk.DevicePose.Status);
        var changes = new List<TargetStatus>();
        scene.Sdk.DevicePose.StatusChanged += changes.Add;

        scene.Sdk.DevicePose.Reset();
        // Reset must switch the fault off as well as restart initialising; with the fault still
        // on, the pose would fall back to RELOCALIZING. Seventy frames cover the 60 of
        // initialising with some to spare.
        engine.Run(70, TestDevice.Dt);

        Assert.False(world.IsFaultOn(DeviceFault.Relocalizing));
        Assert.Equal(new[] { new TargetStatus(Status.LIMITED, StatusInfo.INITIALIZING), new TargetStatus(Status.TRACKED, StatusInfo.NORMAL) }, changes);
    }

    [Fact]
    public void A_scripted_status_overrides_the_device_until_set_back()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        TestDevice.PastInitialising(engine);

        // A forced status replaces the computed one, and null hands control back to the device.
        // Both take effect at the next step, which is why each assignment is followed by one.
        world.ForcedPoseStatus = new TargetStatus(Status.LIMITED, StatusInfo.UNKNOWN);
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.UNKNOWN), scene.Sdk.DevicePose.Status);

        world.ForcedPoseStatus = null;
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), scene.Sdk.DevicePose.Status);
    }

    [Fact]
    public void With_device_tracking_off_the_pose_reports_no_pose()
    {
        var (engine, _, _) = TestDevice.Create(s => s.DeviceTrackingEnabled = false);
        var scene = TestDevice.LoadMarkerScene(engine);
        // Running past the initialising time rules out the other reason for a missing pose, so the
        // result must come from the setting. Without a pose the plane finder has no automatic hit
        // either.
        TestDevice.PastInitialising(engine);
        Assert.False(scene.Sdk.DeviceTrackingEnabled);
        Assert.Equal(TargetStatus.NotObserved, scene.Sdk.DevicePose.Status);
        Assert.Null(scene.Finder.LastAutomaticHit);
    }
}
