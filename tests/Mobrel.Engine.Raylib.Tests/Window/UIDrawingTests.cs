/*
 * Checks the UI as the window draws it: text, buttons, dragging, opacity groups and image aspect.
 * Each test builds a canvas inside rig.Open, takes ScreenRect positions from the laid-out
 * elements, and compares them with pixels of the latest frame. Text tests put black text on a
 * full-screen white panel, so dark pixels can be counted as ink and set against the text measurer.
 * Input tests queue touches first and then run enough frames to play them. A changed property
 * shows in the pixels only after another frame has run.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class UIDrawingTests
{
    private readonly WindowFixture fixture;

    public UIDrawingTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>
    /// All three channels must be below half, so the darker part of a smoothed glyph edge counts as
    /// ink, while white paper and strong single colours do not.
    /// </summary>
    private static bool IsDark(Color c) => c.R < 0.5f && c.G < 0.5f && c.B < 0.5f;

    [WindowFact]
    public void ALabelsTextIsDrawnInsideItsRectangleAsWideAsMeasured() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Text label = null!;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            UIFactory.Panel(canvas.Transform, "Paper", Vector2.Zero, Vector2.One, Color.White);
            label = UIFactory.Label(canvas.Transform, "Label", "Hello Mobrel – çà", 80f, Color.Black, TextAnchor.MiddleLeft);
            label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(900, 200), Vector2.Zero);
        });

        var rect = label.RectTransform.ScreenRect;
        int dark = 0, darkOutside = 0;
        // The limits start reversed, so the first ink pixel found sets both.
        float minX = float.MaxValue, maxX = float.MinValue;
        var frame = rig.Frame;
        for (int row = 0; row < frame.Height; row++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                if (!IsDark(frame.GetPixel(x, row))) continue;
                // Frame rows count down from the top but ScreenRect counts up from the bottom, so
                // the row is flipped, and 0.5 moves to the pixel's centre. In a frame 100 high,
                // row 0 becomes 99.5 and row 99 becomes 0.5.
                float y = frame.Height - 1 - row + 0.5f;
                if (rect.Contains(new Vector2(x + 0.5f, y)))
                {
                    dark++;
                    minX = MathF.Min(minX, x);
                    maxX = MathF.Max(maxX, x);
                }
                else darkOutside++;
            }
        }
        // Checked first, because without ink the limits below would still hold their starting
        // values and say nothing about the text.
        Assert.True(dark > 200, $"Only {dark} text pixels inside the label.");
        Assert.Equal(0, darkOutside);
        // Left aligned: the ink starts at the rectangle's left edge and spans what the measurer says.
        float scale = label.RectTransform.LossyScale.X;
        // The measurer works in the label's own units; multiplying by the label's scale gives
        // screen pixels, the unit of minX and maxX.
        float measured = rig.Engine.GetService<ITextMeasurer>().MeasureWidth(label.Content, label.FontSize) * scale;
        // A glyph's ink may begin slightly inside its advance box, so a gap of up to 8 pixels is
        // accepted, but none to the left of the rectangle.
        Assert.InRange(minX - rect.X, 0f, 8f);
        // Ink is usually a little narrower than the measured advance, so the range is wider below
        // than above: a measured 500 pixels accepts 450 to 510.
        Assert.InRange(maxX - minX, measured * 0.9f, measured * 1.02f);
        // The text contains an en dash and accented letters, and these too must be drawn without a
        // warning in the log.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == Mobrel.Engine.Logging.LogLevel.Warning);
    });

    [WindowFact]
    public void ALabelIsDrawnAfreshWhenItsTextSizeOrBoxChanges() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Text label = null!;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            UIFactory.Panel(canvas.Transform, "Paper", Vector2.Zero, Vector2.One, Color.White);
            label = UIFactory.Label(canvas.Transform, "Label", "I", 80f, Color.Black, TextAnchor.MiddleLeft);
            label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(900, 400), Vector2.Zero);
        });
        int Ink() => InkCount(rows: false);
        int InkRows() => InkCount(rows: true);
        // Counts either dark pixels or rows holding at least one: a row with 7 dark pixels adds 7
        // in the first mode and 1 in the second. Pixel counts show a change in the amount of ink,
        // row counts a change in its height.
        int InkCount(bool rows)
        {
            // The frame is fetched on every call, so a count belongs to the latest frame drawn.
            // Callers therefore run a frame between a change and the next count.
            var frame = rig.Frame;
            int n = 0;
            for (int row = 0; row < frame.Height; row++)
            {
                int inRow = 0;
                for (int x = 0; x < frame.Width; x++)
                    if (IsDark(frame.GetPixel(x, row))) inRow++;
                n += rows ? (inRow > 0 ? 1 : 0) : inRow;
            }
            return n;
        }
        int narrow = Ink();
        label.Content = "WWWW";
        rig.Frames(1);
        int wide = Ink();
        Assert.True(wide > narrow * 3, $"new text drawn: {narrow} then {wide} ink pixels");
        label.FontSize = 40f;
        rig.Frames(1);
        int small = Ink();
        // Half the font size halves width and height, leaving roughly a quarter of the ink, so a
        // limit of one half leaves room for smoothing.
        Assert.True(small < wide / 2, $"smaller size drawn: {wide} then {small} ink pixels");
        // A narrower box wraps the words onto more lines: a taller block of ink.
        label.Content = "WW WW WW";
        rig.Frames(1);
        // The row count is taken again at size 40, so the comparison below differs only in the
        // width of the box.
        int oneLine = InkRows();
        label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(120, 400), Vector2.Zero);
        rig.Frames(1);
        // This checks the layout's own line count, while the ink rows below check that the window
        // drew those lines. Three lines should give about three times the rows, and more than
        // twice is required.
        Assert.Equal(3, label.GetLines().Count);
        Assert.True(InkRows() > oneLine * 2, $"wrapped onto three lines: {oneLine} then {InkRows()} rows of ink");
    });

    [WindowFact]
    public void ArabicIsDrawnJoinedRightToLeftAndAsWideAsMeasured() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Text written = null!, drawingForms = null!;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            UIFactory.Panel(canvas.Transform, "Paper", Vector2.Zero, Vector2.One, Color.White);
            // سلام عليكم as written, and the same words typed as joined forms in drawing order (left to right).
            written = UIFactory.Label(canvas.Transform, "Written", "سلام عليكم", 80f, Color.Black, TextAnchor.MiddleLeft);
            // Both labels share size, anchor and x offset and differ only in y (300 and -300), so
            // their pixels can be compared by a purely vertical shift.
            written.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, 300));
            drawingForms = UIFactory.Label(canvas.Transform, "DrawingForms", "\uFEE2\uFEDC\uFEF4\uFEE0\uFECB \uFEE1\uFEFC\uFEB3", 80f, Color.Black, TextAnchor.MiddleLeft);
            drawingForms.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, -300));
        });

        var a = written.RectTransform.ScreenRect;
        var b = drawingForms.RectTransform.ScreenRect;
        // Rounded to whole pixels because it is added to pixel coordinates. With b.Y at 100 and
        // a.Y at 400, dy is 300 and row 110 of the lower label is compared with row 410.
        int dy = (int)MathF.Round(a.Y - b.Y);
        var frame = rig.Frame;
        int ink = 0, different = 0;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int y = (int)b.Y; y < (int)b.YMax; y++)
        {
            for (int x = (int)b.X; x < (int)b.XMax; x++)
            {
                bool inkB = IsDark(WindowRig.PixelOf(frame, x, y));
                bool inkA = IsDark(WindowRig.PixelOf(frame, x, y + dy));
                if (inkA)
                {
                    ink++;
                    minX = MathF.Min(minX, x);
                    maxX = MathF.Max(maxX, x);
                }
                // Counts a mismatch either way, so both missing and surplus ink in the written
                // label are caught.
                if (inkA != inkB) different++;
            }
        }
        // Enough ink also keeps the allowance below meaningful: ink / 100 is an integer division,
        // so 5000 ink pixels permit 50 differences and 201 permit 2.
        Assert.True(ink > 200, $"Only {ink} text pixels in the Arabic label.");
        // The window shaped the written words into exactly the joined forms.
        Assert.True(different <= ink / 100, $"{different} of {ink} text pixels differ from the joined forms.");
        var measurer = rig.Engine.GetService<ITextMeasurer>();
        // Both widths are measured at the same size and in the same units, so no scale is needed;
        // they must agree to three decimals.
        Assert.Equal(measurer.MeasureWidth(drawingForms.Content, 80f), measurer.MeasureWidth(written.Content, 80f), 3);
        float measured = measurer.MeasureWidth(written.Content, written.FontSize) * written.RectTransform.LossyScale.X;
        Assert.InRange(maxX - minX, measured * 0.9f, measured * 1.02f);
    });

    [WindowFact]
    public void AButtonClickedThroughTheEventSystemChangesStateAndShowsItsPress() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Button button = null!;
        Text label = null!;
        int clicks = 0;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            label = UIFactory.Label(canvas.Transform, "Status", "Not yet", 60f, Color.White);
            label.RectTransform.SetFixed(new Vector2(0.5f, 1), new Vector2(800, 120), new Vector2(0, -200));
            button = UIFactory.Button(canvas.Transform, "Go", "Go", () =>
            {
                // The callback leaves two traces, a counter that would expose a double click and a
                // text that shows the handler ran to its end.
                clicks++;
                label.Content = "Clicked";
            }, color: Color.White);
        });
        var image = (Image)button.TargetGraphic!;
        var r = image.RectTransform.ScreenRect;
        // Off the label in the button's middle, where only the button's colour shows.
        var at = new Vector2(r.X + 12, r.Center.Y);
        ColorAssert.Near(button.NormalColor, rig.Pixel(at.X, at.Y), where: "before");

        rig.Input.Touches(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        // The same touch id continues the press into a second frame, so the button is seen held
        // and not merely touched.
        rig.Input.Touches(new Touch(0, at, Vector2.Zero, TouchPhase.Stationary));
        rig.Frames(2);
        Assert.True(button.IsPressed);
        ColorAssert.Near(button.PressedColor, rig.Pixel(at.X, at.Y), where: "while pressed");
        // A press alone must not fire the callback; the click comes only with the release.
        Assert.Equal(0, clicks);

        rig.Input.Touches(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        // An idle frame follows the release, so the button is sampled with no finger down and
        // should be back to its normal colour.
        rig.Input.Idle();
        rig.Frames(2);
        Assert.Equal(1, clicks);
        Assert.Equal("Clicked", label.Content);
        ColorAssert.Near(button.NormalColor, rig.Pixel(at.X, at.Y), where: "after");
    });

    [WindowFact]
    public void ADragDeliversBeginDragAndEndWithPressAndCurrentPositions() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        DragRecorder recorder = null!;
        Image panel = null!;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            // Both anchors are the same point, so the anchors add no size of their own and
            // SizeDelta alone makes the panel 300 by 300.
            panel = UIFactory.Panel(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.Green);
            panel.RectTransform.SizeDelta = new Vector2(300, 300);
            recorder = panel.SceneObject.AddComponent<DragRecorder>();
        });
        var from = panel.RectTransform.ScreenRect.Center;
        var to = from + new Vector2(120, 90);
        rig.Input.Drag(from, to, steps: 6);
        rig.Input.Idle();
        // The frames have to outlast the queued drag, including its release, or the end event
        // checked below would be missing.
        rig.Frames(9);

        var begins = recorder.Events.Where(e => e.Kind == "begin").ToList();
        var drags = recorder.Events.Where(e => e.Kind == "drag").ToList();
        var ends = recorder.Events.Where(e => e.Kind == "end").ToList();
        Assert.Single(begins);
        Assert.Single(ends);
        Assert.NotEmpty(drags);
        Assert.Equal("begin", recorder.Events[0].Kind);
        Assert.Equal("end", recorder.Events[^1].Kind);
        // The press position must stay at the starting point in every event, since DragRecorder
        // computes its movement from it.
        Assert.All(recorder.Events, e => Assert.Equal(from, e.Press));
        Assert.Equal(to, drags[^1].Position);
        Assert.Equal(to, ends[0].Position);
        // Positions only grow along the straight drag.
        for (int i = 1; i < drags.Count; i++) Assert.True(drags[i].Position.X > drags[i - 1].Position.X);

        // The panel followed the finger, and the window shows it where it went.
        ColorAssert.Near(Color.Green, rig.Pixel(to.X + 50, to.Y), where: "the moved panel's right part");
        // The panel moved 120 pixels right, so a point 50 left of the old centre is uncovered only
        // if half the panel's width is under 170 pixels, and was covered before only if it is over
        // 50. Keep this in mind when changing the size or the distance.
        ColorAssert.Near(Color.Black, rig.Pixel(from.X - 50, from.Y), where: "where its left part was");
    });

    [WindowFact]
    public void OpacityGroupsFadeWhatIsUnderThem() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Image faded = null!;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            // The group's own panel is clear and adds no colour, so the sampled pixel depends only
            // on the white child and the group's alpha: 1 x 0.5 over black gives 0.5.
            var group = UIFactory.Panel(canvas.Transform, "Group", Vector2.Zero, Vector2.One, Color.Clear);
            group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            faded = UIFactory.Panel(group.RectTransform, "Faded", new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), Color.White);
        });
        var c = faded.RectTransform.ScreenRect.Center;
        ColorAssert.Near(new Color(0.5f, 0.5f, 0.5f), rig.Pixel(c.X, c.Y), 0.03f, "half-faded white over black");
    });

    [WindowFact]
    public void AnImageKeepsItsSpritesAspectWhenAskedAndFillsOtherwise() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Image kept = null!, filled = null!;
        // Twice as wide as high: in a square box of 400 the kept picture becomes 400 by 200,
        // leaving a band of 100 above and below, while the filled one is stretched over the whole
        // box.
        var wide = new Texture2D(2, 1) { Smooth = false };
        wide.Fill(Color.Red);
        wide.Apply();
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, Vector3.UnitZ, Color.Black);
            var canvas = UIFactory.Canvas(ctx);
            kept = UIFactory.Image(canvas.Transform, "Kept", new Sprite(wide), new Vector2(400, 400), preserveAspect: true);
            kept.RectTransform.AnchoredPosition = new Vector2(0, 400);
            filled = UIFactory.Image(canvas.Transform, "Filled", new Sprite(wide), new Vector2(400, 400), preserveAspect: false);
            // The opposite offset keeps the two boxes apart, so neither image can colour the
            // other's samples.
            filled.RectTransform.AnchoredPosition = new Vector2(0, -400);
        });
        var k = kept.RectTransform.ScreenRect;
        var f = filled.RectTransform.ScreenRect;
        ColorAssert.Near(Color.Red, rig.Pixel(k.Center.X, k.Center.Y), where: "kept: middle");
        ColorAssert.Near(Color.Black, rig.Pixel(k.Center.X, k.YMax - 5), where: "kept: the band above the picture");
        ColorAssert.Near(Color.Black, rig.Pixel(k.Center.X, k.Y + 5), where: "kept: the band below");
        ColorAssert.Near(Color.Red, rig.Pixel(k.X + 3, k.Center.Y), where: "kept: full width");
        ColorAssert.Near(Color.Red, rig.Pixel(f.Center.X, f.YMax - 5), where: "filled: up to the top");
    });

    /// <summary>
    /// Records each drag event with its positions and moves its own object along with the pointer,
    /// so a test can check both the event sequence and the drawn result.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        private Vector3 start;

        /// <summary>
        /// Kept in order of arrival, which the checks on the first and last event rely on.
        /// </summary>
        public List<(string Kind, Vector2 Position, Vector2 Press)> Events { get; } = new();

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add(("begin", e.Position, e.PressPosition));
            // Taken before any drag event has moved the object, as the fixed base for the
            // positions that follow.
            start = Transform.Position;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add(("drag", e.Position, e.PressPosition));
            // The full offset from the press is added to the starting position, not a step to the
            // current one, so repeated events do not add up. A pointer 120 right and 90 up from
            // the press puts the object at start + (120, 90, 0).
            Transform.Position = start + new Vector3(e.Position - e.PressPosition, 0);
        }

        public void OnEndDrag(PointerEventData e) => Events.Add(("end", e.Position, e.PressPosition));
    }
}
