/*
 * Checks the splash screen's growth curve on its own through ScaleAt, then the whole SplashTimer
 * in a running engine, where the picture grows with engine time and the next scene opens once the
 * delay is over.
 */
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Bridge;

public sealed class SplashTimerTests
{
    /// <summary>
    /// The scale is 1 + t / 20 with t held between 0 and 10, so 5 gives 1.25 and 25 stays at 1.5;
    /// NaN gives 1.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1.1f)]
    [InlineData(5f, 1.25f)]
    [InlineData(10f, 1.5f)]
    [InlineData(25f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    public void ScaleGrowsFromOneToOneAndAHalfOverTenSeconds(float t, float expected) =>
        Assert.Equal(expected, SplashTimer.ScaleAt(t), 4);

    [Fact]
    public void ThePictureIsScaledByTheAppsTimeAndTheNextSceneOpensAfterTheDelay()
    {
        Image? picture = null;
        var r = new RoutingEngine(ctx =>
        {
            var o = ctx.Create("Splash");
            picture = ctx.Create("SplashPicture", o.Transform).AddComponent<Image>();
            var timer = o.AddComponent<SplashTimer>();
            timer.PanelImage = picture;
            // Twelve seconds outlast the ten of growth, so full size can be seen at 11 s with the
            // start scene still open.
            timer.delay = 12f;
            timer.NewLevel = SceneNames.VrMode;
        });

        // A frame sees the time at its start: land the clock on 5 s, then run the frame that sees it.
        r.Engine.Step(5f - r.Engine.Time.Time);
        r.Engine.Step(0.1f);
        Assert.Equal(1.25f, picture!.Transform.LocalScale.X, 3);
        Assert.Equal(1.25f, picture.Transform.LocalScale.Y, 3);
        Assert.Equal(1f, picture.Transform.LocalScale.Z);

        while (r.Engine.Time.Time < 11f) r.Engine.Step(0.1f);
        Assert.Equal(1.5f, picture.Transform.LocalScale.X, 4);
        Assert.Equal(RoutingEngine.Start, r.Active);

        while (r.Engine.Time.Time < 13f) r.Engine.Step(0.1f);
        Assert.Equal(SceneNames.VrMode, r.Active);
    }
}
