/*
 * Drives TouchHandler with scripted touches and checks the yaw and scale it gives its target,
 * along with its static single-finger queries. A Rig holds a scene with one handler and one
 * target; a Touches call scripts one frame and Step plays it. A two-finger gesture is measured
 * from its first frame, not from the previous one: yaw is the starting yaw minus three times the
 * change in finger angle, and scale is the starting X scale times the ratio of finger distances. A
 * gesture therefore needs an opening frame before the frames that are measured.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Module.Placement.Ground;
using Mobrel.TestSupport.Headless;
using static Mobrel.Module.Tests.Placement.Ground.GroundRig;

namespace Mobrel.Module.Tests.Placement.Ground;

[Collection(GroundStatics.Name)]
public sealed class TouchHandlerTests
{
    private static readonly Vector2 Middle = new(270, 480);

    /// <summary>A scene with only the gesture handler and its target.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public TouchHandler Touch = null!;
        public Transform Target = null!;

        public Rig(bool rotation = true, bool pinch = true, Vector3? scale = null, float yaw = 0f)
        {
            // Target and Touch are null until Open has run this callback, so nothing may use them
            // earlier.
            Host.Open("Touch Test", ctx =>
            {
                Target = ctx.Create("Target").Transform;
                Target.LocalScale = scale ?? Vector3.One;
                Target.LocalEulerAngles = new Vector3(0, yaw, 0);
                Touch = ctx.Create("TouchHandler").AddComponent<TouchHandler>();
                Touch.AugmentationObject = Target;
                Touch.EnablePinchScaling = pinch;
                // Rotation is only ever switched on here. A rig built without it relies on the
                // handler starting with rotation off, which the first row of the gating test
                // confirms.
                if (rotation) Touch.EnableRotation();
            });
            // One frame without touches lets the handler take the starting yaw and scale into its
            // cache before any gesture begins.
            Host.Step();
        }

        /// <summary>
        /// This is the engine's input state, which the queries read; Host.Input is the script that
        /// feeds it.
        /// </summary>
        public InputState Input => Host.Engine.Input;

        /// <summary>Two fingers about the middle at an angle (degrees) and a distance, for one frame.</summary>
        public void Two(float angle, float distance, bool first = false)
        {
            // Each finger lies half the distance from the middle, on opposite sides, so they end
            // up exactly the given distance apart and the line from finger 1 to finger 0 points at
            // the given angle.
            var half = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f)) * distance / 2f;
            // The delta passed to Move is a fixed (1, 1) whatever the real movement, so the
            // expected results must come from the positions alone.
            Host.Input.Touches(
                first ? Down(0, Middle + half) : Move(0, Middle + half, Vector2.One),
                first ? Down(1, Middle - half) : Move(1, Middle - half, Vector2.One));
            Host.Step();
        }

        public void None()
        {
            Host.Input.Idle();
            Host.Step();
        }
    }

    [Theory]
    // The fingers' angle grows by 10 degrees: the model turns 30 the other way.
    [InlineData(20f, 30f, 0f, 330f)]
    [InlineData(20f, 10f, 0f, 30f)]
    [InlineData(0f, 10f, 100f, 70f)]
    // Across the ±180 line the angle jumps by 360 and the model by 1080, three whole turns: no visible jump.
    [InlineData(175f, -175f, 0f, 330f)]
    public void TwoFingersTurnTheModelThreeTimesAsFarTheOtherWay(float from, float to, float startYaw, float expectedYaw)
    {
        var rig = new Rig(yaw: startYaw);
        rig.Two(from, 200, first: true);
        // The halfway frame has to lie on the short way round. For 175 and -175 the plain mean is
        // 0, on the far side, so 180 is added; for 20 and 30 it is simply 25.
        rig.Two((from + to) / 2f + (MathF.Abs(to - from) > 180 ? 180 : 0), 200);
        rig.Two(to, 200);

        Assert.Equal(expectedYaw, rig.Target.LocalEulerAngles.Y, 2);
        Assert.Equal(1f, rig.Target.LocalScale.X, 4);
    }

    /// <summary>
    /// The limits are 0.1 and 2: 1 × 0.05 = 0.05 is raised to 0.1 and 1 × 3 is cut to 2, while 0.5
    /// × 1.5 = 0.75 and 1.2 × 0.5 = 0.6 lie between them and stand.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 0.1f)]
    [InlineData(1f, 3f, 2f)]
    [InlineData(0.5f, 1.5f, 0.75f)]
    [InlineData(1.2f, 0.5f, 0.6f)]
    public void APinchScalesUniformlyWithinTheLimits(float startScale, float factor, float expected)
    {
        var rig = new Rig(scale: new Vector3(startScale, startScale, startScale));
        rig.Two(0, 200, first: true);
        rig.Two(0, 200 * factor);

        Assert.Equal(new Vector3(expected, expected, expected), rig.Target.LocalScale);
        Assert.Equal(0f, rig.Target.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ANonUniformModelBecomesUniformAtItsXScaleTimesThePinch()
    {
        var rig = new Rig(scale: new Vector3(0.8f, 0.4f, 1.6f));
        rig.Two(0, 200, first: true);
        // The ratio is still 1 on the first frame, yet Y and Z already take the X scale. The next
        // frame gives 0.8 × 250 / 200 = 1.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), rig.Target.LocalScale);
        rig.Two(0, 250);
        Assert.Equal(new Vector3(1f, 1f, 1f), rig.Target.LocalScale);
    }

    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    public void RotationGatesBothGesturesAndPinchScalingGatesTheScale(bool rotation, bool pinch, bool turns, bool scales)
    {
        var rig = new Rig(rotation, pinch);
        rig.Two(0, 200, first: true);
        // Turning by 20 degrees gives -60, read back as 300, and widening from 200 to 300 gives a
        // scale of 1.5, which is why the checks use 300 and 1.4.
        rig.Two(20, 300);

        Assert.Equal(turns, MathF.Abs(rig.Target.LocalEulerAngles.Y - 300f) < 0.01f);
        Assert.Equal(scales, rig.Target.LocalScale.X > 1.4f);
        if (!turns) Assert.Equal(0f, rig.Target.LocalEulerAngles.Y, 3);
        if (!scales) Assert.Equal(1f, rig.Target.LocalScale.X, 3);
    }

    [Fact]
    public void FingersThatStartAtOnePointTurnButDoNotScale()
    {
        var rig = new Rig();
        // Both fingers share one point, so the starting distance is 0 and no ratio can be formed
        // from it. The scale must then hold for the whole gesture, even when the fingers later go
        // from 200 to 400 apart.
        rig.Host.Input.Touches(Down(0, Middle), Down(1, Middle));
        rig.Host.Step();
        rig.Two(0, 200);
        rig.Two(10, 400);

        Assert.Equal(Vector3.One, rig.Target.LocalScale);
        Assert.NotEqual(0f, rig.Target.LocalEulerAngles.Y);
    }

    [Fact]
    public void TheGestureIsRelativeToItsFirstFrameAndOnlyAnEmptierScreenStartsANewOne()
    {
        var rig = new Rig();
        // While fewer than two fingers touch, the cache follows the model.
        rig.None();
        rig.Target.LocalEulerAngles = new Vector3(0, 40, 0);
        rig.Target.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        // This frame makes the cache pick up the new yaw and scale. Without it the gesture would
        // start from the old values, and the 10 (40 - 3 × 10) and 0.75 (0.5 × 300 / 200) below
        // would not come out.
        rig.None();

        rig.Two(0, 200, first: true);
        rig.Two(10, 300);
        Assert.Equal(10f, rig.Target.LocalEulerAngles.Y, 2);
        Assert.Equal(0.75f, rig.Target.LocalScale.X, 3);

        // A third finger freezes everything; back to two, the gesture goes on from its first frame's cache.
        rig.Host.Input.Touches(Still(0, Middle), Still(1, Middle + new Vector2(100, 0)), Down(2, Middle + new Vector2(0, 100)));
        rig.Host.Step();
        Assert.Equal(10f, rig.Target.LocalEulerAngles.Y, 2);
        // Measured from the cached first frame, 5 degrees gives 40 - 15 = 25 and an equal distance
        // gives 0.5. Had the third finger started a new gesture, the yaw would have stayed at 10.
        rig.Two(5, 200);
        Assert.Equal(25f, rig.Target.LocalEulerAngles.Y, 2);
        Assert.Equal(0.5f, rig.Target.LocalScale.X, 3);

        // After all fingers lift the next two-finger frame starts afresh from the turned model.
        rig.None();
        rig.Two(90, 200, first: true);
        // The new gesture starts from yaw 25 and angle 90, so 25 - 30 = -5, which reads as 355.
        rig.Two(100, 200);
        Assert.Equal(355f, rig.Target.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void FiveFingersSwitchPinchingOffAndSixSwitchItOn()
    {
        var rig = new Rig();
        Touch[] Fingers(int n) => Enumerable.Range(0, n).Select(i => Still(i, Middle + new Vector2(40 * i, 0))).ToArray();

        rig.Host.Input.Touches(Fingers(5));
        rig.Host.Step();
        Assert.False(rig.Touch.EnablePinchScaling);
        // Four fingers change nothing, so the switch keeps its last setting between frames; seven
        // do the same further down.
        rig.Host.Input.Touches(Fingers(4));
        rig.Host.Step();
        Assert.False(rig.Touch.EnablePinchScaling);
        rig.Host.Input.Touches(Fingers(6));
        rig.Host.Step();
        Assert.True(rig.Touch.EnablePinchScaling);
        rig.Host.Input.Touches(Fingers(7));
        rig.Host.Step();
        Assert.True(rig.Touch.EnablePinchScaling);
        Assert.Equal(Vector3.One, rig.Target.LocalScale);
    }

    [Fact]
    public void AFingerLeftOverFromAMultiTouchIsNeverACleanSingleFinger()
    {
        var rig = new Rig();
        var q = rig.Host.Input;
        bool Dragging() => TouchHandler.sIsSingleFingerDragging(rig.Input);
        bool Resting() => TouchHandler.sIsSingleFingerStationary(rig.Input);

        q.Touches(Down(0, Middle));
        rig.Host.Step();
        // On the frame it lands a finger counts as neither dragging nor resting; only a later
        // frame can say which.
        Assert.False(Dragging() || Resting());
        q.Touches(Still(0, Middle));
        rig.Host.Step();
        Assert.True(Resting());
        q.Touches(Move(0, Middle + new Vector2(5, 0), new Vector2(5, 0)));
        rig.Host.Step();
        Assert.True(Dragging());
        // Asking twice in a frame gives the same answer.
        Assert.True(Dragging());

        // A second finger comes and goes: the first one no longer counts, moving or not.
        q.Touches(Still(0, Middle), Down(1, Middle + new Vector2(100, 0)));
        // Neither query is asked while two fingers are down, so the multi-touch has to be
        // remembered as frames run and not when someone asks.
        rig.Host.Step();
        q.Touches(Move(0, Middle + new Vector2(10, 0), new Vector2(5, 0)), Up(1, Middle + new Vector2(100, 0)));
        rig.Host.Step();
        q.Touches(Move(0, Middle + new Vector2(20, 0), new Vector2(10, 0)));
        rig.Host.Step();
        Assert.False(Dragging());
        q.Touches(Still(0, Middle + new Vector2(20, 0)));
        rig.Host.Step();
        Assert.False(Resting());

        // Only once the screen is empty does a new finger drag.
        q.Touches(Up(0, Middle + new Vector2(20, 0)));
        rig.Host.Step();
        q.Idle();
        rig.Host.Step();
        // Two frames are queued here, landing and moving, and Step(2) plays both.
        q.Touches(Down(0, Middle)).Touches(Move(0, Middle + new Vector2(8, 0), new Vector2(8, 0)));
        rig.Host.Step(2);
        Assert.True(Dragging());

        // A lone finger other than finger 0 is not the drag finger either.
        q.Idle().Touches(Down(3, Middle)).Touches(Move(3, Middle + Vector2.One, Vector2.One));
        rig.Host.Step(3);
        Assert.False(Dragging());
    }

    [Fact]
    public void ADestroyedTargetChangesNothingAndTheQueriesStillWork()
    {
        var rig = new Rig();
        rig.Host.Engine.Destroy(rig.Target.SceneObject);
        rig.None();
        rig.Two(0, 200, first: true);
        rig.Two(30, 400);
        // The empty frame ends the two-finger touch. Without it the next finger would count as
        // left over and the query would be false.
        rig.None();
        rig.Host.Input.Touches(Down(0, Middle)).Touches(Still(0, Middle));
        rig.Host.Step(2);
        // The queries must keep following the touches even though the handler has no target left
        // to turn or scale.
        Assert.True(TouchHandler.sIsSingleFingerStationary(rig.Input));
    }
}
