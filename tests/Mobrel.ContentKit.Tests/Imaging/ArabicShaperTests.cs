using Mobrel.ContentKit.Imaging;

namespace Mobrel.ContentKit.Tests.Imaging;

public sealed class ArabicShaperTests
{
    [Theory]
    // فراشة: feh initial joins reh final; alef cannot join after reh; sheen initial before teh marbuta final.
    // Written left to right for drawing, so the last letter comes first.
    [InlineData("فراشة", "\uFE94\uFEB7\uFE8D\uFEAE\uFED3")]
    // كوكب: kaf initial, waw final; kaf initial, beh final.
    [InlineData("كوكب", "\uFE90\uFEDB\uFEEE\uFEDB")]
    // Lam followed by alef becomes one ligature.
    [InlineData("لا", "\uFEFB")]
    // A single letter stands alone.
    [InlineData("ب", "\uFE8F")]
    // Hamza never joins, even after a joining letter.
    [InlineData("بء", "\uFE80\uFE8F")]
    public void Letters_take_their_joined_forms_in_drawing_order(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(text));
    }

    [Theory]
    [InlineData("Butterfly")]
    [InlineData("Planète")]
    [InlineData("")]
    public void Text_without_Arabic_is_unchanged(string text)
    {
        Assert.Equal(text, ArabicShaper.Shape(text));
    }
}
