/*
 * Checks the geometry and the hierarchy of Transform, and the MathUtil functions for Euler angles
 * and look rotations. Rotations are judged by what they do to a vector and not by their numbers,
 * since different quaternions or angles can describe the same rotation. The convention behind the
 * expected values is that a positive quarter turn about Y takes +Z to +X. The hierarchy tests also
 * watch the scene's list of root objects, which must change together with the parent.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;

namespace Mobrel.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, since float results are rarely exact; the message shows both vectors
    /// because Assert.True alone would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalRoundTripThroughAScaledRotatedParent()
    {
        var e = new GameEngine();
        var parent = e.CreateObject("p").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = e.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned 90° about Y is +X; scaled by 2 and offset by the parent's position.
        Near(new Vector3(3, 2, 3), child.Position);
        child.Position = new Vector3(1, 4, 3);
        // Backwards through the parent: (1, 4, 3) less its position is (0, 2, 0), the turn about Y
        // leaves that alone, and scale 2 halves it to (0, 1, 0).
        Near(new Vector3(0, 1, 0), child.LocalPosition);
        var p = new Vector3(0.3f, -0.7f, 5f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // A direction takes only the rotation: its length stays 1 despite the scale of 2, and the
        // position is not added.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 450, 0)]
    [InlineData(80, 190, 350)]
    public void EulerAnglesReadBackInZeroTo360AndDescribeTheSameRotation(float x, float y, float z)
    {
        var e = new GameEngine();
        var t = e.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Negative angles and 450 must come back within one turn, and 360 itself must read as 0.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The angles may differ from those that were set, so they are turned back into a rotation
        // and that is compared.
        var again = MathUtil.Euler(back);
        var v = new Vector3(0.2f, 0.5f, -1.3f);
        Near(Vector3.Transform(v, t.LocalRotation), Vector3.Transform(v, again));
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        var q = MathUtil.Euler(30, 40, 50);
        // Read from right to left: 50 degrees about Z first, then 30 about X, then 40 about Y.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad);
        var v = new Vector3(0.3f, -1.2f, 2f);
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0, 1, 0)]
    public void LookRotationTurnsPlusZOntoTheDirection(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Looking straight up leaves the roll undefined, as forward and world up are parallel and
        // their cross product is zero. For that case only the direction is checked.
        if (MathF.Abs(dir.Y) < 0.99f)
        {
            // Up stays in the plane of forward and world up: no roll.
            var up = Vector3.Transform(Vector3.UnitY, q);
            // A positive dot product rules out a result that is upside down.
            Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0);
            // The cross product is the horizontal sideways axis; up has no part along it when
            // there is no roll.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Cross(dir, Vector3.UnitY), up)) < 1e-4f);
        }
    }

    [Fact]
    public void RotateTurnsAboutOwnAxes()
    {
        var e = new GameEngine();
        var t = e.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.Rotate(90, 0, 0); // about the object's own X, which now points along world -Z
        // Forward is +X after the first turn, and a quarter turn about -Z takes it to -Y. A turn
        // about the world's X would have left it at +X.
        Near(new Vector3(0, -1, 0), t.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrResetsTheWorldPlacement(bool keepWorld)
    {
        var e = new GameEngine();
        var a = e.CreateObject("a").Transform;
        a.LocalPosition = new Vector3(5, 0, 0);
        a.LocalEulerAngles = new Vector3(0, 90, 0);
        var b = e.CreateObject("b").Transform;
        b.LocalPosition = new Vector3(1, 1, 1);
        b.SetParent(a, keepWorld);
        if (keepWorld)
        {
            // The world position survives, so the local one must have been recomputed relative to
            // a.
            Near(new Vector3(1, 1, 1), b.Position);
            // These are degrees, hence the looser tolerance.
            Near(Vector3.Zero, b.EulerAngles, 1e-2f);
        }
        else
        {
            Near(new Vector3(1, 1, 1), b.LocalPosition);
            // The local values are kept and now read relative to a: (1, 1, 1) turns to (1, 1, -1),
            // and a's position makes it (6, 1, -1).
            Near(a.TransformPoint(new Vector3(1, 1, 1)), b.Position);
        }
        Assert.Same(a, b.Parent);
        Assert.Equal(0, b.GetSiblingIndex());
        // Only objects without a parent are listed as roots, so b leaves the list here and returns
        // to it when its parent is set to null.
        Assert.DoesNotContain(b.SceneObject, e.Scenes.ActiveScene.RootObjects);

        b.SetParent(null, true);
        Assert.Contains(b.SceneObject, e.Scenes.ActiveScene.RootObjects);
        Assert.Null(b.Parent);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMovesThem()
    {
        var e = new GameEngine();
        var p = e.CreateObject("p").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) e.CreateObject(n, p);
        Assert.Equal(names, p.Children.Select(c => c.SceneObject.Name));
        p.GetChild(2).SetSiblingIndex(0);
        // Moving c to the front shifts a and b back by one and keeps their order.
        Assert.Equal(new[] { "c", "a", "b" }, p.Children.Select(c => c.SceneObject.Name));
        p.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "a", "b", "c" }, p.Children.Select(c => c.SceneObject.Name));
        // A parent placed under its own child would close a loop, so the call throws.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(p.GetChild(0)));
    }
}
