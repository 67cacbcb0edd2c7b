/*
 * Checks when the session finds planes, how they grow and when they go away. Each test loads the
 * session scene on a simulated device, aims the rig and steps the engine, since discovery advances
 * only with frames that have usable tracking and the surface in view. Results are read from
 * scene.Planes and its PlanesChanged event, whose Added, Updated and Removed lists the tests
 * gather. The frame counts matter: they must be long enough for start-up and for mapping a
 * surface.
 */
using System.Numerics;
using Mobrel.Platform.Device;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.SessionFramework;

public class PlaneDiscoveryTests
{
    // Close in front of the book shelf, looking slightly up: nothing but shelf and books in view.
    private static readonly Vector3 ShelfSpot = new(-1.4f, 1.2f, 1.6f);

    [Fact]
    public void Planes_appear_only_after_the_floor_has_been_in_view()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        var added = new List<ArPlane>();
        scene.Planes.PlanesChanged += e => added.AddRange(e.Added);
        world.Rig.Set(ShelfSpot, 0, -5);

        engine.Run(180, TestDevice.Dt);

        // Tracking is in order after 180 frames, so the missing planes are due to the view and not
        // to a device still starting up.
        Assert.Equal(TrackingQuality.Normal, world.Tracking.Quality);
        Assert.Equal(ArSessionState.SessionTracking, scene.Session.State);
        Assert.Empty(scene.Planes.Planes);
        Assert.Empty(added);

        // Now look down at the floor in front of the table.
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 50);
        int framesUntilPlane = 0;
        // The limit of 120 keeps a failure from looping without end; with no plane found,
        // Assert.Single below fails on the empty list.
        while (added.Count == 0 && framesUntilPlane < 120)
        {
            engine.Step(TestDevice.Dt);
            framesUntilPlane++;
        }

        var floor = Assert.Single(added);
        Assert.Equal(PlaneClassification.Floor, floor.Classification);
        Assert.Equal(PlaneAlignment.HorizontalUp, floor.Alignment);
        Assert.Equal(0f, floor.Center.Y, 3);
        // Not at once: the floor has to be seen for a while first.
        Assert.InRange(framesUntilPlane, 10, 60);
        var under = TestDevice.FloorUnderCentre(world.Rig.Position, world.Rig.Yaw, world.Rig.Pitch);
        // The polygon is held relative to the plane's centre, with world z as its second
        // coordinate, so the centre is taken off before the test.
        Assert.True(floor.ContainsInPolygon(new Vector2(under.X - floor.Center.X, under.Z - floor.Center.Z)), "the floor under the screen centre lies in the plane");
    }

    [Fact]
    public void No_plane_is_found_while_the_device_is_initialising()
    {
        var (engine, world, _) = TestDevice.Create(s => s.InitialisingSeconds = 1f);
        var scene = TestDevice.LoadSessionScene(engine);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 50);
        int firstPlaneFrame = -1;
        for (int i = 0; i < 150 && firstPlaneFrame < 0; i++)
        {
            engine.Step(TestDevice.Dt);
            if (scene.Planes.PlaneCount > 0) firstPlaneFrame = i;
        }
        // Tracking started with the scene at time 0 and loop frame i runs at time (i + 1) / 60: one second of
        // initialising ends at i = 59, and from there the floor needs its frames of sight.
        Assert.InRange(firstPlaneFrame, 59 + PlaneDiscovery.FramesToMap - 1, 130);
    }

    [Fact]
    public void A_plane_grows_as_more_of_its_surface_comes_into_view_and_the_table_is_a_plane_of_its_own()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        var updated = new List<ArPlane>();
        scene.Planes.PlanesChanged += e => updated.AddRange(e.Updated);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 55);
        engine.Run(110, TestDevice.Dt);
        var floor = Assert.Single(scene.Planes.Planes);
        // The number is copied now because the same ArPlane object is updated in place; floor.Area
        // read later gives the grown area.
        float areaBefore = floor.Area;
        // Drops the updates made while the floor was first found, so the check below sees only
        // those caused by turning.
        updated.Clear();

        // Turn to the left bit by bit: the floor seen grows.
        for (int i = 0; i < 60; i++)
        {
            world.Rig.Turn(-1f, 0);
            engine.Step(TestDevice.Dt);
        }
        Assert.Contains(floor, updated);
        Assert.True(floor.Area > areaBefore * 1.3f, $"area {floor.Area} after turning, {areaBefore} before");

        // Standing over the table looking down, the table top becomes a plane at its height.
        world.Rig.Set(new Vector3(0, 1.5f, 0.1f), 0, 70);
        // The plane list may hold the floor as well by now, so the table is picked out by its
        // classification.
        engine.Run(40, TestDevice.Dt);
        var table = Assert.Single(scene.Planes.Planes, p => p.Classification == PlaneClassification.Table);
        Assert.Equal(0.74f, table.Center.Y, 3);
        // The table top spans x -0.6 to 0.6 and z 0.2 to 1.0. The boundary must stay inside it,
        // with 0.1 mm left for rounding, so mapped cells must not stick out over the edge.
        Assert.All(table.WorldBoundary(), p =>
        {
            Assert.InRange(p.X, -0.6001f, 0.6001f);
            Assert.InRange(p.Z, 0.1999f, 1.0001f);
        });
    }

    [Fact]
    public void Limited_tracking_pauses_discovery()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        // Start-up is over before the fault is set, so that the empty list and the reason can be
        // put down to the light.
        TestDevice.PastInitialising(engine);
        world.SetFault(DeviceFault.InsufficientLight, true);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 50);
        // The floor is in view for 120 frames, three times the 40 that are enough once the light
        // is back.
        engine.Run(120, TestDevice.Dt);
        Assert.Empty(scene.Planes.Planes);
        Assert.Equal(NotTrackingReason.InsufficientLight, scene.Session.NotTrackingReason);

        world.SetFault(DeviceFault.InsufficientLight, false);
        engine.Run(40, TestDevice.Dt);
        Assert.Single(scene.Planes.Planes);
    }

    [Fact]
    public void Session_reset_removes_every_plane_and_they_are_found_again()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 50);
        engine.Run(110, TestDevice.Dt);
        var first = Assert.Single(scene.Planes.Planes);
        var removed = new List<ArPlane>();
        // Subscribed before the reset, or the removal raised in the next step would be missed.
        scene.Planes.PlanesChanged += e => removed.AddRange(e.Removed);

        scene.Session.Reset();
        // The removal and the new state show after one step. The object's destruction is checked a
        // step later, so a handler can still use a removed plane during the event.
        engine.Step(TestDevice.Dt);

        Assert.Equal(new[] { first }, removed);
        Assert.Empty(scene.Planes.Planes);
        Assert.Equal(ArSessionState.SessionInitializing, scene.Session.State);
        engine.Step(TestDevice.Dt);
        Assert.True(first.IsDestroyed, "a removed plane's object is destroyed at the end of the frame");

        // The session has to start up and map the floor again, hence 100 frames and not one. The
        // same surface comes back under a new TrackableId, so an id kept from before the reset no
        // longer finds it.
        engine.Run(100, TestDevice.Dt);
        var again = Assert.Single(scene.Planes.Planes);
        Assert.NotEqual(first.TrackableId, again.TrackableId);
    }

    [Fact]
    public void Without_the_AR_services_the_session_is_unsupported_and_finds_nothing()
    {
        var (engine, world, _) = TestDevice.Create(s => s.ArServicesInstalled = false);
        var scene = TestDevice.LoadSessionScene(engine);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 50);
        // Longer than the 110 frames after which other tests in this class have their floor from
        // the same pose.
        engine.Run(150, TestDevice.Dt);
        Assert.Equal(ArSessionState.Unsupported, scene.Session.State);
        Assert.Empty(scene.Planes.Planes);
        var hits = new List<ArRaycastHit>();
        Assert.False(scene.Raycaster.Raycast(scene.ScreenCentre, hits));
    }
}
