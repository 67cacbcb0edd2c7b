/*
 * Tests crayon painting on printed pages at three levels: strokes drawn directly with PagePainter,
 * the interactive paint mode driven by scripted keys and touches, and a paint line run by
 * ScenarioRunner. All three end in changes to the page's texture, whose version number rises when
 * a stroke is applied. Page positions are fractions from 0 to 1, while pointer positions are
 * screen pixels, so the interactive tests scale by the screen size.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Paint;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Tests.Support;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Tests.Paint;

public class PaintTests
{
    /// <summary>
    /// Scaling by size minus one makes u or v = 1 land on the last pixel instead of one past it.
    /// Arguments outside 0 to 1 are not clamped here.
    /// </summary>
    private static Color At(PrintedPage page, float u, float v) =>
        page.Texture.GetPixel((int)(u * (page.Texture.Width - 1)), (int)(v * (page.Texture.Height - 1)));

    [Fact]
    public void A_crayon_stroke_colours_the_paper_keeps_the_printed_lines_and_white_rubs_it_out()
    {
        var page = new PrintedPage("testpage", PageArt.DrawTestPage("testpage"), Vector3.Zero, 0, false);
        // Row 770 of the drawn test page is its ground line (dark ink), at v = 770 / 877.
        float lineV = 770f / 877f;
        var paperBefore = At(page, 0.5f, 0.95f);
        int version = page.Texture.Version;

        // Painted twice because one pass of the crayon is grainy and would not reliably cover the
        // sampled pixel.
        PagePainter.Stroke(page, new Vector2(0.2f, lineV), new Vector2(0.8f, lineV), new Color(0.9f, 0.16f, 0.16f), 0.03f);
        PagePainter.Stroke(page, new Vector2(0.2f, lineV), new Vector2(0.8f, lineV), new Color(0.9f, 0.16f, 0.16f), 0.03f);

        // An offset of 0.012 is about ten rows above the ink line (0.012 x 877), which is plain
        // paper but still under the stroke.
        var paper = At(page, 0.5f, lineV - 0.012f);
        Assert.True(paper.R > 0.7f && paper.G < 0.4f, $"the paper beside the line turned red, was {paper}");
        var ink = At(page, 0.5f, lineV);
        Assert.True(ink.R < 0.25f && ink.G < 0.25f, $"the printed line stays dark, was {ink}");
        // A point well below the stroke must keep its exact colour, so painting cannot spill over
        // the rest of the page.
        Assert.Equal(paperBefore, At(page, 0.5f, 0.95f));
        // Each stroke marks only the strip it touched, so only that part goes to the GPU again.
        Assert.Equal(version + 2, page.Texture.Version);
        // Asking with the version from before both strokes returns the part changed since then. It
        // must be narrower than the page and under a quarter of its height.
        Assert.True(page.Texture.TryGetChangedRegion(version, out var strip));
        Assert.True(strip.Width < page.Texture.Width && strip.Height < page.Texture.Height / 4, $"changed part {strip}");

        // White covers gradually like the other crayons, hence eight passes, and the larger size
        // makes them reach the edges of the red strip.
        for (int i = 0; i < 8; i++) PagePainter.Stroke(page, new Vector2(0.2f, lineV), new Vector2(0.8f, lineV), Color.White, 0.04f);
        var rubbed = At(page, 0.5f, lineV - 0.012f);
        Assert.True(rubbed.G > 0.9f && rubbed.B > 0.9f, $"white rubs the colour out again, was {rubbed}");
    }

    [Fact]
    public void Strokes_at_the_page_edge_stay_inside_the_picture()
    {
        var page = new PrintedPage("edge", PageArt.DrawTestPage("edge"), Vector3.Zero, 0, false);
        var before = page.Texture.ToRgba();
        // Both ends have u of 2 or more, so the whole stroke lies beside the page and not one byte
        // may change.
        PagePainter.Stroke(page, new Vector2(2f, 2f), new Vector2(3f, -1f), new Color(0.2f, 0.4f, 0.9f), 0.05f);
        Assert.Equal(before, page.Texture.ToRgba());

        // This stroke starts off the page and ends on it. The outside part must be cut off without
        // losing the part that reaches the left edge, sampled at u = 0.01.
        PagePainter.Stroke(page, new Vector2(-0.3f, 0.015f), new Vector2(0.2f, 0.015f), new Color(0.2f, 0.4f, 0.9f), 0.03f);
        var corner = At(page, 0.01f, 0.015f);
        Assert.True(corner.B > corner.R + 0.2f, $"the corner was painted, was {corner}");
    }

    [Fact]
    public void Key_P_opens_paint_mode_where_the_pointer_paints_the_page_and_the_module_sees_no_touch()
    {
        var (engine, world, _) = TestDevice.Create();
        TestDevice.LoadSessionScene(engine);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var seen = new List<Touch>();
        var watcher = engine.CreateObject("Watcher");
        watcher.AddComponent<TouchWatcher>().Seen = seen;

        // The key is held for one frame and then released for two. The release matters because P
        // also closes paint mode, and only a fresh press should toggle it.
        input.Frame(s => s.KeysHeld.Add(Key.P)).Idle(2);
        engine.Run(3, TestDevice.Dt);
        Assert.True(world.Paint.IsOpen);
        var page = world.Paint.Page!;
        Assert.Same(world.Pages[0], page);

        int version = page.Texture.Version;
        var before = page.Texture.ToRgba();
        // Drag across the middle of the screen, where the page lies in paint mode.
        float w = engine.Screen.Width, h = engine.Screen.Height;
        input.Drag(new Vector2(w * 0.3f, h * 0.5f), new Vector2(w * 0.7f, h * 0.5f), 6);
        engine.Run(9, TestDevice.Dt);

        // The watcher reads the engine's touches as a module would; the drag must reach the
        // painter without appearing there.
        Assert.Empty(seen);
        Assert.True(page.Texture.Version > version, "painting applies the texture");
        Assert.NotEqual(before, page.Texture.ToRgba());

        input.Frame(s => s.KeysHeld.Add(Key.P)).Idle(1);
        engine.Run(2, TestDevice.Dt);
        Assert.False(world.Paint.IsOpen);
        // Closing must leave the test's own source installed; otherwise the module would stay cut
        // off from touches.
        Assert.Same(input, engine.Input.Source);
        input.Tap(new Vector2(100, 100));
        engine.Run(2, TestDevice.Dt);
        // The tap is seen on two frames, once going down and once going up. This also proves that
        // the watcher worked all along and that the empty list above was no accident.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Picking_a_crayon_and_a_brush_then_painting_uses_them()
    {
        var (engine, world, _) = TestDevice.Create();
        TestDevice.LoadSessionScene(engine);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        world.Paint.Open();
        engine.Step(TestDevice.Dt);
        float w = engine.Screen.Width, h = engine.Screen.Height;
        // The index is looked up by name, so reordering the palette does not break the test.
        int green = CrayonPalette.Crayons.Select((c, i) => (c, i)).First(p => p.c.Name == "green").i;
        // The crayons sit in a row across the bottom, eleven equal swatches from 3 % to 97 % of the width.
        float sw = (0.94f - 0.01f * (CrayonPalette.Crayons.Count - 1)) / CrayonPalette.Crayons.Count;
        float gx = (0.03f + green * (sw + 0.01f) + sw / 2) * w;
        input.Tap(new Vector2(gx, 0.135f * h));
        // The large brush is the third button.
        input.Tap(new Vector2((0.23f + 0.0425f) * w, 0.055f * h));
        // Two taps of two frames each fill exactly these four frames.
        engine.Run(4, TestDevice.Dt);

        Assert.Equal(green, world.Paint.CrayonIndex);
        // Indices start at zero, so the third button gives 2.
        Assert.Equal(2, world.Paint.SizeIndex);
    }

    [Fact]
    public void A_scripted_paint_stroke_changes_the_page_that_lies_on_the_table()
    {
        // The room has to be built, because the last check looks for the page's renderer in
        // RoomView.
        var (engine, world, _) = TestDevice.Create(s => s.BuildRoom = true);
        var page = world.FindPage("housepage")!;
        int version = page.Texture.Version;
        // The line gives the frame, the page, the crayon, the brush and then the start and end as
        // u v pairs. The sample at (0.5, 0.2) is the middle of that stroke.
        ScenarioRunner.Run(engine, "0 paint housepage yellow large 0.3 0.2 0.7 0.2");

        Assert.True(page.Texture.Version > version);
        var c = At(page, 0.5f, 0.2f);
        // One pass of a grainy crayon: clearly yellow, not yet solid.
        Assert.True(c.R > 0.8f && c.G > 0.7f && c.B < 0.6f, $"yellow, was {c}");
        // The page on the table draws this very texture.
        var tablePage = world.RoomView!.Renderers.OfType<MeshRenderer>().Single(r => r.SceneObject.Name == "Printed Page housepage");
        // Sharing the same texture object is what makes paint show up on the table without a
        // further update step.
        Assert.Same(page.Texture, tablePage.Material!.MainTexture);
    }

    /// <summary>
    /// Stands in for a module that reads touches. A touch that lasts several frames is added once
    /// per frame, so the count is of frames and not of gestures.
    /// </summary>
    private sealed class TouchWatcher : Behaviour
    {
        public List<Touch> Seen { get; set; } = new();

        protected override void Update() => Seen.AddRange(Engine.Input.Touches);
    }
}
