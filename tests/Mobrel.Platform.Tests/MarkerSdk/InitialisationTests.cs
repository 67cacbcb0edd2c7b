/*
 * Covers how the marker SDK starts: when it announces its outcome, what an error leaves behind,
 * and how device settings reach its support flags. Settings go in through the callback of
 * TestDevice.Create, before the scene and its MarkerArCamera exist, and the results are read from
 * the loaded scene.
 */
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.MarkerSdk;

public class InitialisationTests
{
    [Fact]
    public void Initialisation_is_raised_once_and_a_late_subscriber_learns_the_outcome_at_once()
    {
        var (engine, _, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        engine.Run(5, TestDevice.Dt);
        var late = new List<MarkerInitError>();

        // The subscription comes after the event was raised, so the handler can learn the outcome
        // only if subscribing replays it. The five frames that follow would expose a second call,
        // as the list must hold exactly one entry.
        scene.Sdk.Initialized += late.Add;
        engine.Run(5, TestDevice.Dt);

        Assert.True(scene.Sdk.IsInitialized);
        Assert.Equal(new[] { MarkerInitError.None }, late);
    }

    [Fact]
    public void An_initialisation_error_is_reported_and_leaves_the_SDK_without_pose_or_hits()
    {
        var (engine, _, log) = TestDevice.Create(s => s.MarkerInitError = MarkerInitError.CameraUnavailable);
        var scene = TestDevice.LoadMarkerScene(engine);
        // By now a healthy SDK would be tracking, so the missing pose and hit are due to the error
        // and not to initialising.
        TestDevice.PastInitialising(engine);

        Assert.Equal(MarkerInitError.CameraUnavailable, scene.Sdk.InitError);
        Assert.Contains(log.Messages, m => m.Contains("CameraUnavailable", StringComparison.Ordinal));
        Assert.Equal(TargetStatus.NotObserved, scene.Sdk.DevicePose.Status);
        Assert.Null(scene.Finder.LastAutomaticHit);
    }

    /// <summary>
    /// The second argument is negated on its way into the settings: the third row, with true,
    /// starts with AnchorsSupported = false.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void Support_and_emulation_flags_come_from_the_device_settings(bool emulation, bool anchorsUnsupported, bool hitTests)
    {
        var (engine, world, _) = TestDevice.Create(s =>
        {
            s.Emulation = emulation;
            s.AnchorsSupported = !anchorsUnsupported;
            s.HitTestsSupported = hitTests;
        });
        var scene = TestDevice.LoadMarkerScene(engine);

        Assert.Equal(emulation, scene.Sdk.IsEmulation);
        Assert.Equal(!anchorsUnsupported, scene.Sdk.AnchorsSupported);
        Assert.Equal(hitTests, scene.Sdk.HitTestsSupported);
        // The emulator's ground object exists exactly when emulation is on; the rows with
        // emulation off require its absence.
        Assert.Equal(emulation, engine.Find(MarkerArCamera.EmulatorGroundPlaneName) is not null);

        // Toggling flips whatever the setting began with, so the third row goes from unsupported
        // to supported. No frame runs in between, so the flag has to follow the world at once.
        world.ToggleFault(DeviceFault.AnchorsUnsupported);
        Assert.Equal(anchorsUnsupported, scene.Sdk.AnchorsSupported);
    }

    [Fact]
    public void In_emulation_the_ground_object_is_a_floor_collider_that_rays_hit()
    {
        var (engine, _, _) = TestDevice.Create(s => s.Emulation = true);
        var scene = TestDevice.LoadMarkerScene(engine);
        // Starting 1.4 above the floor and falling 1 per unit of direction, the ray reaches Y = 0
        // after 1.4 units, at (0.5, 0, -0.58).
        var ray = new Mobrel.Engine.Physics.Ray(new System.Numerics.Vector3(0.5f, 1.4f, -1f), new System.Numerics.Vector3(0, -1, 0.3f));

        Assert.True(engine.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Mobrel.Engine.Core.Layers.AllLayers));

        Assert.Equal(MarkerArCamera.EmulatorGroundPlaneName, hit.SceneObject.Name);
        Assert.Equal(0f, hit.Point.Y, 4);
        GC.KeepAlive(scene);
    }
}
