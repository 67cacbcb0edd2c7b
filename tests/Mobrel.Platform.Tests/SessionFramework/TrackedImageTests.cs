/*
 * Checks how printed pages in a simulated room become tracked images, and how they are limited,
 * lost and removed as the camera moves or a fault is set. Start builds an engine with a session
 * scene and gathers its image events; DetectFish then gets past the initialising second and
 * returns the fish page's trackable. From there a test moves the rig or sets a fault, steps the
 * engine and reads the same trackable or the events. Frames have a fixed length of 1/60 s, so a
 * number of frames stands for a span of time.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Platform.Device;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.Tests.Support;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Tests.SessionFramework;

public class TrackedImageTests
{
    /// <summary>
    /// Spot 0 must be where the page named "fishpage" lies, because the tests aim here and then
    /// look that name up.
    /// </summary>
    private static readonly Vector3 FishPage = RoomLayout.PageSpots[0];
    /// <summary>
    /// A camera position that gives full tracking when aimed at FishPage; tests that need a
    /// detected page begin from it.
    /// </summary>
    private static readonly Vector3 OverFish = new(FishPage.X, 1.45f, 0.05f);

    /// <summary>
    /// The listener is added after LoadSessionScene has stepped its first frame, so the list holds
    /// nothing from that frame. The event arguments can be kept and read later, as frames that
    /// follow do not alter them.
    /// </summary>
    private static (GameEngine Engine, DeviceWorld World, SessionScene Scene, List<TrackedImagesChangedEventArgs> Events) Start(Action<DeviceSettings>? configure = null)
    {
        var (engine, world, _) = TestDevice.Create(configure);
        var scene = TestDevice.LoadSessionScene(engine);
        var events = new List<TrackedImagesChangedEventArgs>();
        scene.Images.TrackedImagesChanged += events.Add;
        return (engine, world, scene, events);
    }

    /// <summary>
    /// Moves the camera and leaves it over the page, so a caller that only steps on keeps the page
    /// in full view. One frame more than FramesToDetect is run, which puts the adding frame in the
    /// past. Events gathered on the way stay in the list; clear it before counting new ones.
    /// </summary>
    private static ArTrackedImage DetectFish(GameEngine engine, DeviceWorld world, SessionScene scene)
    {
        TestDevice.PastInitialising(engine);
        world.Rig.LookAt(OverFish, FishPage);
        engine.Run(ArTrackedImageManager.FramesToDetect + 1, TestDevice.Dt);
        return Assert.Single(scene.Images.Trackables, i => i.ReferenceImage.Name == "fishpage");
    }

    [Fact]
    public void Pages_are_added_updated_and_removed_with_the_right_tracking_as_the_camera_moves()
    {
        // One second of removal time is 60 frames, which the frame counts further down rely on.
        var (engine, world, scene, events) = Start(s => s.ImageRemovalSeconds = 1f);

        // From the start position the pages are too far to be made out fully: nothing is added.
        TestDevice.PastInitialising(engine);
        Assert.Empty(scene.Images.Trackables);
        Assert.Empty(events);

        // Close above the fish page it is added after a few frames of full sight.
        world.Rig.LookAt(OverFish, FishPage);
        int frames = 0;
        // The limit of 10 ends the loop when no page is ever added, so the test fails on the count
        // instead of hanging.
        while (!events.Any(e => e.Added.Count > 0) && frames < 10)
        {
            engine.Step(TestDevice.Dt);
            frames++;
        }
        Assert.Equal(ArTrackedImageManager.FramesToDetect, frames);
        var fish = Assert.Single(events.SelectMany(e => e.Added));
        Assert.Equal("fishpage", fish.ReferenceImage.Name);
        Assert.Equal(TrackingState.Tracking, fish.TrackingState);
        // An A4 sheet in metres, width first.
        Assert.Equal(new Vector2(0.21f, 0.297f), fish.Size);
        var page = world.FindPage("fishpage")!;
        Assert.True(Vector3.Distance(page.Center, fish.Pose.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped before comparing with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(page.Rotation, fish.Pose.Rotation)) > 0.9999f);

        // Every further frame reports it as updated.
        events.Clear();
        engine.Run(5, TestDevice.Dt);
        Assert.Equal(5, events.Count);
        // Other pages may be updated in the same event, so the list is narrowed to the fish page,
        // which must be there exactly once.
        Assert.All(events, e => Assert.Equal(new[] { fish }, e.Updated.Where(i => i == fish)));
        Assert.All(events, e => Assert.Empty(e.Added));

        // Seen from low and far in front, the view is steep: limited.
        world.Rig.LookAt(new Vector3(FishPage.X, 0.95f, -0.35f), FishPage);
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.Limited, fish.TrackingState);
        Assert.Equal("steep angle", fish.LimitReason);

        // Turned away it is not tracked, but stays known for a while, then is removed.
        world.Rig.Set(OverFish, 180, 10);
        events.Clear();
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.None, fish.TrackingState);
        Assert.Contains(fish, events.Single().Updated);
        // With the frame above this makes 51 frames, or 0.85 s out of sight, still short of the
        // removal second.
        engine.Run(50, TestDevice.Dt);
        Assert.Empty(events.SelectMany(e => e.Removed));
        // Now 66 frames, or 1.1 s, have gone by, so the removal falls within these 15. Comparing
        // all removals with a single entry also rules out a second report.
        engine.Run(15, TestDevice.Dt);
        Assert.Equal(new[] { fish }, events.SelectMany(e => e.Removed));
        Assert.DoesNotContain(fish, scene.Images.Trackables);
        // The object's destruction is checked one frame after the removal checks, not together
        // with them.
        engine.Step(TestDevice.Dt);
        Assert.True(fish.IsDestroyed);

        // Back above the page, it is added again as a new trackable.
        events.Clear();
        world.Rig.LookAt(OverFish, FishPage);
        engine.Run(ArTrackedImageManager.FramesToDetect, TestDevice.Dt);
        var again = Assert.Single(events.SelectMany(e => e.Added));
        Assert.Equal("fishpage", again.ReferenceImage.Name);
        // The old trackable is not revived: code that held on to it must take the new one from the
        // added list.
        Assert.NotEqual(fish.TrackableId, again.TrackableId);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the camera position, the point looked at,
    /// and the state and reason expected. Rows that share OverFish differ only in where the camera
    /// looks, so they test the view's edge and not distance or angle.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, TrackingState, string> Sightings => new()
    {
        { "close above", OverFish, FishPage, TrackingState.Tracking, "" },
        { "low in front", new Vector3(FishPage.X, 0.95f, -0.35f), FishPage, TrackingState.Limited, "steep angle" },
        { "high and far", new Vector3(FishPage.X, 2.1f, -0.6f), FishPage, TrackingState.Limited, "far" },
        { "at the picture's edge", OverFish, FishPage + new Vector3(0.3f, 0, 0), TrackingState.Limited, "partly out of view" },
        { "looking at the sofa", OverFish, new Vector3(2.2f, 0.5f, 0.2f), TrackingState.None, "out of view" },
        { "under the table", new Vector3(FishPage.X, 0.3f, 0.2f), FishPage, TrackingState.None, "facing away" },
    };

    /// <summary>
    /// The page is first detected from the good position and only then seen from the row's
    /// position, because several rows would not get it added at all. One frame is enough for the
    /// new state, and the trackable is still known even where the state is None.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_known_page_is_tracked_fully_only_when_close_not_steep_and_wholly_in_view(string where, Vector3 camera, Vector3 target, TrackingState expected, string reason)
    {
        var (engine, world, scene, _) = Start();
        var fish = DetectFish(engine, world, scene);

        world.Rig.LookAt(camera, target);
        engine.Step(TestDevice.Dt);

        Assert.True(expected == fish.TrackingState, $"{where}: {fish.TrackingState} ({fish.LimitReason}), expected {expected}");
        Assert.Equal(reason, fish.LimitReason);
    }

    [Fact]
    public void A_page_held_limited_by_a_fault_reports_limited_where_it_would_be_tracked()
    {
        var (engine, world, scene, events) = Start();
        var fish = DetectFish(engine, world, scene);

        // The camera stays above the page, so the hold is the only thing that can lower the state.
        world.SetImageLimited("fishpage", true);
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.Limited, fish.TrackingState);
        Assert.Equal("held limited", fish.LimitReason);

        world.SetImageLimited("fishpage", false);
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.Tracking, fish.TrackingState);
        // Looks at every event since Start: being limited and released must not remove the page.
        Assert.DoesNotContain(events, e => e.Removed.Count > 0);
    }

    /// <summary>
    /// Both faults act on the image while the camera stays still. Poor light leaves it Limited,
    /// relocalising drops it to None.
    /// </summary>
    [Fact]
    public void An_unsure_device_limits_its_images_and_a_relocalising_one_loses_them()
    {
        var (engine, world, scene, _) = Start();
        var fish = DetectFish(engine, world, scene);

        world.SetFault(DeviceFault.InsufficientLight, true);
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.Limited, fish.TrackingState);

        // The light fault is cleared first, so the result below comes from relocalising alone.
        world.SetFault(DeviceFault.InsufficientLight, false);
        world.SetFault(DeviceFault.Relocalizing, true);
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.None, fish.TrackingState);

        world.SetFault(DeviceFault.Relocalizing, false);
        // A single frame brings the same trackable back, without a new detection.
        engine.Step(TestDevice.Dt);
        Assert.Equal(TrackingState.Tracking, fish.TrackingState);
    }

    /// <summary>
    /// Builds its own scene, as LoadSessionScene leaves the manager's library alone and this test
    /// needs one that knows only the house page.
    /// </summary>
    [Fact]
    public void Only_pages_of_the_reference_library_are_tracked()
    {
        var (engine, world, _) = TestDevice.Create();
        ArTrackedImageManager? manager = null;
        engine.Scenes.Catalog.Register("Library Test", ctx =>
        {
            ctx.Create("AR Session").AddComponent<ArSession>();
            var rigObj = ctx.Create("Camera Rig");
            var cam = engine.CreateObject("AR Camera", rigObj.Transform).AddComponent<Mobrel.Engine.Rendering.Camera>();
            rigObj.AddComponent<ArCameraRig>().Camera = cam;
            manager = rigObj.AddComponent<ArTrackedImageManager>();
            // The library is set in the callback that adds the manager, before the camera is aimed
            // at a page.
            manager.ReferenceLibrary = new ReferenceImageLibrary(new[] { new ReferenceImage("housepage", PrintedPage.A4) });
        });
        engine.Scenes.LoadScene("Library Test");
        engine.Step(TestDevice.Dt);
        TestDevice.PastInitialising(engine);

        world.Rig.LookAt(OverFish, FishPage);
        // Ten frames are enough to detect a known page, as the first test shows, so an empty list
        // here means the page was passed over and not that it was too early.
        engine.Run(10, TestDevice.Dt);
        Assert.Empty(manager!.Trackables);

        var house = RoomLayout.PageSpots[1];
        world.Rig.LookAt(new Vector3(house.X, 1.45f, 0.05f), house);
        engine.Run(10, TestDevice.Dt);
        Assert.Equal("housepage", Assert.Single(manager.Trackables).ReferenceImage.Name);
    }

    /// <summary>
    /// The reset takes effect in the next frame, where one event carries the removal. The camera
    /// has not moved, so the page is found again within the 70 frames of PastInitialising.
    /// </summary>
    [Fact]
    public void Session_reset_removes_every_image_and_the_page_is_added_again()
    {
        var (engine, world, scene, events) = Start();
        var fish = DetectFish(engine, world, scene);
        events.Clear();

        scene.Session.Reset();
        engine.Step(TestDevice.Dt);

        Assert.Equal(new[] { fish }, events.Single().Removed);
        Assert.Empty(scene.Images.Trackables);
        events.Clear();
        TestDevice.PastInitialising(engine);
        Assert.Equal("fishpage", Assert.Single(events.SelectMany(e => e.Added)).ReferenceImage.Name);
    }

    [Fact]
    public void A_ray_through_a_tracked_page_hits_the_image()
    {
        var (engine, world, scene, _) = Start();
        var fish = DetectFish(engine, world, scene);
        var hits = new List<ArRaycastHit>();
        // Projecting the page's own position gives a screen point whose ray must come back to it,
        // within 1 cm.
        var screen = scene.Camera.WorldToScreenPoint(FishPage);

        Assert.True(scene.Raycaster.Raycast(new Vector2(screen.X, screen.Y), hits, TrackableKinds.Image));

        var hit = Assert.Single(hits);
        Assert.Same(fish, hit.Image);
        Assert.True(Vector3.Distance(FishPage, hit.Pose.Position) < 0.01f);
    }
}
