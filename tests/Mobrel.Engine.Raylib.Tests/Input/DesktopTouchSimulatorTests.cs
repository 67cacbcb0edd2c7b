/*
 * Feeds DesktopTouchSimulator a series of pointer states and checks the touches that each Update
 * returns. The simulator remembers the gesture between calls, so the order of the updates is the
 * gesture itself, and each test starts with a new simulator. The mouse is finger 0, Ctrl held at
 * the press adds a mirrored finger 1, and the five and six finger flags add more fingers up to
 * that count. A released finger is reported once as Ended and is absent from the next update.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.Raylib.Input;

namespace Mobrel.Engine.Raylib.Tests.Input;

public sealed class DesktopTouchSimulatorTests
{
    private static readonly Vector2 P = new(200, 300);

    [Fact]
    public void TheLeftButtonIsFingerZeroThroughItsPhases()
    {
        var sim = new DesktopTouchSimulator();
        Assert.Empty(sim.Update(new DesktopPointerState(P, false)));

        var began = Assert.Single(sim.Update(new DesktopPointerState(P, true)));
        Assert.Equal((0, TouchPhase.Began, P), (began.FingerId, began.Phase, began.Position));

        // The same state again is a held finger, not a new press.
        var still = Assert.Single(sim.Update(new DesktopPointerState(P, true)));
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (still.Phase, still.DeltaPosition));

        // Going from (200, 300) to (215, 295) gives a delta of (15, -5), while StartPosition keeps
        // the press point.
        var moved = Assert.Single(sim.Update(new DesktopPointerState(P + new Vector2(15, -5), true)));
        Assert.Equal((TouchPhase.Moved, new Vector2(15, -5), P), (moved.Phase, moved.DeltaPosition, moved.StartPosition));

        // The release still yields a touch with its last position; only the update after it is
        // empty.
        var ended = Assert.Single(sim.Update(new DesktopPointerState(P + new Vector2(15, -5), false)));
        Assert.Equal((0, TouchPhase.Ended, P + new Vector2(15, -5)), (ended.FingerId, ended.Phase, ended.Position));

        Assert.Empty(sim.Update(new DesktopPointerState(P, false)));
        // A new press begins afresh.
        Assert.Equal(TouchPhase.Began, Assert.Single(sim.Update(new DesktopPointerState(P, true))).Phase);
    }

    [Fact]
    public void CtrlDraggingMakesTwoFingersMirroredAboutThePressPoint()
    {
        // The radius is half the starting distance: the fingers begin at (300, 300) and (100,
        // 300), 200 apart about the press point.
        var sim = new DesktopTouchSimulator { PinchRadius = 100 };
        var start = sim.Update(new DesktopPointerState(P, true, Ctrl: true));
        Assert.Equal(new[] { 0, 1 }, start.Select(t => t.FingerId));
        Assert.All(start, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(P + new Vector2(100, 0), start[0].Position);
        Assert.Equal(P - new Vector2(100, 0), start[1].Position);

        // Dragging outwards spreads: the distance grows by twice the drag.
        var spread = sim.Update(new DesktopPointerState(P + new Vector2(50, 0), true, Ctrl: true));
        // The drag of 50 is added to finger 0 and taken from finger 1, which puts them at x = 350
        // and x = 50, so 300 apart.
        Assert.Equal(300f, Vector2.Distance(spread[0].Position, spread[1].Position), 3);
        Assert.Equal(P, (spread[0].Position + spread[1].Position) / 2);
        Assert.All(spread, t => Assert.Equal(TouchPhase.Moved, t.Phase));

        // Dragging up turns the pair about the press point; letting go of Ctrl mid-gesture changes nothing.
        var turned = sim.Update(new DesktopPointerState(P + new Vector2(0, 100), true, Ctrl: false));
        // The drag counts from the press point, not from the last position: the offset (100, 0)
        // plus (0, 100) puts the fingers at P + (100, 100) and P - (100, 100). Their difference is
        // (200, 200), an angle of 45 degrees.
        var d = turned[0].Position - turned[1].Position;
        Assert.Equal(45f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 3);
        Assert.Equal(P, (turned[0].Position + turned[1].Position) / 2);

        // Releasing the button ends both fingers in the same update, though Ctrl was let go
        // earlier.
        var ended = sim.Update(new DesktopPointerState(P, false));
        Assert.Equal(new[] { (0, TouchPhase.Ended), (1, TouchPhase.Ended) }, ended.Select(t => (t.FingerId, t.Phase)));
        Assert.Empty(sim.Update(new DesktopPointerState(P, false)));
    }

    [Fact]
    public void APressWithoutCtrlStaysOneFingerWhenCtrlComesLater()
    {
        var sim = new DesktopTouchSimulator();
        sim.Update(new DesktopPointerState(P, true));
        // Ctrl decides the kind of gesture only at the press. Assert.Single would fail if a second
        // finger appeared now.
        var t = Assert.Single(sim.Update(new DesktopPointerState(P + Vector2.One, true, Ctrl: true)));
        Assert.Equal((0, P + Vector2.One), (t.FingerId, t.Position));
    }

    /// <summary>
    /// Six wins when both flags are set. The mouse's finger is part of the total and not added on
    /// top of it.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 5)]
    [InlineData(false, true, false, 6)]
    [InlineData(true, true, false, 6)]
    [InlineData(true, false, true, 5)]
    [InlineData(false, true, true, 6)]
    public void HoldingFiveOrSixBringsTheCountToFiveOrSix(bool five, bool six, bool mouse, int expected)
    {
        var sim = new DesktopTouchSimulator();
        var first = sim.Update(new DesktopPointerState(P, mouse, FiveFingers: five, SixFingers: six));
        Assert.Equal(expected, first.Count);
        Assert.All(first, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(expected, first.Select(t => t.FingerId).Distinct().Count());
        Assert.Equal(expected, first.Select(t => t.Position).Distinct().Count());
        // Finger 0 is kept for the mouse, so the key fingers leave it free when the button is up.
        Assert.Equal(mouse, first.Any(t => t.FingerId == 0));

        var held = sim.Update(new DesktopPointerState(P, mouse, FiveFingers: five, SixFingers: six));
        Assert.Equal(expected, held.Count);
        Assert.All(held, t => Assert.Equal(TouchPhase.Stationary, t.Phase));

        // Letting go of the keys ends only their fingers. With five held and the mouse down, four
        // end and the mouse's finger stays, alone in the next update; without the mouse all of
        // them end and nothing is left.
        var released = sim.Update(new DesktopPointerState(P, mouse));
        Assert.Equal(expected - (mouse ? 1 : 0), released.Count(t => t.Phase == TouchPhase.Ended));
        Assert.Equal(mouse ? 1 : 0, released.Count(t => t.Phase != TouchPhase.Ended));
        Assert.Equal(mouse ? 1 : 0, sim.Update(new DesktopPointerState(P, mouse)).Count);
    }

    [Fact]
    public void KeyFingersRestWhileTheMouseMovesAndTheCountHoldsWhenTheMouseComesAndGoes()
    {
        var sim = new DesktopTouchSimulator();
        // Remembers where each key finger rests, by its id, to compare once the mouse has joined.
        var ring = sim.Update(new DesktopPointerState(P, false, FiveFingers: true)).ToDictionary(t => t.FingerId, t => t.Position);
        Assert.Equal(5, ring.Count);

        var withMouse = sim.Update(new DesktopPointerState(P + new Vector2(40, 0), true, FiveFingers: true));
        // This update returns six touches: the new mouse finger, four resting key fingers and the
        // one that ends.
        Assert.Equal(5, withMouse.Count(t => t.Phase != TouchPhase.Ended));
        Assert.Equal(TouchPhase.Began, withMouse.Single(t => t.FingerId == 0).Phase);
        // One key finger makes room for the mouse; the others stay where they were.
        Assert.Single(withMouse, t => t.Phase == TouchPhase.Ended);
        foreach (var t in withMouse.Where(t => t.FingerId != 0 && t.Phase != TouchPhase.Ended))
        {
            Assert.Equal(TouchPhase.Stationary, t.Phase);
            Assert.Equal(ring[t.FingerId], t.Position);
        }
    }

    [Fact]
    public void TouchesComeInFingerOrder()
    {
        var sim = new DesktopTouchSimulator();
        // Ctrl and the six finger flag together: the mirrored pair takes ids 0 and 1, and the list
        // comes sorted by id.
        var touches = sim.Update(new DesktopPointerState(P, true, Ctrl: true, SixFingers: true));
        Assert.Equal(touches.Select(t => t.FingerId).OrderBy(i => i), touches.Select(t => t.FingerId));
        Assert.Equal(new[] { 0, 1 }, touches.Take(2).Select(t => t.FingerId));
    }
}
