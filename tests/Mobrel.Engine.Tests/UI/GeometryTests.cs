/*
 * Checks how screen pixels map to an element's local canvas units and back, and which pixels count
 * as inside its rectangle. Setup builds a fresh rig and element for each test, so a test can turn
 * or scale its rectangle without touching the others. Local points are measured from the pivot,
 * here the lower-left corner, so the rectangle runs from (0, 0) to (200, 100).
 */
using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class GeometryTests
{
    // Screen 540 × 960: scale 0.5. The element is 200 × 100 canvas units, pivot at its lower-left corner, placed so
    // that its pivot is at screen pixel (100, 200).
    private static (UITestRig Rig, RectTransform Rect) Setup()
    {
        var rig = new UITestRig(540, 960);
        var rt = UIFactory.Element(rig.Root, "Target", new Vector2(200, 100));
        rt.Pivot = Vector2.Zero;
        rt.Position = new Vector3(100, 200, 0);
        return (rig, rt);
    }

    /// <summary>
    /// At scale 0.5 a pixel offset doubles: (150, 225) is (50, 25) from the pivot and becomes (100,
    /// 50). The last row lies outside the rectangle and must still convert.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 0f, 0f)]
    [InlineData(200f, 250f, 200f, 100f)]
    [InlineData(150f, 225f, 100f, 50f)]
    [InlineData(50f, 150f, -100f, -100f)]
    public void ScreenPointsConvertToLocalPointsAndBack(float sx, float sy, float lx, float ly)
    {
        var (_, rt) = Setup();
        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(rt, new Vector2(sx, sy), out var local));
        Assert.True(Vector2.Distance(new Vector2(lx, ly), local) < 1e-3f, $"got {local}");
        var back = UIGeometry.LocalPointToScreenPoint(rt, local);
        Assert.True(Vector2.Distance(new Vector2(sx, sy), back) < 1e-3f, $"got {back}");
    }

    [Theory]
    [InlineData(100f, 200f, true)]   // corner
    [InlineData(200f, 250f, true)]   // opposite corner
    [InlineData(150f, 225f, true)]
    [InlineData(99.5f, 225f, false)]
    [InlineData(150f, 250.5f, false)]
    [InlineData(400f, 800f, false)]
    public void ContainsTestsTheRectangleWithItsEdges(float sx, float sy, bool inside)
    {
        var (_, rt) = Setup();
        Assert.Equal(inside, UIGeometry.RectangleContainsScreenPoint(rt, new Vector2(sx, sy)));
    }

    [Fact]
    public void RotatedAndScaledRectangleConvertsThroughItsOwnAxes()
    {
        var (_, rt) = Setup();
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        rt.LocalScale = new Vector3(2, 2, 1);
        // Local +x now points up the screen, two canvas units per unit = one pixel per unit at scale 0.5.
        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(rt, new Vector2(100, 300), out var local));
        Assert.True(Vector2.Distance(new Vector2(100, 0), local) < 1e-3f, $"got {local}");
        // Local +y now points left on the screen, so x = 90 is local y = 10, inside, and x = 110
        // is local y = -10, outside.
        Assert.True(UIGeometry.RectangleContainsScreenPoint(rt, new Vector2(90, 300)));
        Assert.False(UIGeometry.RectangleContainsScreenPoint(rt, new Vector2(110, 300)));
        // The offset (-50, 200) from the pivot is local (200, 50); divided by the size 200 × 100
        // it gives (1, 0.5).
        Assert.True(UIGeometry.ScreenPointToNormalizedPoint(rt, new Vector2(50, 400), out var n));
        Assert.True(Vector2.Distance(new Vector2(1, 0.5f), n) < 1e-3f, $"got {n}");
    }

    [Fact]
    public void EdgeOnRectangleHasNoLocalPoint()
    {
        var (_, rt) = Setup();
        // Turned edge-on, the rectangle collapses to a line, so even the pixel of its own pivot
        // must fail.
        rt.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(UIGeometry.ScreenPointToLocalPointInRectangle(rt, new Vector2(100, 200), out _));
        Assert.False(UIGeometry.RectangleContainsScreenPoint(rt, new Vector2(100, 200)));
    }
}
