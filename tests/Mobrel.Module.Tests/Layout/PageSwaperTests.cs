using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.UI;

namespace Mobrel.Module.Tests.Layout;

public sealed class PageSwaperTests
{
    private const float Dt = 1f / 60f;
    private const float Width = 1080f;

    // start page, press x, release x, page after, resting position's move in screen widths.
    [Theory]
    [InlineData(1, 900f, 600f, 2, -1)]    // p ≈ 0.28: next page
    [InlineData(1, 900f, 750f, 1, 0)]     // p ≈ 0.14: glides back
    [InlineData(1, 900f, 684f, 2, -1)]    // p = 0.2 exactly: a drag of the threshold turns the page
    [InlineData(1, 900f, 684.5f, 1, 0)]   // half a pixel short of the threshold
    [InlineData(2, 684f, 900f, 1, 1)]     // p = −0.2 exactly, back to the previous page
    [InlineData(2, 600f, 900f, 1, 1)]
    [InlineData(2, 900f, 300f, 3, -1)]
    [InlineData(1, 300f, 700f, 1, 0)]     // past the first page: glides back
    [InlineData(3, 900f, 300f, 3, 0)]     // past the last page: glides back
    [InlineData(3, 300f, 900f, 2, 1)]
    public void DragsAndReleases(int startPage, float pressX, float releaseX, int pageAfter, int widthsMoved)
    {
        var (engine, strip, frame) = Strip(startPage);
        var rest = strip.panelLocation;
        var press = new Vector2(pressX, 400f);

        // The strip follows the finger sideways only, however the finger wanders up and down.
        foreach (var f in new[] { 0.25f, 0.5f, 1f })
        {
            var at = new Vector2(pressX + (releaseX - pressX) * f, 400f + 300f * f);
            frame.Run(() => strip.OnDrag(Pointer(press, at)), Dt);
            Assert.Equal(new Vector3(rest.X - (pressX - at.X), rest.Y, rest.Z), strip.Transform.Position);
        }
        var released = strip.Transform.Position;

        frame.Run(() => strip.OnEndDrag(Pointer(press, new Vector2(releaseX, 700f))), Dt);

        var target = rest + new Vector3(widthsMoved * Width, 0, 0);
        Assert.Equal(pageAfter, strip.currentPage);
        // The resting position moves at once, before the glide has run.
        Assert.Equal(target, strip.panelLocation);
        // The glide leaves from where the finger let go.
        var firstStep = strip.Transform.Position;
        Assert.InRange(firstStep.X, MathF.Min(released.X, target.X), MathF.Max(released.X, target.X));
        engine.Run(40, Dt);
        Assert.Equal(target, strip.Transform.Position);
        Assert.Equal(0, engine.RoutineRunner.Count);
    }

    [Fact]
    public void AGlideOfHalfASecondTakesAboutThirtyFramesAndEndsExactlyOnTheTarget()
    {
        var (engine, strip, frame) = Strip(1);
        var press = new Vector2(900f, 500f);
        frame.Run(() => strip.OnDrag(Pointer(press, new Vector2(500f, 500f))), Dt);
        var start = strip.Transform.Position;

        // Released in a frame as the event system does it: the glide's first step runs in that frame.
        frame.Run(() => strip.OnEndDrag(Pointer(press, new Vector2(500f, 500f))), Dt);
        var end = strip.panelLocation;
        var positions = new List<Vector3> { strip.Transform.Position };
        while (engine.RoutineRunner.Count > 0 && positions.Count < 100)
        {
            engine.Step(Dt);
            positions.Add(strip.Transform.Position);
        }

        // The routine's last resume only ends its loop; every frame before it moved the strip.
        Assert.Equal(positions[^2], positions[^1]);
        positions.RemoveAt(positions.Count - 1);
        Assert.InRange(positions.Count, 30, 31);
        Assert.Equal(end, positions[^1]);
        int firstOnTarget = positions.IndexOf(end);
        Assert.InRange(firstOnTarget + 1, 30, 31);
        // Smoothstep: steady progress towards the target, slow at both ends, halfway at half time.
        for (int i = 1; i < positions.Count; i++) Assert.True(positions[i].X <= positions[i - 1].X);
        Assert.Equal((start.X + end.X) / 2f, positions[14].X, 0.5f);
        Assert.True(start.X - positions[0].X < positions[14].X - positions[15].X);
        Assert.True(positions[^2].X - end.X < positions[14].X - positions[15].X);
        Assert.All(positions, p => Assert.Equal(start.Y, p.Y));
    }

    [Fact]
    public void StartTakesTheStripsPositionAsItsRestingPlace()
    {
        var (_, strip, _) = Strip(1);
        Assert.Equal(new Vector3(540f, 300f, 2f), strip.panelLocation);
        Assert.Equal(0.2f, strip.percentThreshold);
        Assert.Equal(0.5f, strip.easing);
    }

    private static PointerEventData Pointer(Vector2 press, Vector2 at) => new() { PressPosition = press, Position = at };

    // A strip of three pages living in screen pixels, showing page startPage.
    private static (GameEngine, PageSwaper, InFrame) Strip(int startPage)
    {
        var engine = new GameEngine();
        engine.Screen.Width = (int)Width;
        engine.Screen.Height = 1920;
        var obj = engine.CreateObject("Pages");
        obj.Transform.Position = new Vector3(540f - (startPage - 1) * Width, 300f, 2f);
        var strip = obj.AddComponent<PageSwaper>();
        strip.totalPages = 3;
        strip.currentPage = startPage;
        var frame = engine.CreateObject("Pointer").AddComponent<InFrame>();
        engine.Step(Dt);
        return (engine, strip, frame);
    }
}
