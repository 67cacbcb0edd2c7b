/*
 * Opens the scenes built on the session framework and checks what they find as a scripted device
 * looks around. The theory runs the same steps for the surface scene and the frog game: the wiring
 * of camera, planes and images, then no plane while facing the shelf, then a floor whose raycast
 * hit matches a point worked out by geometry. The colouring test gives the rig a content folder
 * with its own page list and checks that the tracker reports just the page in view.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Platform.Device;
using Mobrel.Platform.SessionFramework;
using Mobrel.Scenes.Ar;

namespace Mobrel.Scenes.Tests.Ar;

public sealed class SessionScenesTests
{
    // In front of the book shelf, looking slightly up: no floor or table in view.
    private const string ShelfThenFloor =
        """
        0    pose -1.4 1.2 1.6 0 -5
        100  log looking at the floor
        100  pose 0 1.4 -1.6 0 50
        220  end
        """;

    /// <summary>
    /// Each row is a scene and the banner text it must show as soon as it is open, before any plane
    /// is found.
    /// </summary>
    public static TheoryData<string, string> SessionScenes => new()
    {
        { SceneNames.ARSurface, "Move your phone slowly to find the floor" },
        { SceneNames.FrogGame, "Move your phone slowly to find the floor" },
    };

    [Theory]
    [MemberData(nameof(SessionScenes))]
    public void TheSceneRunsTheSessionFrameworkAndFindsTheFloorOnlyOnceItIsInView(string scene, string bannerTitle)
    {
        var rig = new ArSceneRig().Open(scene);
        var e = rig.Engine;

        Assert.NotNull(e.Find(SessionArScene.SessionName)!.GetComponent<ArSession>());
        var rigObject = e.Find(SessionArScene.RigName)!;
        var cameraRig = rigObject.GetComponent<ArCameraRig>()!;
        Assert.NotNull(rigObject.GetComponent<ArRaycaster>());
        var planes = rigObject.GetComponent<ArPlaneManager>()!;
        var images = rigObject.GetComponent<ArTrackedImageManager>()!;
        var main = e.FindMainCamera<Camera>()!;
        Assert.Same(cameraRig.Camera, main);
        // The camera must hang under the rig object, which also carries the raycaster and the
        // plane and image managers.
        Assert.Same(rigObject.Transform, main.Transform.Parent);
        Assert.Equal(CameraClear.DeviceBackground, main.Clear);
        Assert.True(rig.World.IsArActive);
        Assert.NotNull(images.ReferenceLibrary);
        Assert.Contains(bannerTitle, rig.Texts());

        // Starts at -1, a count no plane manager gives, so the check for 0 fails if the callback
        // never reaches frame 99.
        int planesWhileAtShelf = -1;
        rig.Play(ShelfThenFloor, frame =>
        {
            // Read one frame before the pose changes at 100; any plane counted here would have
            // been found from the shelf view.
            if (frame == 99) planesWhileAtShelf = planes.PlaneCount;
        });

        Assert.Equal(0, planesWhileAtShelf);
        var floor = Assert.Single(planes.Planes, p => p.Classification == PlaneClassification.Floor);
        // Drawn as the platform's soft grid.
        Assert.True(floor.GetComponent<MeshRenderer>()!.Enabled);
        var hits = new List<ArRaycastHit>();
        // The ray goes through the middle of the screen, so it can be compared with the device's
        // forward direction in FloorUnderCentre.
        var centre = new Vector2(e.Screen.Width / 2f, e.Screen.Height / 2f);
        Assert.True(rigObject.GetComponent<ArRaycaster>()!.Raycast(centre, hits, TrackableKinds.PlaneWithinPolygon));
        // Must repeat the script's second pose, 0 1.4 -1.6 with pitch 50; change both together.
        var expected = FloorUnderCentre(new Vector3(0, 1.4f, -1.6f), pitch: 50);
        Assert.Equal(expected.X, hits[0].Pose.Position.X, 2);
        Assert.Equal(0f, hits[0].Pose.Position.Y, 3);
        Assert.Equal(expected.Z, hits[0].Pose.Position.Z, 2);
    }

    [Fact]
    public void TheColouringSceneLooksForThePagesOfTheContentAndFindsTheOneTheChildLooksAt()
    {
        // The manifest has to exist before the rig is built, because the rig's constructor
        // registers the page library from this folder.
        var content = Directory.CreateTempSubdirectory("mobrel-ar-pages-").FullName;
        File.WriteAllText(Path.Combine(content, "manifest.json"), """
            { "coloringPages": [ { "name": "fishpage", "physicalWidth": 0.21, "physicalHeight": 0.297 },
                                 { "name": "lionpage", "physicalWidth": 0.297, "physicalHeight": 0.42 } ] }
            """);
        var rig = new ArSceneRig(contentFolder: content).Open(SceneNames.ARDrawing);
        // Deleted once the scene is open; the library checked below is already in memory.
        Directory.Delete(content, recursive: true);
        var images = rig.Engine.Find(SessionArScene.RigName)!.GetComponent<ArTrackedImageManager>()!;
        // The library is the content's, not whatever lies in the room (the room has no lion page).
        Assert.Equal([("fishpage", PrintedPageSize), ("lionpage", new Vector2(0.297f, 0.42f))], images.ReferenceLibrary!.Select(i => (i.Name, i.Size)));
        // Subscribed before Play so that the first sighting is caught. The list keeps repeats, so
        // a page reported as added twice would fail the check below.
        var added = new List<string>();
        images.TrackedImagesChanged += args => added.AddRange(args.Added.Select(i => i.ReferenceImage.Name));

        rig.Play(
            """
            0    look -0.27 1.15 0.15 at -0.27 0.74 0.6
            120  end
            """);

        // The lion page is in the library but not in the room, so it must not be reported.
        Assert.Equal(["fishpage"], added);
        var page = Assert.Single(images.Trackables);
        Assert.Equal(TrackingState.Tracking, page.TrackingState);
        Assert.Equal(PrintedPageSize, page.Size);
    }

    /// <summary>
    /// The size the manifest above gives for "fishpage"; the tracked page must report the same.
    /// </summary>
    private static readonly Vector2 PrintedPageSize = new(0.21f, 0.297f);

    /// <summary>
    /// Follows the forward ray down to height 0: the distance is -position.Y / f.Y. At height 1.4
    /// and pitch 50, f.Y is about -0.766, so the distance is about 1.83 and z comes to about
    /// -0.425. It needs a downward pitch: a level view divides by zero, and an upward one gives a
    /// point behind the device.
    /// </summary>
    private static Vector3 FloorUnderCentre(Vector3 position, float pitch)
    {
        var device = new DeviceRig();
        device.Set(position, 0, pitch);
        var f = device.Forward;
        return position + f * (-position.Y / f.Y);
    }
}
