/*
 * Drives ARObjectInteractions with scripted and queued touches and checks how one finger drags a
 * placed model over the floor and how two fingers scale and turn it. Placed builds the rig, finds
 * the floor and taps the model down; the gesture tests start from there, while the angle theory
 * calls the static TwistAngle directly. Scripted touches run through rig.Play, whereas
 * Input.Touches queues one frame of touches per call, so that many host steps must follow.
 * Expected drag distances come from raycasts made before the finger moves.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Mathematics;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Tests.Surface;

[Collection(ModuleStatics.Name)]
public sealed class ObjectInteractionsTests
{
    /// <summary>
    /// Position, then yaw and pitch in degrees. A pitch of -5 tips the view slightly upwards, where
    /// the floor poses of 50 and 55 look down.
    /// </summary>
    private const string ShelfPose = "-1.4 1.2 1.6 0 -5";

    /// <summary>A rig whose model has been taken over and placed on the floor.</summary>
    private static (SurfaceRig Rig, ARObjectInteractions Gestures) Placed(string scene = "ARSurface")
    {
        var rig = new SurfaceRig(scene);
        // The flag is static rather than part of the rig, so it is set for each rig built here,
        // before the tap that places the model.
        ContentController.onContentLoaded = true;
        rig.FindFloor();
        rig.Play("""
            0 tap centre
            3 end
            """);
        Assert.True(rig.Tap.hasPlacedObject);
        var model = scene == "Frog Game" ? rig.Board : rig.Model;
        return (rig, model.GetComponent<ARObjectInteractions>()!);
    }

    // Facing north, east and south-west: the spot of the floor the finger took stays under it, and the model keeps
    // its height. A drag that starts on empty floor, away from the model, moves it just the same.
    public static TheoryData<string> Facings => new() { SurfaceRig.FloorPose, "0 1.4 -1.6 90 50", "0.4 1.4 -1.2 225 55" };

    [Theory]
    [MemberData(nameof(Facings))]
    public void ADraggedModelFollowsTheFingerOnTheFloorWhicheverWayThePhoneFaces(string pose)
    {
        var (rig, gestures) = Placed();
        // Long enough for the floor there to be found.
        rig.Play($"""
            0 pose {pose}
            180 end
            """);
        var start = rig.Model.Transform.Position;
        var from = new Vector2(150, 250);
        var to = new Vector2(330, 380);
        // Both floor points are read before the drag, with the phone already in its final pose;
        // their difference is the way the model must go.
        var took = rig.HitAt(from, TrackableKinds.PlaneWithinPolygon)!.Value.Pose.Position;
        var under = rig.HitAt(to, TrackableKinds.PlaneWithinPolygon)!.Value.Pose.Position;
        Assert.True(Vector2.Distance(from, rig.Centre) > 150);

        // The finger stays down at the end so that isSelected and lastTouchPosition can be read
        // mid-drag; the lift follows in its own script.
        rig.Play($"""
            0 touch down {from.X} {from.Y}
            1 touch move 200 300
            2 touch move 280 350
            3 touch move {to.X} {to.Y}
            4 end
            """);

        Assert.True(gestures.isSelected);
        var moved = rig.Model.Transform.Position - start;
        Assert.Equal(under.X - took.X, moved.X, 4);
        Assert.Equal(0f, moved.Y);
        Assert.Equal(under.Z - took.Z, moved.Z, 4);
        Assert.Equal(to, gestures.lastTouchPosition);

        rig.Play($"""
            0 touch up {to.X} {to.Y}
            1 end
            """);
        Assert.False(gestures.isSelected);
    }

    [Fact]
    public void OverNoPlaneTheModelWaitsAndIsUnderTheFingerAgainOnceThereIsFloor()
    {
        var (rig, gestures) = Placed();
        var start = rig.Model.Transform.Position;
        var took = rig.HitAt(new Vector2(100, 250), TrackableKinds.PlaneWithinPolygon)!.Value.Pose.Position;
        // Measured to the last finger position at 210 260, so the way missed during the shelf step
        // has to be made up; moving only from 200 to 210 would fall short.
        var under = rig.HitAt(new Vector2(210, 260), TrackableKinds.PlaneWithinPolygon)!.Value.Pose.Position;

        // The second step happens while the phone looks at the shelf: no plane under the finger.
        rig.Play($"""
            0 touch down 100 250
            1 pose {ShelfPose}
            1 touch move 200 250
            2 pose {SurfaceRig.FloorPose}
            2 touch move 210 260
            3 touch up 210 260
            4 end
            """);

        var moved = rig.Model.Transform.Position - start;
        Assert.Equal(under.X - took.X, moved.X, 4);
        Assert.Equal(under.Z - took.Z, moved.Z, 4);
        Assert.False(gestures.isSelected);
    }

    [Fact]
    public void AFingerThatComesDownOnAControlOrOffThePlanesDoesNotArmTheDragAndACancelKeepsItArmed()
    {
        var (rig, gestures) = Placed();
        var onButton = rig.ScreenCentreOf(rig.RotateButton);
        // Floor does lie behind the button, so only the control can be what keeps the drag from
        // arming.
        Assert.NotNull(rig.HitAt(onButton, TrackableKinds.PlaneWithinPolygon));
        var start = rig.Model.Transform.Position;

        rig.Play($"""
            0 touch down {onButton.X} {onButton.Y}
            1 touch move {onButton.X - 200} {onButton.Y - 100}
            2 touch up {onButton.X - 200} {onButton.Y - 100}
            3 end
            """);
        Assert.False(gestures.isSelected);
        Assert.Equal(start, rig.Model.Transform.Position);

        rig.Play($"""
            0 pose {ShelfPose}
            1 touch down 100 250
            2 touch up 100 250
            3 pose {SurfaceRig.FloorPose}
            4 end
            """);
        Assert.False(gestures.isSelected);

        rig.Play("""
            0 touch down 100 250
            1 end
            """);
        Assert.True(gestures.isSelected);
        // A cancelled touch is not treated as a lift: the selection outlasts it.
        rig.Host.Input.Touches(new Touch(0, new Vector2(100, 250), Vector2.Zero, TouchPhase.Canceled));
        rig.Host.Step();
        Assert.True(gestures.isSelected);
    }

    /// <summary>
    /// Columns are the scene, the start scale, whether the fingers spread, and the scale expected.
    /// Spreading goes from 200 to 300 pixels, a factor of 1.5, and closing to 100, a factor of 0.5:
    /// 0.09 would become 0.135 and stops at 0.1, 0.45 would become 0.225 and stops at 0.4.
    /// </summary>
    public static TheoryData<string, float, bool, float> PinchLimits => new()
    {
        { "Frog Game", 0.09f, true, 0.1f },
        { "Frog Game", 0.05f, false, 0.04f },
        { "ARSurface", 2.9f, true, 3f },
        { "ARSurface", 0.45f, false, 0.4f },
        // A model larger than the frog game's range is pulled into it by the first pinch step.
        { "Frog Game", 1f, true, 0.1f },
    };

    [Theory]
    [MemberData(nameof(PinchLimits))]
    public void PinchingKeepsTheScaleWithinTheScenesLimits(string scene, float startScale, bool apart, float limit)
    {
        var (rig, gestures) = Placed(scene);
        var model = gestures.SceneObject;
        model.Transform.LocalScale = new Vector3(startScale);
        var p0 = new Vector2(150, 300);
        var p1 = new Vector2(350, 300);
        var moved = apart ? new Vector2(450, 300) : new Vector2(250, 300);

        rig.Host.Input.Touches(new Touch(0, p0, Vector2.Zero, TouchPhase.Stationary), new Touch(1, p1, Vector2.Zero, TouchPhase.Began));
        for (int i = 0; i < 400; i++)
            rig.Host.Input.Touches(new Touch(0, p0, Vector2.Zero, TouchPhase.Stationary), new Touch(1, moved, Vector2.Zero, TouchPhase.Stationary));
        // One Began frame and 400 held ones are queued, hence 401 steps; after that many the scale
        // must rest on the limit and not have drifted past it.
        rig.Host.Step(401);

        Assert.Equal(200f, gestures.initialDistance);
        Assert.Equal(new Vector3(limit), model.Transform.LocalScale);
    }

    [Fact]
    public void TheSpreadOfTwoFingersScalesTheModelByTheFactorTheirDistanceGrew()
    {
        var (rig, _) = Placed();
        var t = rig.Model.Transform;
        t.LocalScale = new Vector3(0.5f);
        var p0 = new Vector2(150, 300);
        rig.Host.Input.Touches(new Touch(0, p0, Vector2.Zero, TouchPhase.Stationary), new Touch(1, new Vector2(250, 300), Vector2.Zero, TouchPhase.Began));
        rig.Host.Step();
        // The frame in which the second finger lands only sets the base distance of 100; nothing
        // scales yet.
        Assert.Equal(0.5f, t.LocalScale.X);
        // Distances of 200, 400, 400 and 150 over the base 100 give the factors. The repeated 550
        // must hold the scale at 2: a factor applied on top of the last result would grow it
        // again.
        foreach (var (x, factor) in new[] { (350f, 2f), (550f, 4f), (550f, 4f), (300f, 1.5f) })
        {
            rig.Host.Input.Touches(new Touch(0, p0, Vector2.Zero, TouchPhase.Stationary), new Touch(1, new Vector2(x, 300), Vector2.Zero, TouchPhase.Moved));
            rig.Host.Step();
            Assert.Equal(0.5f * factor, t.LocalScale.X, 4);
        }
    }

    public static TheoryData<float, float, float, float, float> Twists => new()
    {
        // previous line (x, y) → current line angle in degrees; expected signed angle
        { 100, 0, 90, 1, -90 },
        { 100, 0, -90, 1, 90 },
        { 0, 100, 30, 2, -30 },
        { 50, 50, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Twists))]
    public void TheTwistIsNegativeWhenTheFingersTurnCounterClockwiseOnTheScreen(float px, float py, float turnDegrees, float lengthFactor, float expected)
    {
        var prev = new Vector2(px, py);
        float a = turnDegrees * MathUtil.Deg2Rad;
        // Rotates prev by the turn and then stretches it: (100, 0) turned by 90° becomes (0, 100).
        // The stretch must not show in the angle.
        var cur = new Vector2(prev.X * MathF.Cos(a) - prev.Y * MathF.Sin(a), prev.X * MathF.Sin(a) + prev.Y * MathF.Cos(a)) * lengthFactor;
        // Finger 1 stays at the origin; finger 0 goes from prev to cur.
        var position1 = new Vector2(300, 300);
        // The previous position is the position minus its delta, so finger 0 was at position1 +
        // prev.
        float angle = ARObjectInteractions.TwistAngle(position1 + cur, cur - prev, position1, Vector2.Zero);

        Assert.Equal(expected, angle, 2);
    }

    [Fact]
    public void ATwistTurnsTheModelAboutTheWorldUpAsFarAsTheFingersTurnedTheSameWayRoundAndAMissingLineTurnsNothing()
    {
        // Both fingers on one point leave a line of no length, which has no direction; the result
        // is 0 rather than NaN.
        Assert.Equal(0f, ARObjectInteractions.TwistAngle(new Vector2(5, 5), Vector2.Zero, new Vector2(5, 5), Vector2.Zero));

        var (rig, _) = Placed();
        var t = rig.Model.Transform;
        t.Rotation = MathUtil.Euler(0, 40, 0);
        // Both fingers move: the line between them turns 2° counter-clockwise on the screen.
        var c = new Vector2(270, 300);
        var half = new Vector2(100, 0);
        float a = 2 * MathUtil.Deg2Rad;
        // Same radius as half, so the distance between the fingers stays 200 and the gesture is a
        // pure twist.
        var turned = new Vector2(100 * MathF.Cos(a), 100 * MathF.Sin(a));
        rig.Host.Input.Touches(new Touch(0, c + half, Vector2.Zero, TouchPhase.Stationary), new Touch(1, c - half, Vector2.Zero, TouchPhase.Began));
        rig.Host.Input.Touches(new Touch(0, c + turned, turned - half, TouchPhase.Moved), new Touch(1, c - turned, half - turned, TouchPhase.Moved));
        rig.Host.Step(2);

        // Counter-clockwise on the screen is a turn to the left seen from above: the yaw grows by the same 2°.
        Assert.Equal(MathUtil.Wrap360(40 + 2), MathUtil.ToEuler(t.Rotation).Y, 2);
    }
}
