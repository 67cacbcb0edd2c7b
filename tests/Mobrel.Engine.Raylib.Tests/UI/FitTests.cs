/*
 * Checks that UIRenderer.Fit places the largest picture of a given width-to-height ratio in the
 * middle of a box.
 */
using Mobrel.Engine.Raylib.UI;
using Raylib_cs;

namespace Mobrel.Engine.Raylib.Tests.UI;

public sealed class FitTests
{
    /// <summary>
    /// An aspect of 2 keeps the width of 100 and halves the height, so y is 20 + (100 - 50) / 2 =
    /// 45.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 45f, 100f, 50f)]
    [InlineData(0.5f, 35f, 20f, 50f, 100f)]
    [InlineData(1f, 10f, 20f, 100f, 100f)]
    [InlineData(4f / 3f, 10f, 32.5f, 100f, 75f)]
    public void APreservedAspectPictureIsCentredAndFitsInside(float aspect, float x, float y, float w, float h)
    {
        var r = UIRenderer.Fit(new Rectangle(10, 20, 100, 100), aspect);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }
}
