using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Colouring;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// Live colouring over the simulated room, headless (the live page traced by the device's stand-in): the child's
/// strokes reach the model while the page is in view, without Play; limited tracking, a page partly out of view and
/// a fast swing freeze the colours; Play afterwards takes them for good.
/// </summary>
[Collection(ColouringCollection.Name)]
public sealed class LiveColouringTests(ColouringStore store) : IClassFixture<ColouringStore>
{
    // The middle of the fish's body on the page (1240 × 1754), and white paper well away from the drawing.
    private const float BodyX = 660f / 1240, BodyY = 900f / 1754;
    private const float PaperX = 0.5f, PaperY = 0.2f;

    private static Color At(Texture2D t, float u, float v)
    {
        int x = Math.Clamp((int)(u * t.Width), 1, t.Width - 2), y = Math.Clamp((int)(v * t.Height), 1, t.Height - 2);
        float r = 0, g = 0, b = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var c = t.GetPixel(x + dx, y + dy);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        return new Color(r / 9, g / 9, b / 9);
    }

    private static bool Red(Color c) => c.R > 0.6f && c.G < 0.4f && c.B < 0.4f;

    private static bool White(Color c) => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f;

    private static Texture2D Worn(SceneObject model) => model.Transform.Find("Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.MainTexture!;

    private static void Frames(ColouringRig rig, int n)
    {
        for (int i = 0; i < n; i++) rig.Engine.Step(Steps.Dt);
    }

    private static string Stroke(int frame, float y) =>
        $"{frame} paint fishpage red large {BodyX - 0.2f:0.###} {y:0.###} {BodyX + 0.2f:0.###} {y:0.###}";

    [Fact]
    public void AStrokeOnThePageInViewReachesTheModelWithinSixFramesWithoutPlay()
    {
        using var rig = new ColouringRig(store, live: true);
        var model = rig.FishOnItsPage();
        Frames(rig, 12);
        var printed = Worn(model);
        Assert.Same(rig.Live.LivePageOf("fishpage"), printed);
        Assert.True(White(At(printed, BodyX, BodyY)), $"body before the stroke {At(printed, BodyX, BodyY)}");
        // The room's warm light is taken out: the paper is white on the model.
        Assert.True(White(At(printed, PaperX, PaperY)), $"paper {At(printed, PaperX, PaperY)}, gains {rig.Live.GainsOf("fishpage")}, margin {At(printed, 0.012f, 0.5f)}");

        int updates = rig.Live.Updates;
        rig.Play(Stroke(0, BodyY - 0.01f) + "\n" + Stroke(0, BodyY) + "\n" + Stroke(0, BodyY + 0.01f) + "\n0 end");
        int frames = 0;
        while (!Red(At(Worn(model), BodyX, BodyY)) && frames < 30)
        {
            rig.Engine.Step(Steps.Dt);
            frames++;
        }
        Assert.True(frames <= 6, $"the stroke reached the model after {frames} frames: {At(Worn(model), BodyX, BodyY)}");
        Assert.True(rig.Live.Updates > updates);
        Assert.False(rig.Mapping.isStart);
        Assert.False(File.Exists(rig.ResultFile));
    }

    [Fact]
    public void AStrokeMadeInPaintModeReachesTheModelWithinSixFrames()
    {
        using var rig = new ColouringRig(store, live: true);
        var model = rig.FishOnItsPage();
        Frames(rig, 12);
        // Paint mode open on the page the phone looks at, as the child opens it with P.
        rig.Play("0 paint-mode open fishpage\n2 end");
        Assert.True(rig.World.Paint.IsOpen);
        rig.Play(Stroke(0, BodyY - 0.01f) + "\n" + Stroke(0, BodyY) + "\n" + Stroke(0, BodyY + 0.01f) + "\n0 end");
        int frames = 0;
        while (!Red(At(Worn(model), BodyX, BodyY)) && frames < 30)
        {
            rig.Engine.Step(Steps.Dt);
            frames++;
        }
        Assert.True(frames <= 6, $"the stroke reached the model after {frames} frames: {At(Worn(model), BodyX, BodyY)}");
        rig.Play("0 paint-mode close\n1 end");
    }

    [Theory]
    [InlineData("limited tracking", "0 image fishpage limited", CaptureQuality.NoPage)]
    [InlineData("a page partly out of view", "0 look -0.27 1.0 0.45 at -0.27 0.74 0.8", CaptureQuality.PartlyOutOfView)]
    [InlineData("a page turned half out of the picture", "0 look -0.27 1.15 0.15 at 0.1 0.74 0.6", CaptureQuality.PartlyOutOfView)]
    public void WhileThePageIsNotSeenWellTheModelKeepsItsLastColours(string name, string away, CaptureQuality quality)
    {
        using var rig = new ColouringRig(store, live: true);
        var model = rig.FishOnItsPage();
        Frames(rig, 12);
        var live = rig.Live.LivePageOf("fishpage")!;
        var before = (byte[])live.Pixels.Clone();

        rig.Play(away + "\n2 end");
        // A page partly out of view may lose its full tracking too: either way no update.
        Assert.True(rig.Live.Quality == quality || rig.Live.Quality == CaptureQuality.NoPage, $"{name}: {rig.Live.Quality}");
        int updates = rig.Live.Updates;
        rig.Play(Stroke(0, BodyY) + "\n20 end");

        Assert.Equal(updates, rig.Live.Updates);
        Assert.Equal(before, live.Pixels);
        Assert.Same(live, Worn(model));
        Assert.False(Red(At(live, BodyX, BodyY)), name);
    }

    [Fact]
    public void AFastSwingPausesTheUpdatesAndTheyComeBackOnceThePhoneIsStill()
    {
        using var rig = new ColouringRig(store, live: true);
        rig.FishOnItsPage();
        Frames(rig, 12);
        var model = rig.Mapping.arContents!;
        // Back and forth across the page, a few centimetres a frame, while the child's stroke goes on.
        rig.Play("0 look -0.23 1.15 0.15 at -0.27 0.74 0.6\n1 end");
        int updates = rig.Live.Updates;
        var swing = string.Join("\n", Enumerable.Range(0, 12).Select(i => $"{i} look {-0.27 + (i % 2 == 0 ? -0.04 : 0.04):0.###} 1.15 0.15 at -0.27 0.74 0.6"));
        rig.Play(swing + "\n" + Stroke(0, BodyY) + "\n11 end");
        Assert.Equal(CaptureQuality.MovingFast, rig.Live.Quality);
        Assert.Equal(updates, rig.Live.Updates);
        Assert.False(Red(At(Worn(model), BodyX, BodyY)));

        rig.Play($"0 {ColouringRig.LookAtFish}\n10 end");
        Assert.Equal(CaptureQuality.Good, rig.Live.Quality);
        Assert.True(rig.Live.Updates > updates);
        Assert.True(Red(At(Worn(model), BodyX, BodyY)));
    }

    [Fact]
    public void PlayAfterLiveUpdatesWritesBothFilesAndTheColoursStayWhileThePageIsAwayAndWhenItIsFoundAgain()
    {
        using var rig = new ColouringRig(store, live: true);
        var model = rig.FishOnItsPage();
        rig.Play(Stroke(0, BodyY - 0.01f) + "\n" + Stroke(0, BodyY) + "\n" + Stroke(0, BodyY + 0.01f) + "\n10 end");
        Assert.True(Red(At(Worn(model), BodyX, BodyY)));

        rig.Mapping.Play();
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        Assert.True(CaptureFiles.Of(rig.Engine).WaitWritten(TimeSpan.FromSeconds(30)));
        Assert.True(File.Exists(rig.TempFile));
        Assert.True(File.Exists(rig.ResultFile));
        Assert.True(Red(At(Worn(model), BodyX, BodyY)));

        // Fifteen seconds looking at the wall: the page is removed and the model hidden; back on it, a further copy.
        rig.Play($"0 {ColouringRig.LookAway}\n900 end");
        Assert.False(model.ActiveInHierarchy);
        rig.Play($"0 {ColouringRig.LookAtFish}\n20 end");
        Assert.True(Steps.Until(rig.Engine, () => !ReferenceEquals(rig.Mapping.imageToModelMap["fishpage"], model)));
        var again = rig.Mapping.imageToModelMap["fishpage"];
        // From its first frame the copy wears the child's colours, never the printed white.
        Assert.True(Red(At(Worn(again), BodyX, BodyY)), $"the copy's body {At(Worn(again), BodyX, BodyY)}");
        Frames(rig, 10);
        Assert.True(again.ActiveInHierarchy);
        Assert.True(Red(At(Worn(again), BodyX, BodyY)));
    }

    [Theory]
    [InlineData("in view, close and from above", "0 look -0.27 1.15 0.15 at -0.27 0.74 0.6", CaptureQuality.Good)]
    [InlineData("stepped back across the room", "0 look -0.27 1.45 -0.45 at -0.27 0.74 0.6", CaptureQuality.TooFar)]
    [InlineData("low over the table", "0 look -0.27 0.9 0.1 at -0.27 0.74 0.6", CaptureQuality.TooSteep)]
    [InlineData("the room dark", "0 fault light on", CaptureQuality.TooDark)]
    [InlineData("the phone swinging", "0 fault motion on", CaptureQuality.MovingFast)]
    public void HowWellThePageIsSeenIsJudgedForTheHint(string name, string line, CaptureQuality expected)
    {
        using var rig = new ColouringRig(store, live: true);
        rig.FishOnItsPage();
        Frames(rig, 12);
        rig.Play(line + "\n30 end");
        Assert.True(expected == rig.Live.Quality, $"{name}: {rig.Live.Quality}");
    }

    [Fact]
    public void TheWhiteOfTheMarginGivesTheGainsByTheRectifiersRule()
    {
        var histogram = new int[LivePageRequest.HistogramBins];
        void Fill(int r, int g, int b, int n)
        {
            Array.Clear(histogram);
            histogram[r] = n;
            histogram[256 + g] = n;
            histogram[512 + b] = n;
        }
        // Warm lamplight: too little blue.
        Fill(240, 220, 170, 100);
        Assert.True(LiveColouring.TryWhite(histogram, 100, out var gains, out int brightest));
        Assert.Equal(240, brightest);
        Assert.Equal(new Vector3(255f / 240, 255f / 220, 255f / 170), gains);
        // Over-exposed: never darker than 0.8.
        Fill(255, 255, 255, 10);
        Assert.True(LiveColouring.TryWhite(histogram, 10, out gains, out _));
        Assert.Equal(Vector3.One, gains);
        // No paper (too dark), or a colour no lamp makes of white: not trusted.
        Fill(30, 30, 30, 10);
        Assert.False(LiveColouring.TryWhite(histogram, 10, out _, out _));
        Fill(250, 250, 60, 10);
        Assert.False(LiveColouring.TryWhite(histogram, 10, out _, out _));
        Assert.False(LiveColouring.TryWhite(histogram, 0, out _, out _));
    }
}
