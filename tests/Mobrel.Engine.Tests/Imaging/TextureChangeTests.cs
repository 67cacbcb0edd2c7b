/*
 * Checks how a texture tells the holder of a copy what to refresh. The copy notes Version when it
 * is made, and TryGetChangedRegion joins the parts applied since then into one rectangle, or
 * returns false when nothing or everything must be refreshed.
 */
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Imaging;

public sealed class TextureChangeTests
{
    [Fact]
    public void ACopyCatchesUpWithTheJoinedPartsChangedSinceItWasMade()
    {
        var t = new Texture2D(100, 50);
        int copy = t.Version;
        t.Apply(10, 5, 20, 10);
        int afterFirst = t.Version;
        t.Apply(50, -5, 100, 8);
        t.Apply(200, 200, 5, 5); // outside: no change at all
        Assert.Equal(copy + 2, t.Version);

        Assert.True(t.TryGetChangedRegion(copy, out var all));
        // Clipped to 100 × 50, the parts cover x 10–30, y 5–15 and x 50–100, y 0–3, so their union
        // is 90 wide and 15 high from (10, 0).
        Assert.Equal((10, 0, 90, 15), all);
        // Another copy made after the first part needs only the second; an up-to-date one nothing.
        Assert.True(t.TryGetChangedRegion(afterFirst, out var second));
        Assert.Equal((50, 0, 50, 3), second);
        Assert.False(t.TryGetChangedRegion(t.Version, out _));
    }

    [Fact]
    public void AWholeChangeOrTooManyPartsSinceTheCopyMeanAWholeRefresh()
    {
        var t = new Texture2D(8, 8);
        int before = t.Version;
        t.Apply(0, 0, 2, 2);
        t.Apply();
        Assert.False(t.TryGetChangedRegion(before, out _));

        int copy = t.Version;
        for (int i = 0; i < 40; i++) t.Apply(i % 8, 0, 1, 1);
        Assert.False(t.TryGetChangedRegion(copy, out _));
        Assert.True(t.TryGetChangedRegion(t.Version - 3, out var recent));
        // The last three parts, i = 37 to 39, sit at x = 5, 6 and 7.
        Assert.Equal(3, recent.Width);
    }
}
