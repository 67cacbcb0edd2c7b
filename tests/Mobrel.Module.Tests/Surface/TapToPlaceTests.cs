/*
 * Drives tap to place with scripted camera poses and touches, then compares the indicator, the
 * model and the stored pose with a raycast or a known offset. Most tests share one order: build
 * the rig, set the content flag, look at the floor until a plane is found, then act. The flag has
 * to come after the rig, whose constructor resets the module state. Each script counts its frames
 * from zero, while the scene, the pose and the placed state carry over from one script to the
 * next.
 */
using System.Numerics;
using Mobrel.Engine.Mathematics;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Surface;
using Mobrel.Module.Tests.Content;

namespace Mobrel.Module.Tests.Surface;

[Collection(ModuleStatics.Name)]
public sealed class TapToPlaceTests
{
    // In front of the book shelf, looking slightly up: no floor or table in view.
    private const string ShelfPose = "-1.4 1.2 1.6 0 -5";

    // The rig's model is the unit box, pivot at its centre.
    private const float HalfBox = 0.5f;

    /// <summary>
    /// The tolerance is on the distance between the two vectors, not on each component. The angle
    /// check further down passes a wider one, since its values are in degrees.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheIndicatorAndTheHoveringModelFollowTheSurfacePointUnderTheScreenCentre()
    {
        var rig = new SurfaceRig();
        ContentController.onContentLoaded = true;
        rig.FindFloor();

        // The rig only puts the model under the content parent. Being the object to place,
        // carrying the interaction component and being selected in the button controls all come
        // from the component's own takeover once the flag is set.
        Assert.Same(rig.Model, rig.Tap.objectToPlace);
        Assert.True(rig.Tap.isObjectDwonloaded);
        Assert.NotNull(rig.Model.GetComponent<ARObjectInteractions>());
        Assert.Same(rig.Model, rig.Buttons.selectedObject);

        var checkedFrames = 0;
        rig.Play(
            $"""
            0   pose {SurfaceRig.FloorPose}
            1   glide 60 0.6 1.3 -1.4 30 55
            70  end
            """,
            frame =>
            {
                if (frame % 10 != 0) return;
                // The expected point is cast afresh in the same frame, so the check also holds
                // while the camera glides.
                var hit = rig.HitAt(rig.Centre);
                Assert.NotNull(hit);
                Assert.True(rig.Indicator.ActiveSelf);
                Assert.True(rig.Model.ActiveSelf);
                AssertNear(hit.Value.Pose.Position, rig.Indicator.Transform.Position);
                // The box's pivot is its centre: it stands on the surface by its lowest point.
                AssertNear(hit.Value.Pose.Position + new Vector3(0, ARTapToPlace.PreviewLift + HalfBox, 0), rig.Model.Transform.Position);
                // The indicator looks along the camera's bearing, the model's front faces the camera.
                var bearing = ARTapToPlace.Bearing(rig.Engine.FindMainCamera<Engine.Rendering.Camera>()!.Transform.Forward);
                // A dot product above 0.9999 allows less than one degree between the two
                // directions.
                Assert.True(Vector3.Dot(rig.Indicator.Transform.Forward, bearing) > 0.9999f);
                Assert.True(Vector3.Dot(rig.Model.Transform.Forward, -bearing) > 0.9999f);
                checkedFrames++;
            });

        // Frames 0, 10, 20 and so on to 70 make eight checks. Without the count, a callback that
        // never ran would pass unnoticed.
        Assert.Equal(8, checkedFrames);
        Assert.False(rig.Tap.hasPlacedObject);
    }

    [Fact]
    public void OnlyATouchThatBeginsWithASurfaceUnderTheCentreOnTheRoomPlacesTheModelAndAtTheLiftOfAPlacedModel()
    {
        var rig = new SurfaceRig();
        ContentController.onContentLoaded = true;
        var rotate = rig.ScreenCentreOf(rig.RotateButton);
        // Both start as the opposite of what is expected, so a sample that is never taken fails
        // the test.
        bool placedWhileHeld = true, indicatorAtShelf = true;

        // The first finger goes down at frame 70, two frames before the floor pose, and stays down
        // until 211. The second finger's touch falls inside that hold, and the tap on the rotate
        // button comes after every finger has lifted.
        rig.Play(
            $"""
            0   pose {ShelfPose}
            60  tap centre
            70  touch down 270 480
            72  pose {SurfaceRig.FloorPose}
            200 touch down 300 300 finger 1
            210 touch up 300 300 finger 1
            211 touch up 270 480
            230 tap {rotate.X} {rotate.Y}
            240 end
            """,
            frame =>
            {
                // Frame 65 is after the tap at the shelf and before the next touch; frame 239 is
                // the last one before the script ends.
                if (frame == 65) indicatorAtShelf = rig.Indicator.ActiveSelf;
                if (frame == 239) placedWhileHeld = rig.Tap.hasPlacedObject;
            });

        // Nothing under the centre at the shelf, a finger already down when the floor came into view, a second
        // finger, a tap on a control: none of them places.
        Assert.False(indicatorAtShelf);
        Assert.False(placedWhileHeld);
        // The indicator shows that a surface was under the centre by then, so the later touches
        // were refused for what they were, not for want of a floor.
        Assert.True(rig.Indicator.ActiveSelf);

        rig.Play("""
            0  tap centre
            5  end
            """);

        Assert.True(rig.Tap.hasPlacedObject);
        Assert.False(rig.Indicator.ActiveSelf);
        // The expected height is the surface plus half the box, without the PreviewLift that the
        // hovering model has.
        var surface = rig.Tap.placementPose.Position;
        // It stands on the surface by its lowest point, not by its pivot (the box's centre).
        AssertNear(surface + new Vector3(0, HalfBox, 0), rig.Model.Transform.Position);

        // Placed stays placed: the view moves on, the model does not.
        var placedAt = rig.Model.Transform.Position;
        // A second tap follows the glide, because neither a new view nor a new touch may move a
        // placed model.
        rig.Play($"""
            0  glide 30 0.5 1.4 -1.6 20 50
            40 tap centre
            45 end
            """);
        AssertNear(placedAt, rig.Model.Transform.Position);
        Assert.False(rig.Indicator.ActiveSelf);
    }

    /// <summary>
    /// The third row is not exactly vertical: a sideways part of 1e-6 must still count as none. The
    /// last two rows flatten to (0, 0, 1) and (-1, 0, 0).
    /// </summary>
    public static TheoryData<float, float, float, bool> Forwards => new()
    {
        { 0f, -1f, 0f, true },
        { 0f, 1f, 0f, true },
        { 1e-6f, -1f, 0f, true },
        { 0f, -0.8f, 0.6f, false },
        { -0.3f, -0.9f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void TheBearingIsTheFlattenedForwardAndZeroWhenTheCameraLooksStraightDownOrUp(float x, float y, float z, bool zero)
    {
        var b = ARTapToPlace.Bearing(new Vector3(x, y, z));

        if (zero)
        {
            // A zero vector has no direction to normalise, so callers get exactly zero and the
            // rotation built from it is the identity.
            Assert.Equal(Vector3.Zero, b);
            Assert.Equal(Quaternion.Identity, ARTapToPlace.BearingRotation(b));
        }
        else
        {
            Assert.Equal(0f, b.Y);
            Assert.Equal(1f, b.Length(), 5);
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(x, 0, z)), b) > 0.99999f);
        }
    }

    [Fact]
    public void LookingStraightDownThePoseHasNoTurnAndTheModelFacesBackwards()
    {
        var rig = new SurfaceRig();
        ContentController.onContentLoaded = true;
        rig.FindFloor();

        // A pitch of 90 points the camera straight down, which leaves no bearing while the floor
        // is still hit.
        rig.Play("""
            0  pose 0 1.4 -0.6 0 90
            10 end
            """);

        Assert.True(rig.Tap.placementPoseIsValid);
        Assert.Equal(Quaternion.Identity, rig.Tap.placementPose.Rotation);
        // The model faces against the bearing, so with an identity pose its half turn about the
        // vertical axis is all that remains.
        AssertNear(new Vector3(0, 180, 0), MathUtil.ToEuler(rig.Model.Transform.Rotation), 1e-3f);
    }

    [Fact]
    public void WithoutTheRaycasterEveryFrameLogsThePoseErrorAndTheLastPoseStays()
    {
        var rig = new SurfaceRig();
        ContentController.onContentLoaded = true;
        rig.FindFloor();
        var pose = rig.Tap.placementPose;

        // The floor is found first so that there is a real pose to keep. Three steps must then
        // give exactly three messages, which also shows that none was logged before.
        rig.Tap.arOrigin = null;
        rig.Host.Step(3);

        Assert.Equal(3, rig.Count("Placement Pose Error"));
        Assert.Equal(pose, rig.Tap.placementPose);
    }

    [Fact]
    public void InTheFrogGameTheScenesOwnBoardIsPlacedWithoutAMessageOrATakeover()
    {
        var rig = new SurfaceRig(scene: "Frog Game");
        // A stray child under the content parent must not be taken for the board.
        Assert.True(ContentController.onContentLoaded);
        // Unlike the other tests, this one never sets the content flag: in this scene it is
        // already true once the rig is built.
        Assert.True(rig.Tap.isObjectDwonloaded);

        rig.FindFloor();
        Assert.Same(rig.Board, rig.Tap.objectToPlace);
        Assert.True(rig.Board.ActiveSelf);
        Assert.False(rig.Model.ActiveSelf);
        // The missing interaction component shows that the stray model was not taken over, not
        // merely hidden.
        Assert.Null(rig.Model.GetComponent<ARObjectInteractions>());

        // The frog game's message is not read: any text will do, nothing is logged as a bad message.
        rig.Tap.SpawnModel("{ not json");
        Assert.Same(rig.Board, rig.Tap.objectToPlace);
        Assert.DoesNotContain(rig.Log, l => l.Contains("could not be read", StringComparison.Ordinal));

        rig.Play("""
            0 tap centre
            3 end
            """);
        Assert.True(rig.Tap.hasPlacedObject);
        AssertNear(rig.Tap.placementPose.Position + new Vector3(0, HalfBox, 0), rig.Board.Transform.Position);
    }

    [Fact]
    public void AMessageThatIsNoJsonChangesNothing()
    {
        var rig = new SurfaceRig();
        ContentController.onContentLoaded = true;
        rig.FindFloor();
        // The model is placed first, so that a bad message that reset the placement or swapped the
        // object would show.
        rig.Play("""
            0 tap centre
            3 end
            """);
        Assert.True(rig.Tap.hasPlacedObject);

        // The text breaks off after the key, so parsing fails. The only trace may be the log line;
        // the placed state, the object and the loaded flag keep their values.
        rig.Tap.SpawnModel("{\"ARKey\": ");

        Assert.True(rig.Tap.hasPlacedObject);
        Assert.Same(rig.Model, rig.Tap.objectToPlace);
        Assert.True(rig.Tap.isObjectDwonloaded);
        Assert.Contains(rig.Log, l => l.StartsWith("ARTapToPlace: the host message could not be read", StringComparison.Ordinal));
    }
}
