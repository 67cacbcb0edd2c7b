/*
 * Checks where anchors, pivot, size and position put a rectangle, in canvas units and in screen
 * pixels. The rig's canvas takes its scale from a 1080 × 1920 reference, so most expected values
 * can be worked out by hand: canvas units times the scale give pixels. The tests then change one
 * thing, such as the screen size, the pivot or the parent, and check which values stay and which
 * follow. Positions are compared through the Near helpers, because scaling and rotating floats
 * leaves small rounding errors.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Tolerance for each compared number, in whatever unit the test uses, pixels or canvas units.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Compares the four numbers one by one, so an error in the size cannot hide behind a correct
    /// position.
    /// </summary>
    private static void Near(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps &&
                    MathF.Abs(expected.Width - actual.Width) < Eps && MathF.Abs(expected.Height - actual.Height) < Eps,
            $"expected {expected}, got {actual}");
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the geometric mean of the two ratios to the reference. For 1920 × 1080 they are
    /// 1.778 and 0.5625, whose product is 1, so the scale is 1 and the canvas is as large as the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(2160, 3840, 2f, 1080f, 1920f)]
    // Landscape with the half-way match: width and height pull equally, the scale stays 1.
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    public void CanvasRootFillsTheScreenScaledFromTheReference(int w, int h, float scale, float cw, float ch)
    {
        var rig = new UITestRig(w, h);
        var root = (RectTransform)rig.Root;
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        Near(new Vector2(cw, ch), root.Size);
        // ScreenRect is in pixels and CanvasRect in canvas units; for the root they differ by
        // exactly the scale factor.
        Near(new RectF(0, 0, w, h), root.ScreenRect);
        Near(new RectF(0, 0, cw, ch), root.CanvasRect);
    }

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → rectangle in canvas units on a 1080 × 1920 canvas.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(0, 0), new RectF(440, 910, 200, 100) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(200, 100), new(20, -30), new RectF(20, 1790, 200, 100) },
        { "bottom-right, pivot centre", new(1, 0), new(1, 0), new(0.5f, 0.5f), new(100, 100), new(-60, 60), new RectF(970, 10, 100, 100) },
        { "full stretch", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(0, 0, 1080, 1920) },
        { "stretch with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -60), new(-10, -10), new RectF(10, 20, 1040, 1860) },
        { "top band", new(0, 0.9f), new(1, 1), new(0.5f, 1), new(0, 0), new(0, 0), new RectF(0, 1728, 1080, 192) },
        { "left column, pivot at the right", new(0, 0), new(0.25f, 1), new(1, 0.5f), new(0, -100), new(0, 0), new RectF(0, 50, 270, 1820) },
    };

    /// <summary>
    /// Worked case "stretch with margins": the anchors span 1080 × 1920, and the size delta shrinks
    /// that to 1040 × 1860. The pivot lands at (540 - 10, 960 - 10) = (530, 950), and half the size
    /// back from there is the corner (10, 20).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored, RectF expected)
    {
        _ = name;
        var rig = new UITestRig();
        var rt = UIFactory.Element(rig.Root, "E");
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchored;
        // Read straight after the setters, with no step between: the rectangle has to be up to
        // date on demand.
        Near(expected, rt.CanvasRect);
        // On a half-size screen the same layout lands on half the pixels.
        rig.Engine.Screen.Width = 540;
        rig.Engine.Screen.Height = 960;
        rig.Engine.Step(1f / 60f);
        Near(new RectF(expected.X / 2, expected.Y / 2, expected.Width / 2, expected.Height / 2), rt.ScreenRect);
        // The canvas is still 1080 × 1920 units large at scale 0.5, so the rectangle in canvas
        // units has not changed.
        Near(expected, rt.CanvasRect);
    }

    [Fact]
    public void ResizedCanvasKeepsAnchoredElementsAtTheirEdges()
    {
        var rig = new UITestRig(1080, 1920);
        var topRight = UIFactory.Element(rig.Root, "TopRight", new Vector2(100, 100));
        // With anchors and pivot all in the top-right corner, the anchored position is the gap
        // between the two corners. A gap of 10 and a size of 100 put the lower-left corner 110
        // from the canvas edges.
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        topRight.AnchoredPosition = new Vector2(-10, -10);
        var band = UIFactory.Panel(rig.Root, "Band", new Vector2(0, 0), new Vector2(1, 0.1f), Color.Blue).RectTransform;
        // A child of the stretched band, so its place is right only if the new size travels down
        // through the band.
        var inBand = UIFactory.Element(band, "InBand", new Vector2(50, 50));
        inBand.AnchorMin = inBand.AnchorMax = new Vector2(1, 0.5f);
        inBand.Pivot = new Vector2(1, 0.5f);

        // A wider screen: the half-way blend of width (×4/3) and height (×1) gives a scale of 1.1547.
        rig.Engine.Screen.Width = 1440;
        rig.Engine.Screen.Height = 1920;
        rig.Engine.Step(1f / 60f);
        Assert.Equal(1.1547f, rig.Canvas.ScaleFactor, 3);
        // About 1247 × 1663 units, the screen divided by the scale. Taking it from the canvas
        // keeps the expected values exact.
        var size = rig.Canvas.Size;
        Near(new RectF(size.X - 110, size.Y - 110, 100, 100), topRight.CanvasRect);
        Near(new RectF(0, 0, size.X, size.Y * 0.1f), band.CanvasRect);
        Near(new RectF(size.X - 50, size.Y * 0.05f - 25, 50, 50), inBand.CanvasRect);
        // The local position follows the new layout, with the anchored position kept.
        Near(new Vector2(-10, -10), topRight.AnchoredPosition);
        // The root's pivot is its centre, so the top-right anchor is half the canvas away from it,
        // less the gap of 10.
        Near(new Vector2(size.X / 2 - 10, size.Y / 2 - 10), new Vector2(topRight.LocalPosition.X, topRight.LocalPosition.Y));
    }

    [Fact]
    public void LocalPositionIsAnchoredPositionPlusTheAnchorReference()
    {
        var rig = new UITestRig();
        // A parent whose pivot is its lower-left corner, so the reference of a centred child is half the parent.
        var parent = UIFactory.Element(rig.Root, "Parent", new Vector2(400, 200));
        parent.Pivot = Vector2.Zero;
        var child = UIFactory.Element(parent, "Child", new Vector2(50, 50));
        // The reference is the anchor point measured from the parent's pivot: half of 400 × 200.
        Near(new Vector2(200, 100), child.AnchorReference);
        child.AnchoredPosition = new Vector2(10, 20);
        Near(new Vector2(210, 120), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));

        // Writing the local position moves the anchored position with it.
        child.LocalPosition = new Vector3(0, 0, 5);
        // The anchored position is the local one minus the reference: (0, 0) - (200, 100). Z has
        // no part in the layout and must come through unchanged.
        Near(new Vector2(-200, -100), child.AnchoredPosition);
        Assert.Equal(5, child.LocalPosition.Z);

        // Changing the parent's size keeps the anchored position, so the child stays centred.
        parent.SizeDelta = new Vector2(600, 300);
        Near(new Vector2(-200, -100), child.AnchoredPosition);
        // The reference has grown to (300, 150), and adding the anchored (-200, -100) gives (100,
        // 50).
        Near(new Vector2(100, 50), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(5, child.LocalPosition.Z);
    }

    [Fact]
    public void WorldPositionOfUIElementsIsInScreenPixels()
    {
        var rig = new UITestRig(540, 960);
        var e = UIFactory.Element(rig.Root, "E", new Vector2(200, 200));
        // Centred on the canvas: the pivot sits at the screen centre.
        Near(new Vector2(270, 480), new Vector2(e.Position.X, e.Position.Y));
        e.Position = new Vector3(100, 300, 0);
        // 170 px left of and 180 px below the screen centre: twice that in canvas units at scale 0.5.
        Near(new Vector2(-340, -360), e.AnchoredPosition);
        // 200 units are 100 pixels at this scale, so the rectangle reaches 50 pixels to each side
        // of (100, 300).
        Near(new RectF(50, 250, 100, 100), e.ScreenRect);
    }

    [Fact]
    public void ReparentingKeepingLocalValuesMakesTheGivenPositionLocal()
    {
        var rig = new UITestRig(540, 960);
        var template = rig.Engine.CreateTemplate("Cell");
        var rt = template.UseTransform<RectTransform>();
        rt.SizeDelta = new Vector2(120, 120);
        var copy = rig.Engine.Instantiate(template, new Vector3(-300, 400, 0), System.Numerics.Quaternion.Identity);
        // The copy starts without a parent. Since world placement is not kept, the numbers (-300,
        // 400) stay and are from now on read as canvas units within the root.
        copy.Transform.SetParent(rig.Root, worldPositionStays: false);
        var crt = (RectTransform)copy.Transform;
        Near(new Vector2(-300, 400), new Vector2(crt.LocalPosition.X, crt.LocalPosition.Y));
        // Centred anchors under a centred pivot make the reference zero, so the local and anchored
        // positions agree.
        Near(new Vector2(-300, 400), crt.AnchoredPosition);
        // At scale 0.5 around the screen centre (270, 480).
        Near(new Vector2(120, 680), new Vector2(crt.Position.X, crt.Position.Y));
    }

    [Fact]
    public void InstantiatingUnderAParentKeepsTheLayoutValues()
    {
        var rig = new UITestRig();
        var panel = UIFactory.Element(rig.Root, "Panel", new Vector2(500, 500));
        panel.Pivot = Vector2.Zero;
        var template = rig.Engine.CreateTemplate("Badge");
        var rt = template.UseTransform<RectTransform>();
        // Anchored to the parent's top-right corner, 40 × 40 large and 5 units inwards, with the
        // pivot left at the centre.
        rt.SetFixed(Vector2.One, new Vector2(40, 40), new Vector2(-5, -5));
        var copy = (RectTransform)rig.Engine.Instantiate(template, panel).Transform;
        Near(new Vector2(-5, -5), copy.AnchoredPosition);
        // Top-right corner of the panel (pivot bottom-left at the canvas centre).
        Near(new RectF(540 + 500 - 25, 960 + 500 - 25, 40, 40), copy.CanvasRect);
    }

    [Fact]
    public void PivotChangeKeepsTheAnchoredPositionAndMovesTheRectangle()
    {
        var rig = new UITestRig();
        var e = UIFactory.Element(rig.Root, "E", new Vector2(100, 100));
        e.AnchoredPosition = new Vector2(10, 10);
        e.Pivot = Vector2.Zero;
        Near(new Vector2(10, 10), e.AnchoredPosition);
        // The pivot stays at (540 + 10, 960 + 10), and the rectangle now extends up and right from
        // it. Before the change its corner was at (500, 920).
        Near(new RectF(550, 970, 100, 100), e.CanvasRect);
    }

    [Fact]
    public void OffsetsAndSetSizeEditTheSameRectangle()
    {
        var rig = new UITestRig();
        var e = UIFactory.Element(rig.Root, "E");
        // The margins are given as left, bottom, right, top. OffsetMax is measured from the upper
        // anchor corner, so the right and top margins come back negative.
        e.Stretch(10, 20, 30, 40);
        Near(new Vector2(10, 20), e.OffsetMin);
        Near(new Vector2(-30, -40), e.OffsetMax);
        Near(new RectF(10, 20, 1040, 1860), e.CanvasRect);
        // Takes the final size and not a size delta; on a stretched element the two differ by the
        // size of the parent.
        e.SetSize(new Vector2(300, 200));
        Near(new Vector2(300, 200), e.Size);
    }

    [Fact]
    public void WorldCornersFollowScaleAndRotation()
    {
        var rig = new UITestRig();
        var e = UIFactory.Element(rig.Root, "E", new Vector2(200, 100));
        e.LocalScale = new Vector3(2, 2, 1);
        var c = e.GetWorldCorners();
        // Corners run lower-left, upper-left, upper-right, lower-right. Doubled to 400 × 200
        // around the centre (540, 960), x spans 340 to 740 and y 860 to 1060.
        Near(new Vector2(340, 860), new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(340, 1060), new Vector2(c[1].X, c[1].Y));
        Near(new Vector2(740, 1060), new Vector2(c[2].X, c[2].Y));
        Near(new Vector2(740, 860), new Vector2(c[3].X, c[3].Y));
        e.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise: 400 wide becomes 400 high.
        Near(new RectF(440, 760, 200, 400), e.ScreenRect);
    }

    [Fact]
    public void ReparentingKeepingWorldPlacementKeepsTheScreenRectangle()
    {
        var rig = new UITestRig(540, 960);
        var a = UIFactory.Element(rig.Root, "A", new Vector2(600, 600));
        a.Pivot = Vector2.Zero;
        var b = UIFactory.Element(rig.Root, "B", new Vector2(200, 200));
        // B sits on the canvas's top-right corner, far from A, so keeping E's anchored position
        // would visibly move it.
        b.AnchorMin = b.AnchorMax = Vector2.One;
        var e = UIFactory.Element(a, "E", new Vector2(100, 100));
        // E is centred in A at canvas point (840, 1260), which makes this (395, 605, 50, 50) in
        // pixels.
        var before = e.ScreenRect;
        e.SetParent(b, worldPositionStays: true);
        Near(before, e.ScreenRect);
        // The anchored position now measures from B's anchors; laying B out again keeps E where it is.
        b.SizeDelta = new Vector2(200, 200);
        Near(before, e.ScreenRect);
    }

    [Fact]
    public void StretchedChildrenFollowAParentMovedIntoABiggerParent()
    {
        var rig = new UITestRig();
        var small = UIFactory.Element(rig.Root, "Small", new Vector2(200, 200));
        var panel = UIFactory.Element(small, "Panel");
        panel.Stretch();
        var fill = UIFactory.Element(panel, "Fill");
        fill.Stretch(10, 10, 10, 10);
        Near(new Vector2(180, 180), fill.Size);
        // Keeping the local values keeps the stretch, so the panel grows to the full canvas. Fill
        // is not touched itself and has to follow as a grandchild: 1080 - 20 by 1920 - 20.
        panel.SetParent(rig.Root, worldPositionStays: false);
        Near(new Vector2(1060, 1900), fill.Size);
        Near(new RectF(10, 10, 1060, 1900), fill.CanvasRect);
    }

    [Fact]
    public void CopyOfALiveElementLandsOnTheSameRectangle()
    {
        var rig = new UITestRig();
        var panel = UIFactory.Panel(rig.Root, "Panel", new Vector2(0, 0.5f), new Vector2(1, 1), Color.White).RectTransform;
        var item = UIFactory.Element(panel, "Item", new Vector2(100, 50));
        // Anchored to the panel's top-left corner, so local and anchored positions differ, and a
        // copy that mixed them up would land elsewhere.
        item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
        item.AnchoredPosition = new Vector2(80, -40);
        var copy = (RectTransform)rig.Engine.Instantiate(item.SceneObject, panel).Transform;
        Near(item.CanvasRect, copy.CanvasRect);
        Near(item.LocalPosition.AsVector2(), copy.LocalPosition.AsVector2());
    }
}
