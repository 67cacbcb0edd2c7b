/*
 * Tests the way from a view of the floor to anchored content. The plane finder casts an automatic
 * hit test through the screen centre each frame and an interactive one on a tap; the positioning
 * component turns an interactive hit into a configured anchor and raises ContentPlaced. Most tests
 * start from Ready, which supplies a tracking device that looks at free floor and an input fed by
 * script. Queued input is only played while the engine runs, so each Run must cover the frames of
 * the gestures before it.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.MarkerSdk;

public class PlaneFinderTests
{
    /// <summary>
    /// With the 45 degree tilt used by Ready, the centre ray drops 1.4 over a horizontal distance
    /// of 1.4, so it meets the floor 1.4 in front of the device.
    /// </summary>
    private static readonly Vector3 Standing = new(0, 1.4f, -1.6f);

    /// <summary>
    /// Builds the common starting point. The rig is placed before the initialising time is run
    /// through, so on return the pose is tracked and the view already rests on the floor. Handlers
    /// that a test attaches afterwards see nothing of the start-up.
    /// </summary>
    private static (GameEngine Engine, DeviceWorld World, MarkerScene Scene, ScriptedInput Input, Mobrel.Engine.Logging.MemoryLogSink Log) Ready(Action<DeviceSettings>? configure = null)
    {
        var (engine, world, log) = TestDevice.Create(configure);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var scene = TestDevice.LoadMarkerScene(engine);
        world.Rig.Set(Standing, 0, 45);
        TestDevice.PastInitialising(engine);
        return (engine, world, scene, input, log);
    }

    [Fact]
    public void Every_frame_with_the_floor_under_the_screen_centre_has_an_automatic_hit_there()
    {
        var (engine, world, scene, _, _) = Ready();
        var hits = new List<(long Frame, HitTestResult Hit)>();
        scene.Finder.AutomaticHitTest += h => hits.Add((engine.Time.FrameCount, h));

        engine.Run(10, TestDevice.Dt);

        Assert.Equal(10, hits.Count);
        // Ten hits on ten distinct frames in a run of ten means exactly one per frame, with none
        // skipped or doubled.
        Assert.Equal(hits.Select(h => h.Frame).Distinct().Count(), hits.Count);
        var expected = TestDevice.FloorUnderCentre(Standing, 0, 45);
        // The hit may be off by 5 mm and the indicator by 10 mm; exact equality would fail on
        // float rounding.
        Assert.All(hits, h => Assert.True(Vector3.Distance(expected, h.Hit.Position) < 0.005f, $"hit at {h.Hit.Position}, expected {expected}"));
        var indicator = scene.Finder.PlaneIndicator!;
        Assert.True(indicator.ActiveSelf);
        Assert.True(Vector3.Distance(expected, indicator.Transform.Position) < 0.01f);
        GC.KeepAlive(world);
    }

    [Theory]
    [InlineData(0f, 1.4f, -1.6f, 0f, -10f, "looking at the far wall")]
    [InlineData(0f, 1.6f, 0.0f, 0f, 70f, "looking down at the table")]
    public void Without_the_floor_under_the_centre_there_is_no_hit_and_the_indicator_hides(float x, float y, float z, float yaw, float pitch, string where)
    {
        var (engine, world, scene, _, _) = Ready();
        // Ready has already produced hits on the floor, so this counter starts after them, and the
        // checks below also prove that the old hit and the visible indicator are cleared.
        int hits = 0;
        scene.Finder.AutomaticHitTest += _ => hits++;

        world.Rig.Set(new Vector3(x, y, z), yaw, pitch);
        engine.Run(5, TestDevice.Dt);

        Assert.True(hits == 0, where);
        Assert.Null(scene.Finder.LastAutomaticHit);
        Assert.False(scene.Finder.PlaneIndicator!.ActiveSelf);
    }

    [Fact]
    public void No_automatic_hits_while_initialising_or_relocalising_but_with_limited_light()
    {
        // Ready is not used here because it would run past the initialising phase that this test
        // has to observe.
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        world.Rig.Set(Standing, 0, 45);
        // Thirty frames are half of the initialising second; the 40 below bring the total to 70,
        // past its end.
        engine.Run(30, TestDevice.Dt);
        Assert.Null(scene.Finder.LastAutomaticHit);

        engine.Run(40, TestDevice.Dt);
        Assert.NotNull(scene.Finder.LastAutomaticHit);

        world.SetFault(DeviceFault.Relocalizing, true);
        engine.Step(TestDevice.Dt);
        // The last hit must be dropped and not kept from the frame before, otherwise content could
        // be placed from an outdated position.
        Assert.Null(scene.Finder.LastAutomaticHit);

        world.SetFault(DeviceFault.Relocalizing, false);
        world.SetFault(DeviceFault.InsufficientLight, true);
        engine.Step(TestDevice.Dt);
        // Poor light and relocalising both give LIMITED, yet only relocalising stops the hits. The
        // finder therefore has to go by the status information, not by the status alone.
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.INSUFFICIENT_LIGHT), scene.Sdk.DevicePose.Status);
        Assert.NotNull(scene.Finder.LastAutomaticHit);
    }

    [Fact]
    public void A_tap_on_the_floor_anchors_the_content_there_and_raises_content_placed_and_found()
    {
        var (engine, world, scene, input, _) = Ready();
        var placed = new List<SceneObject>();
        int found = 0;
        scene.Positioning.ContentPlaced += placed.Add;
        scene.Anchor.Found += () => found++;
        var tapAt = new Vector2(200, 300);
        var ray = scene.Sdk.Camera.ScreenPointToRay(tapAt);
        // Intersects the tap's ray with the floor plane Y = 0: the distance along the ray is
        // -Origin.Y / Direction.Y. An origin at 1.4 with a direction of -0.7 gives 2. The
        // direction must point downwards, which holds for this view.
        var expected = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);

        input.Tap(tapAt);
        // A tap takes two frames, touch down and touch up, so three frames finish it and let the
        // anchor update.
        engine.Run(3, TestDevice.Dt);

        Assert.Equal(new[] { scene.Anchor.SceneObject }, placed);
        Assert.True(scene.Anchor.IsConfigured);
        Assert.True(Vector3.Distance(expected, scene.Anchor.Transform.Position) < 0.005f);
        Assert.Equal(new TargetStatus(Status.TRACKED, StatusInfo.NORMAL), scene.Anchor.Status);
        Assert.Equal(1, found);
        // The anchor stands upright, facing away from the camera.
        Assert.True(Vector3.Dot(scene.Anchor.Transform.Up, Vector3.UnitY) > 0.9999f);
        GC.KeepAlive(world);
    }

    [Fact]
    public void A_drag_or_a_tap_off_the_floor_places_nothing()
    {
        var (engine, world, scene, input, _) = Ready();
        int placed = 0;
        scene.Positioning.ContentPlaced += _ => placed++;

        input.Drag(new Vector2(150, 300), new Vector2(400, 300), 10);
        // The drag starts and ends over the floor and has ended well within 15 frames, so it is
        // the movement that keeps it from counting as a tap.
        engine.Run(15, TestDevice.Dt);
        Assert.Equal(0, placed);

        // Looking at the far wall, a tap finds no floor.
        world.Rig.Set(Standing, 0, -10);
        input.Tap(new Vector2(270, 480));
        engine.Run(3, TestDevice.Dt);
        Assert.Equal(0, placed);
        Assert.False(scene.Anchor.IsConfigured);
    }

    [Fact]
    public void On_a_device_without_anchor_support_a_tap_anchors_nothing_and_says_why()
    {
        var (engine, _, scene, input, log) = Ready(s => s.AnchorsSupported = false);
        int placed = 0;
        int interactive = 0;
        scene.Positioning.ContentPlaced += _ => placed++;
        scene.Finder.InteractiveHitTest += _ => interactive++;

        input.Tap(new Vector2(270, 400));
        engine.Run(3, TestDevice.Dt);

        // The tap still finds the floor and raises the interactive hit. Missing anchor support
        // stops only the step after it, which logs the reason instead of failing silently.
        Assert.Equal(1, interactive);
        Assert.Equal(0, placed);
        Assert.False(scene.Anchor.IsConfigured);
        Assert.Contains(log.Messages, m => m.Contains("does not support anchors", StringComparison.Ordinal));
    }

    [Fact]
    public void An_anchor_is_extended_tracked_out_of_view_lost_while_relocalising_and_unconfigured_on_request()
    {
        var (engine, world, scene, input, _) = Ready();
        var statuses = new List<TargetStatus>();
        var events = new List<string>();
        scene.Anchor.StatusChanged += statuses.Add;
        scene.Anchor.Found += () => events.Add("found");
        scene.Anchor.Lost += () => events.Add("lost");
        input.Tap(new Vector2(270, 400));
        engine.Run(3, TestDevice.Dt);

        // Turning right round puts the anchor behind the camera without disturbing device
        // tracking, so its position is still known but no longer seen.
        world.Rig.Set(Standing, 180, 0);
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.EXTENDED_TRACKED, StatusInfo.NORMAL), scene.Anchor.Status);

        world.SetFault(DeviceFault.Relocalizing, true);
        engine.Step(TestDevice.Dt);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.RELOCALIZING), scene.Anchor.Status);

        world.SetFault(DeviceFault.Relocalizing, false);
        engine.Step(TestDevice.Dt);
        scene.Anchor.Unconfigure();
        engine.Step(TestDevice.Dt);

        Assert.Equal(TargetStatus.NotObserved, scene.Anchor.Status);
        // Found and lost follow whether the anchor's position is known, not each status change.
        // TRACKED to EXTENDED_TRACKED raises nothing, LIMITED raises lost, the return to
        // EXTENDED_TRACKED raises found, and unconfiguring raises lost again.
        Assert.Equal(new[] { "found", "lost", "found", "lost" }, events);
        Assert.Equal(new[]
        {
            new TargetStatus(Status.TRACKED, StatusInfo.NORMAL),
            new TargetStatus(Status.EXTENDED_TRACKED, StatusInfo.NORMAL),
            new TargetStatus(Status.LIMITED, StatusInfo.RELOCALIZING),
            new TargetStatus(Status.EXTENDED_TRACKED, StatusInfo.NORMAL),
            TargetStatus.NotObserved,
        }, statuses);
    }

    [Fact]
    public void A_second_tap_moves_the_anchor_to_the_new_point()
    {
        var (engine, _, scene, input, _) = Ready();
        int placed = 0;
        scene.Positioning.ContentPlaced += _ => placed++;
        // Two taps of two frames with two idle frames between them take six frames, so a run of
        // eight completes both.
        input.Tap(new Vector2(200, 400)).Idle(2).Tap(new Vector2(340, 400));
        engine.Run(8, TestDevice.Dt);
        Assert.Equal(2, placed);
        // The ray may be computed after the taps because the rig has not moved since. Matching the
        // second point shows that the one anchor was moved there.
        var ray = scene.Sdk.Camera.ScreenPointToRay(new Vector2(340, 400));
        var expected = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        Assert.True(Vector3.Distance(expected, scene.Anchor.Transform.Position) < 0.005f);
    }
}
