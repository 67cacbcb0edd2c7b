/*
 * Builds small canvases through UIFactory and checks where things land, what size text ends up,
 * and which faults LayoutAudit reports. Sizes and positions are given in canvas units, while
 * ScreenRect and the audit's messages are in pixels; on the screens used here one unit is half a
 * pixel. Screen and Label do the set-up, and engine.Step applies later changes of language, shape
 * or content before the next check.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

/// <summary>Text that shrinks to its box, placements for the screen's shape and direction, and the layout check.</summary>
public sealed class FittingAndLayoutAuditTests
{
    /// <summary>
    /// The default is a portrait screen. RefreshLayout is called by hand because some tests read
    /// sizes before any frame has run.
    /// </summary>
    private static (GameEngine Engine, Canvas Canvas) Screen(int width = 540, int height = 960)
    {
        var engine = new GameEngine();
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var canvas = UIFactory.Canvas(engine);
        canvas.Expand = true;
        canvas.RefreshLayout();
        return (engine, canvas);
    }

    /// <summary>
    /// Anchored at the middle of the canvas, so position is the offset of the label's centre from
    /// there, with y pointing up.
    /// </summary>
    private static Text Label(Canvas canvas, string text, Vector2 size, float fontSize, Vector2 position = default)
    {
        var label = UIFactory.Label(canvas.Transform, "Label", text, fontSize);
        label.RectTransform.SetFixed(new Vector2(0.5f), size, position);
        return label;
    }

    /// <summary>
    /// An expected size of 0 means that the text must shrink, without pinning the exact size it
    /// shrinks to.
    /// </summary>
    [Theory]
    // One line that fits keeps its size; a longer one, a word that would split, or too many lines shrink it.
    [InlineData("Play", 400, 100, 60, 60)]
    [InlineData("Recommencer la partie", 400, 100, 60, 0)]
    [InlineData("Verylongwordthatcannotwrap", 400, 200, 60, 0)]
    [InlineData("one two three four five six", 300, 80, 40, 0)]
    public void BestFitShrinksUntilTheTextFitsItsBox(string text, float w, float h, float size, float expected)
    {
        var (_, canvas) = Screen();
        var label = Label(canvas, text, new Vector2(w, h), size);
        // Guards the data itself: at its full size, before BestFit is on, a case meant to shrink
        // must not fit already, or it would prove nothing.
        Assert.False(label.FitsBox() && expected == 0, "the case is meant not to fit at its size");
        label.BestFit = true;
        float fitted = label.FittedFontSize();
        if (expected > 0) Assert.Equal(expected, fitted);
        else Assert.InRange(fitted, label.MinFontSize, size - 0.01f);
        Assert.True(label.FitsBox());
        Assert.True(label.MeasuredWidth() <= w);
    }

    [Fact]
    public void BoldIsMeasuredWiderThanRegular()
    {
        var (_, canvas) = Screen();
        var label = Label(canvas, "Sound: Off", new Vector2(1000, 100), 50);
        float regular = label.MeasuredWidth();
        label.Bold = true;
        Assert.True(label.MeasuredWidth() > regular * 1.05f);
    }

    [Fact]
    public void AWideScreenTurnsTheReferenceAndAResponsiveRectTakesItsLandscapePlaceAndMirrors()
    {
        var (engine, canvas) = Screen(960, 540);
        // A 960 × 540 screen gets a 1920 × 1080 canvas, which is where the half pixel per unit
        // comes from.
        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
        engine.Strings.Load("en", [new("k", "x")]);
        engine.Strings.Load("ar", [new("k", "x")]);
        var box = UIFactory.Element(canvas.Transform, "Box", new Vector2(200, 100));
        box.SetFixed(new Vector2(0, 1), new Vector2(200, 100), new Vector2(150, -80));
        // The fixed place set above serves for portrait and this one for landscape: 0.75 × 960 =
        // 720 and 0.5 × 540 = 270 pixels. It takes effect at once, with no Step in between.
        var responsive = ResponsiveRect.On(box, RectPlacement.At(new Vector2(0.75f, 0.5f), new Vector2(0.5f), new Vector2(300, 120), Vector2.Zero), mirror: true);
        Assert.Equal(new Vector2(720, 270), box.ScreenRect.Center, new Vec2Near());

        engine.Strings.SetLanguage("ar");
        engine.Step(0.02f);
        // Arabic mirrors the place across the screen's width: 960 − 720 = 240. The height stays
        // the same.
        Assert.Equal(new Vector2(240, 270), box.ScreenRect.Center, new Vec2Near());

        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        engine.Step(0.02f);
        // Portrait, mirrored: the top-left corner place becomes the top-right one.
        Assert.Equal(new Vector2(540 - 75, 960 - 40), box.ScreenRect.Center, new Vec2Near());
        engine.Strings.SetLanguage("en");
        engine.Step(0.02f);
        // Back in English the box returns to its own corner: 150 and 80 units from the top left
        // are 75 and 40 pixels.
        Assert.Equal(new Vector2(75, 960 - 40), box.ScreenRect.Center, new Vec2Near());
        Assert.True(responsive.MirrorInRightToLeft);
    }

    [Fact]
    public void TheAuditFindsOverflowingTextSmallAndOverlappingTargetsAndTextCutOffByTheEdge()
    {
        var (engine, canvas) = Screen();
        // The bare canvas must be clean, so that the faults counted later all come from the
        // elements added below.
        Assert.Empty(LayoutAudit.Check(engine));

        Label(canvas, "A sentence far too long for this small box", new Vector2(200, 60), 50, new Vector2(0, 600));
        var small = UIFactory.Button(canvas.Transform, "Small", "");
        ((RectTransform)small.Transform).SetFixed(new Vector2(0.5f), new Vector2(60, 60), new Vector2(0, 300));
        // A spans −250 to 50 across and B −50 to 250, so they share 100 units. At 140 units, or 70
        // pixels, high they are clear of the 48-pixel minimum and give only the overlap fault.
        var a = UIFactory.Button(canvas.Transform, "A", "");
        ((RectTransform)a.Transform).SetFixed(new Vector2(0.5f), new Vector2(300, 140), new Vector2(-100, -200));
        var b = UIFactory.Button(canvas.Transform, "B", "");
        ((RectTransform)b.Transform).SetFixed(new Vector2(0.5f), new Vector2(300, 140), new Vector2(100, -200));
        var edge = UIFactory.Label(canvas.Transform, "Edge", "Half off the screen", 60);
        // The box is centred on the right edge, so 350 of its 700 units lie outside the screen.
        edge.RectTransform.SetFixed(new Vector2(1, 0.5f), new Vector2(700, 100), Vector2.Zero);
        engine.Step(0.02f);

        var faults = LayoutAudit.Check(engine);
        Assert.Contains(faults, f => f.StartsWith("text 'A sentence far too long", StringComparison.Ordinal) && f.Contains("does not fit its box"));
        Assert.Contains(faults, f => f.Contains("control Canvas/Small is 30 × 30 px, under 48 px"));
        Assert.Contains(faults, f => f.Contains("controls Canvas/A and Canvas/B overlap"));
        Assert.Contains(faults, f => f.StartsWith("text 'Half off the screen'", StringComparison.Ordinal) && f.EndsWith("cut off by the screen's edge"));
        Assert.Equal(4, faults.Count);

        // A panel that takes the pointer over them leaves only what can be reached.
        var cover = UIFactory.Panel(canvas.Transform, "Cover", Vector2.Zero, Vector2.One, Mobrel.Engine.Rendering.Color.White);
        // The panel fills the canvas, and as the last sibling it lies over the buttons. Only the
        // control faults are expected to go; the text faults are not checked here.
        cover.SceneObject.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        Assert.DoesNotContain(LayoutAudit.Check(engine), f => f.Contains("overlap") || f.Contains("px, under"));
    }

    // The layout never breaks a lone mark off its word any more, but a text written with one on its own line (or a
    // layout that one day does it again) shows it to the child: the audit says so.
    [Fact]
    public void TheAuditFindsALineHoldingOnlyPunctuation()
    {
        var (engine, canvas) = Screen();
        var label = Label(canvas, "Mes couleurs\n!", new Vector2(600, 200), 50);
        label.Wrap = true;
        var fine = Label(canvas, "Mes couleurs !", new Vector2(300, 200), 50, new Vector2(0, 300));
        fine.Wrap = true;
        engine.Step(0.02f);

        var faults = LayoutAudit.Check(engine);
        // The line feed in the text appears as a space in the message. The second label also takes
        // two lines but keeps its mark beside the word, so it adds no fault.
        Assert.Equal(["text 'Mes couleurs !' (Canvas/Label) has a line holding only '!'"], faults);
        Assert.Equal(2, fine.GetLines().Count);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Half a pixel of tolerance absorbs rounding in the layout.
        /// </summary>
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.5f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
