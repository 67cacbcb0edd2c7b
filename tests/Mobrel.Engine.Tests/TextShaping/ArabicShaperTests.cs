using Mobrel.Engine.TextShaping;

namespace Mobrel.Engine.Tests.TextShaping;

public sealed class ArabicShaperTests
{
    [Theory]
    // فراشة: feh initial joins reh final; alef cannot join after reh; sheen initial before teh marbuta final.
    // Written left to right for drawing, so the last letter comes first.
    [InlineData("فراشة", "\uFE94\uFEB7\uFE8D\uFEAE\uFED3")]
    // كوكب: kaf initial, waw final; kaf initial, beh final.
    [InlineData("كوكب", "\uFE90\uFEDB\uFEEE\uFEDB")]
    // Lam followed by alef becomes one ligature; after a joining letter it takes its final form.
    [InlineData("لا", "\uFEFB")]
    [InlineData("لأ", "\uFEF7")]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // A single letter stands alone.
    [InlineData("ب", "\uFE8F")]
    // Hamza never joins, even after a joining letter.
    [InlineData("بء", "\uFE80\uFE8F")]
    // A vowel mark between two letters keeps their join; in drawing order it comes just before its letter.
    [InlineData("بَب", "\uFE90\u064E\uFE91")]
    // لوّن: lam initial, waw final with its shadda, noon alone after waw (which never joins onward).
    [InlineData("لوّن", "\uFEE5\u0651\uFEEE\uFEDF")]
    // Tatweel joins the letter before it.
    [InlineData("بـ", "\u0640\uFE91")]
    public void LettersTakeTheirJoinedFormsInDrawingOrder(string text, string expected)
    {
        Assert.True(ArabicShaper.NeedsShaping(text));
        Assert.Equal(expected, ArabicShaper.Shape(text));
    }

    [Fact]
    public void APhraseRunsRightToLeftWithItsPunctuationAtTheLeftEnd()
    {
        // ماذا سنستكشف؟ — the question mark ends the sentence, so it is drawn leftmost.
        Assert.Equal(
            "\u061F\uFED2\uFEB8\uFEDC\uFE98\uFEB4\uFEE8\uFEB3 \uFE8D\uFEAB\uFE8E\uFEE3",
            ArabicShaper.Shape("ماذا سنستكشف؟"));
    }

    [Theory]
    [InlineData("Butterfly")]
    [InlineData("Planète 3")]
    [InlineData("")]
    public void TextWithoutArabicComesBackUnchanged(string text)
    {
        Assert.False(ArabicShaper.NeedsShaping(text));
        Assert.Same(text, ArabicShaper.Shape(text));
    }

    [Theory]
    [InlineData("فراشة")]
    [InlineData("ماذا سنستكشف؟")]
    [InlineData("عمري 7 سنوات")]
    [InlineData("أحب Red Apple كثيرا")]
    public void ShapedTextIsDrawingReadySoShapingTwiceChangesNothing(string text)
    {
        var once = ArabicShaper.Shape(text);
        Assert.NotEqual(text, once);
        Assert.False(ArabicShaper.NeedsShaping(once));
        Assert.Equal(once, ArabicShaper.Shape(once));
    }

    [Fact]
    public void JoiningKeepsTheWrittenOrder()
    {
        // سلام in the order written: seen initial, lam-alef final, meem alone.
        Assert.Equal("\uFEB3\uFEFC\uFEE1", ArabicShaper.JoinLetters("سلام"));
    }
}
