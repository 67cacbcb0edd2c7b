/*
 * Checks which surfaces a ray hits, with which kind of hit, and in what order. Most tests call
 * FloorFound, which runs a simulated device until the floor in front of the table is a plane, and
 * then cast a ray from the screen centre or from the rig towards a chosen point. The kinds asked
 * for and the InfinitePlaneHits setting decide what may be returned. The others cover what is hit
 * before any plane exists, without usable tracking and with a moved rig.
 */
using System.Numerics;
using Mobrel.Platform.Device;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.SessionFramework;

public class RaycastTests
{
    /// <summary>
    /// Gives a scene whose floor is already a plane, seen from 1.4 m up and looking 45° down.
    /// Infinite hits are off unless asked for, and the setting is made when the device is created,
    /// before the scene loads. The engine and world come back too, for tests that change faults or
    /// step on.
    /// </summary>
    private static SessionScene FloorFound(out Mobrel.Engine.Core.GameEngine engine, out DeviceWorld world, bool infinite = false)
    {
        (engine, world, _) = TestDevice.Create(s => s.InfinitePlaneHits = infinite);
        var scene = TestDevice.LoadSessionScene(engine);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 45);
        engine.Run(100, TestDevice.Dt);
        // Exactly one floor is required, but other planes may be there: the table is found from
        // this pose as well.
        Assert.Single(scene.Planes.Planes, p => p.Classification == PlaneClassification.Floor);
        return scene;
    }

    [Fact]
    public void A_screen_centre_ray_cast_hits_the_floor_where_the_view_meets_it()
    {
        var scene = FloorFound(out var engine, out var world);
        var hits = new List<ArRaycastHit>();

        Assert.True(scene.Raycaster.Raycast(scene.ScreenCentre, hits, TrackableKinds.PlaneWithinPolygon));

        // 1.4 m up, looking 45° down along +Z: the view meets the floor 1.4 m ahead.
        var first = hits[0];
        Assert.Equal(TrackableKinds.PlaneWithinPolygon, first.HitType);
        // The rig stands at z = -1.6 and the view drops 1.4 m over 1.4 m ahead, so the hit lies at
        // x = 0, y = 0, z = -1.6 + 1.4 = -0.2.
        Assert.Equal(0f, first.Pose.Position.X, 3);
        Assert.Equal(0f, first.Pose.Position.Y, 3);
        Assert.Equal(-0.2f, first.Pose.Position.Z, 3);
        var floor = scene.Planes.Planes.Single(p => p.Classification == PlaneClassification.Floor);
        Assert.Same(floor, first.Plane);
        Assert.Equal(floor.TrackableId, first.TrackableId);
        var ray = scene.Camera.ScreenPointToRay(scene.ScreenCentre);
        // Distance is measured from the origin of the ray that was cast, so it is checked against
        // ray.Origin and not against the rig's position.
        Assert.Equal(Vector3.Distance(ray.Origin, first.Pose.Position), first.Distance, 3);
        // Every hit comes nearest first.
        Assert.Equal(hits.OrderBy(h => h.Distance).ToList(), hits);
        Assert.Equal(TrackingQuality.Normal, world.Tracking.Quality);
        // The engine is not used after the set-up, so this keeps it from being collected before
        // the checks are done.
        GC.KeepAlive(engine);
    }

    [Fact]
    public void With_every_plane_kind_the_nearest_hit_is_the_floor_in_front_of_the_table()
    {
        var scene = FloorFound(out var engine, out _);
        // The table has to be a plane already, or its absence from the hits would prove nothing
        // about the order.
        Assert.Contains(scene.Planes.Planes, p => p.Classification == PlaneClassification.Table);
        var hits = new List<ArRaycastHit>();

        Assert.True(scene.Raycaster.Raycast(scene.ScreenCentre, hits, TrackableKinds.Planes));

        Assert.Equal(TrackableKinds.PlaneWithinPolygon, hits[0].HitType);
        Assert.Equal(PlaneClassification.Floor, hits[0].Plane!.Classification);
        // The request includes the infinite kind, but with the setting off no such hit may come
        // back.
        Assert.DoesNotContain(hits, h => h.HitType == TrackableKinds.PlaneWithinInfinity);
        GC.KeepAlive(engine);
    }

    [Fact]
    public void Where_infinite_plane_hits_are_on_the_table_plane_extended_over_the_floor_comes_first()
    {
        // A ray down towards the floor in front of the table meets the table's plane, extended without end, before
        // it reaches the floor; callers that take the nearest hit of every kind then get a point in mid-air.
        var scene = FloorFound(out var engine, out _, infinite: true);
        var table = Assert.Single(scene.Planes.Planes, p => p.Classification == PlaneClassification.Table);
        var hits = new List<ArRaycastHit>();

        Assert.True(scene.Raycaster.Raycast(scene.ScreenCentre, hits, TrackableKinds.Planes));

        // The ray falls from 1.4 m to the table's height of 0.74 m after 0.66 m ahead, at z =
        // -0.94 and well short of the table. That is about 0.93 m along the ray against 1.98 m to
        // the floor, so the mid-air point sorts first.
        Assert.Equal(TrackableKinds.PlaneWithinInfinity, hits[0].HitType);
        Assert.Same(table, hits[0].Plane);
        Assert.Equal(0.74f, hits[0].Pose.Position.Y, 3);
        Assert.Contains(hits, h => h.HitType == TrackableKinds.PlaneWithinPolygon && h.Plane!.Classification == PlaneClassification.Floor);
        GC.KeepAlive(engine);
    }

    /// <summary>
    /// The first two cases ask for the polygon or the bounds alone and must miss. The last two
    /// allow the plane without end, and with every kind allowed it must still be reported as that,
    /// since neither narrower kind holds the point.
    /// </summary>
    [Theory]
    [InlineData(TrackableKinds.PlaneWithinPolygon, false, TrackableKinds.None)]
    [InlineData(TrackableKinds.PlaneWithinBounds, false, TrackableKinds.None)]
    [InlineData(TrackableKinds.PlaneWithinInfinity, true, TrackableKinds.PlaneWithinInfinity)]
    [InlineData(TrackableKinds.Planes, true, TrackableKinds.PlaneWithinInfinity)]
    public void Beyond_what_has_been_seen_only_the_plane_extended_without_end_is_hit(TrackableKinds kinds, bool expectHit, TrackableKinds expectedKind)
    {
        var scene = FloorFound(out var engine, out var world, infinite: true);
        // Look far to the right, at floor the session has not seen: a ray there misses the polygon and its bounds.
        var pos = world.Rig.Position;
        var farFloor = new Vector3(2.2f, 0, -2.8f);
        var ray = new Mobrel.Engine.Physics.Ray(pos, farFloor - pos);
        var hits = new List<ArRaycastHit>();

        // The return value is left alone because the table's plane, extended without end, can be
        // hit by the same ray; only hits on the floor are counted.
        scene.Raycaster.Raycast(ray, hits, kinds);
        var floorHits = hits.Where(h => h.Plane?.Classification == PlaneClassification.Floor).ToList();

        Assert.Equal(expectHit, floorHits.Count > 0);
        if (expectHit)
        {
            // One hit per plane: asking for several kinds must not list the floor more than once.
            var h = Assert.Single(floorHits);
            Assert.Equal(expectedKind, h.HitType);
            // The ray was aimed at this very point on the floor, so the hit must land there even
            // though the session has not seen it.
            Assert.Equal(farFloor.X, h.Pose.Position.X, 3);
            Assert.Equal(farFloor.Z, h.Pose.Position.Z, 3);
        }
        GC.KeepAlive(engine);
    }

    [Fact]
    public void Without_infinite_plane_hits_a_ray_beyond_the_seen_floor_hits_nothing()
    {
        var scene = FloorFound(out var engine, out var world);
        var pos = world.Rig.Position;
        var hits = new List<ArRaycastHit>();
        // The same far ray as in the theory above, but with the setting left off. Asking for
        // PlaneWithinInfinity outright does not turn it on, and the table's extended plane is not
        // hit either.
        Assert.False(scene.Raycaster.Raycast(new Mobrel.Engine.Physics.Ray(pos, new Vector3(2.2f, 0, -2.8f) - pos), hits, TrackableKinds.PlaneWithinInfinity));
        GC.KeepAlive(engine);
    }

    [Fact]
    public void A_ray_inside_the_bounds_but_outside_the_polygon_is_a_bounds_hit()
    {
        var scene = FloorFound(out var engine, out var world);
        var plane = scene.Planes.Planes.Single(p => p.Classification == PlaneClassification.Floor);
        // The corner of the bounding rectangle lies outside a convex polygon unless the polygon is that rectangle.
        var corner = new Vector2(plane.BoundsMin.X + 0.01f, plane.BoundsMin.Y + 0.01f);
        // Makes sure of the set-up: were this corner, 1 cm in from both sides, inside the polygon,
        // the ray would give a polygon hit instead.
        Assert.False(plane.ContainsInPolygon(corner));
        // Bounds are relative to the plane's centre, with the second coordinate along world z, so
        // the corner is turned back into a world point at the plane's height.
        var target = plane.Center + new Vector3(corner.X, 0, corner.Y);
        var pos = world.Rig.Position;
        var hits = new List<ArRaycastHit>();

        // Both kinds are allowed, so a bounds hit shows that the polygon was missed and not merely
        // left out of the request.
        Assert.True(scene.Raycaster.Raycast(new Mobrel.Engine.Physics.Ray(pos, target - pos), hits, TrackableKinds.PlaneWithinPolygon | TrackableKinds.PlaneWithinBounds));
        Assert.Equal(TrackableKinds.PlaneWithinBounds, hits[0].HitType);
        GC.KeepAlive(engine);
    }

    [Fact]
    public void A_surface_glimpsed_but_not_yet_a_plane_gives_estimated_hits_only()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        // Start-up is spent looking to the side and slightly up, so that it does not count as time
        // spent looking at the floor by the table.
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), -90, -5);
        TestDevice.PastInitialising(engine);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 45);
        // Enough frames for an estimate but too few for a plane, which the empty plane list
        // confirms. A change to FramesToEstimate or FramesToMap has to keep that gap.
        engine.Run(PlaneDiscovery.FramesToEstimate + 1, TestDevice.Dt);
        var hits = new List<ArRaycastHit>();

        Assert.Empty(scene.Planes.Planes);
        Assert.True(scene.Raycaster.Raycast(scene.ScreenCentre, hits, TrackableKinds.Planes));
        var hit = Assert.Single(hits);
        // TrackableKinds.Planes lets estimates through too, so callers that need a real plane must
        // look at HitType or ask for a narrower kind.
        Assert.Equal(TrackableKinds.PlaneEstimated, hit.HitType);
        Assert.Equal(-0.2f, hit.Pose.Position.Z, 3);
    }

    [Theory]
    [InlineData(-1.4f, 1.2f, 1.6f, 0f, -5f, true)] // the book shelf: edges and colours
    [InlineData(1.0f, 1.5f, 1.0f, 0f, -10f, false)] // the bare north wall
    public void Feature_points_are_found_on_textured_things_not_on_blank_walls(float x, float y, float z, float yaw, float pitch, bool expected)
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        TestDevice.PastInitialising(engine);
        world.Rig.Set(new Vector3(x, y, z), yaw, pitch);
        // One step lets tracking take in the new view; before it the quality would still belong to
        // the old pose.
        engine.Step(TestDevice.Dt);
        var hits = new List<ArRaycastHit>();
        // Facing the bare wall the device tracks only "limited" (too few features) but still has a pose.
        Assert.True(world.Tracking.HasPose);

        // Cast from the eye along the rig's forward direction, so the ray runs through the middle
        // of what the device sees.
        bool hit = scene.Raycaster.Raycast(new Mobrel.Engine.Physics.Ray(new Vector3(x, y, z), world.Rig.Forward), hits, TrackableKinds.FeaturePoint);

        Assert.Equal(expected, hit);
        // One flag decides both results: the view that gives no feature point is also the one that
        // lowers the quality to InsufficientFeatures.
        Assert.Equal(expected ? TrackingQuality.Normal : TrackingQuality.InsufficientFeatures, world.Tracking.Quality);
        if (expected) Assert.Equal(TrackableKinds.FeaturePoint, hits[0].HitType);
    }

    [Fact]
    public void Nothing_is_hit_while_the_device_relocalises()
    {
        var scene = FloorFound(out var engine, out var world);
        var hits = new List<ArRaycastHit>();
        world.SetFault(DeviceFault.Relocalizing, true);
        // A fault reaches the session with the next frame, so a step is needed after setting it
        // and again after clearing it.
        engine.Step(TestDevice.Dt);
        Assert.False(scene.Raycaster.Raycast(scene.ScreenCentre, hits));
        Assert.Empty(hits);

        world.SetFault(DeviceFault.Relocalizing, false);
        engine.Step(TestDevice.Dt);
        // A single step is enough to hit something again, far fewer than mapping a floor takes, so
        // what was found before the fault has been kept.
        Assert.True(scene.Raycaster.Raycast(scene.ScreenCentre, hits));
    }

    [Fact]
    public void A_rig_moved_away_from_the_origin_reports_everything_in_its_own_space()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        var offset = new Vector3(10, 0, 5);
        // Only the scene's rig object is moved. The device's own pose in world.Rig stays as in the
        // other tests, so whatever differs comes from the offset.
        scene.Rig.Transform.Position = offset;
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 45);
        engine.Run(100, TestDevice.Dt);
        var hits = new List<ArRaycastHit>();

        Assert.Equal(offset + new Vector3(0, 1.4f, -1.6f), scene.Camera.Transform.Position);
        Assert.True(scene.Raycaster.Raycast(scene.ScreenCentre, hits, TrackableKinds.PlaneWithinPolygon));
        Assert.Equal(offset.X, hits[0].Pose.Position.X, 3);
        // The floor point at z = -0.2 in device space appears at 5 - 0.2 = 4.8 in the scene, and x
        // moves from 0 to 10. A result without the offset would still be near the origin.
        Assert.Equal(offset.Z - 0.2f, hits[0].Pose.Position.Z, 3);
        // The offset has no height, so the floor stays at y = 0.
        Assert.Equal(0f, hits[0].Plane!.Center.Y - 0f, 3);
    }
}
