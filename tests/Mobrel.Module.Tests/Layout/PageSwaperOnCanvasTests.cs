using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.UI;
using Mobrel.Module.UI;

namespace Mobrel.Module.Tests.Layout;

/// <summary>The page strip as a scene uses it: pages under a canvas, dragged through the event system.</summary>
public sealed class PageSwaperOnCanvasTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void UnderACanvasTheStripsWorldPositionIsInScreenPixels()
    {
        var (engine, _, strip) = Pager();
        var rt = (RectTransform)strip.Transform;

        // Half-size screen: 0.5 pixels per canvas unit, yet positions and the screen width share one unit.
        Assert.Equal(rt.ScreenRect.X, strip.Transform.Position.X, 3);
        Assert.Equal(rt.ScreenRect.Y, strip.Transform.Position.Y, 3);
        Assert.Equal(strip.Transform.Position, strip.panelLocation);
        var page1 = (RectTransform)engine.Find("Page 1")!.Transform;
        var page2 = (RectTransform)engine.Find("Page 2")!.Transform;
        Assert.Equal(540f, page2.ScreenRect.X - page1.ScreenRect.X, 3);
    }

    [Theory]
    [InlineData(450f, 300f, 2)]    // p ≈ 0.28
    [InlineData(450f, 375f, 1)]    // p ≈ 0.14
    [InlineData(450f, 342f, 2)]    // p = 0.2 exactly
    [InlineData(200f, 500f, 1)]    // past the first page
    public void AFingerDraggedAcrossThePagesTurnsThemByOne(float fromX, float toX, int page)
    {
        var (engine, input, strip) = Pager();
        var page1 = (RectTransform)engine.Find("Page 1")!.Transform;
        var pageOnScreen = engine.Find($"Page {page}")!.Transform as RectTransform;
        float shownX = page1.ScreenRect.X;
        var start = strip.Transform.Position;

        input.Drag(new Vector2(fromX, 200f), new Vector2(toX, 230f), steps: 6);
        while (input.PendingFrames > 0)
        {
            engine.Step(Dt);
            if (input.PendingFrames == 1)
            {
                // Mid-drag the strip is under the finger, sideways only.
                Assert.Equal(start.X - (fromX - toX), strip.Transform.Position.X, 2);
                Assert.Equal(start.Y, strip.Transform.Position.Y, 3);
            }
        }
        engine.Run(40, Dt);

        Assert.Equal(page, strip.currentPage);
        Assert.Equal(start.X - (page - 1) * 540f, strip.Transform.Position.X, 3);
        Assert.Equal(shownX, pageOnScreen!.ScreenRect.X, 2);
    }

    // A 540 × 960 screen with a strip of three pages, 120 canvas units tall, along the bottom of the canvas.
    private static (GameEngine, ScriptedInput, PageSwaper) Pager()
    {
        var engine = new GameEngine();
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var canvas = UIFactory.Canvas(engine);
        var strip = UIFactory.Element(canvas.Transform, "Strip");
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(3, 0);
        strip.Pivot = Vector2.Zero;
        strip.SizeDelta = new Vector2(0, 300);
        strip.AnchoredPosition = new Vector2(0, 200);
        var swaper = strip.SceneObject.AddComponent<PageSwaper>();
        swaper.totalPages = 3;
        for (int i = 0; i < 3; i++)
        {
            var page = UIFactory.Panel(strip, $"Page {i + 1}", new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), Engine.Rendering.Color.White);
            page.RectTransform.SizeDelta = new Vector2(-40, 0);
        }
        engine.Step(Dt);
        return (engine, input, swaper);
    }
}
