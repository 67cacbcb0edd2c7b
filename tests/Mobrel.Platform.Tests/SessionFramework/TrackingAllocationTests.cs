using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.Tests.Support;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Tests.SessionFramework;

/// <summary>
/// Steady tracking makes no garbage: a floor growing as the camera turns over it and a page tracked frame after
/// frame, both with listeners on the change events, allocate nothing on the main thread once they are under way.
/// </summary>
public class TrackingAllocationTests
{
    private static readonly Vector3 FishPage = RoomLayout.PageSpots[0];
    private static readonly Vector3 OverFish = new(FishPage.X, 1.45f, 0.05f);

    /// <summary>
    /// Bytes the main thread allocated over <paramref name="frames"/> frames, each after <paramref name="before"/>,
    /// in the quietest of three such stretches in a row. Garbage made every frame, or every few frames, shows in all
    /// three. A one-off 8 KB in one stretch was seen now and then while every test project of the solution ran at
    /// once, and never with this project alone: it is not a cost of a frame.
    /// </summary>
    private static long SteadyAllocation(GameEngine engine, int frames, Action before)
    {
        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++) least = Math.Min(least, Allocated(engine, frames, before));
        return least;
    }

    /// <summary>Bytes the main thread allocated over <paramref name="frames"/> frames, each after <paramref name="before"/>.</summary>
    private static long Allocated(GameEngine engine, int frames, Action before)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            before();
            engine.Step(TestDevice.Dt);
        }
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Fact]
    public void A_floor_growing_while_the_camera_turns_and_a_page_tracked_every_frame_allocate_nothing()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        int planeEvents = 0, grownFloor = 0, imageEvents = 0;
        scene.Planes.PlanesChanged += e =>
        {
            planeEvents++;
            for (int i = 0; i < e.Updated.Count; i++) if (e.Updated[i].Classification == PlaneClassification.Floor) grownFloor++;
        };
        scene.Images.TrackedImagesChanged += e => imageEvents += e.Updated.Count;

        // The floor is found, then the camera sweeps over it once so every path has run before counting.
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 55);
        engine.Run(110, TestDevice.Dt);
        var floor = Assert.Single(scene.Planes.Planes);
        Allocated(engine, 40, () => world.Rig.Turn(-1f, 0));
        Assert.Single(scene.Planes.Planes);

        planeEvents = grownFloor = 0;
        float areaBefore = floor.Area;
        long turning = SteadyAllocation(engine, 40, () => world.Rig.Turn(-1f, 0));

        // Not a quiet stretch: the floor kept growing and its listeners heard of it.
        Assert.True(grownFloor > 0 && floor.Area > areaBefore, $"the floor grew while counted ({grownFloor} updates, area {areaBefore} -> {floor.Area})");
        Assert.Equal(0, turning);

        // A page close under the camera is updated in every frame.
        world.Rig.LookAt(OverFish, FishPage);
        engine.Run(ArTrackedImageManager.FramesToDetect + 30, TestDevice.Dt);
        Assert.Single(scene.Images.Trackables, i => i.ReferenceImage.Name == "fishpage" && i.TrackingState == TrackingState.Tracking);
        imageEvents = 0;
        long tracking = SteadyAllocation(engine, 60, () => { });

        Assert.Equal(3 * 60, imageEvents);
        Assert.Equal(0, tracking);
    }

    [Fact]
    public void Frames_with_the_same_changes_share_one_read_only_snapshot_and_others_get_their_own()
    {
        var (engine, world, _) = TestDevice.Create(s => s.ImageRemovalSeconds = 0.5f);
        var scene = TestDevice.LoadSessionScene(engine);
        var events = new List<TrackedImagesChangedEventArgs>();
        scene.Images.TrackedImagesChanged += events.Add;
        TestDevice.PastInitialising(engine);
        world.Rig.LookAt(OverFish, FishPage);
        engine.Run(ArTrackedImageManager.FramesToDetect + 5, TestDevice.Dt);

        var added = Assert.Single(events, e => e.Added.Count > 0);
        var fish = Assert.Single(added.Added);
        var updates = events.Where(e => e.Added.Count == 0).ToList();
        Assert.True(updates.Count >= 4);
        // The same page updated again: one snapshot, handed out again.
        Assert.All(updates, u => Assert.Same(updates[0], u));
        Assert.Equal(new[] { fish }, updates[0].Updated);
        // A snapshot stays as it was when later frames differ, and cannot be changed by a listener.
        Assert.IsNotType<List<ArTrackedImage>>(updates[0].Updated);
        Assert.IsNotType<ArTrackedImage[]>(updates[0].Updated);

        world.Rig.LookAt(new Vector3(0, 1.4f, 1.5f), new Vector3(0, 1.4f, 3f));
        engine.Run(60, TestDevice.Dt);
        var removal = Assert.Single(events, e => e.Removed.Count > 0);
        Assert.Equal(new[] { fish }, removal.Removed);
        Assert.Empty(removal.Updated);
        Assert.NotSame(updates[0], removal);
        Assert.Equal(new[] { fish }, updates[0].Updated);
        Assert.Empty(updates[0].Removed);
        Assert.Equal(new[] { fish }, added.Added);
        Assert.Empty(added.Updated);
    }
}
