using Mobrel.Engine.TextShaping;

namespace Mobrel.Engine.Tests.TextShaping;

public sealed class BidiLineTests
{
    // Letters as written: beh (ب), teh (ت), theh (ث), jeem (ج). Expected strings are in drawing order.
    [Theory]
    [InlineData("بتث", "\u062B\u062A\u0628")]
    // Digits keep their order inside right-to-left text, and come first (rightmost) as written first.
    [InlineData("بت 123", "123 \u062A\u0628")]
    [InlineData("بت 3.5%", "%3.5 \u062A\u0628")]
    // Latin words keep their order, with the space between them.
    [InlineData("بت Red Apple ثج", "\u062C\u062B Red Apple \u062A\u0628")]
    // A line that begins in Latin runs left to right; only the Arabic run is turned round.
    [InlineData("Level 3: بت", "Level 3: \u062A\u0628")]
    // Brackets around right-to-left text are mirrored, so they still open towards the text.
    [InlineData("(بت)", "(\u062A\u0628)")]
    // A surrogate pair stays whole; a mark turns round with its right-to-left run, so it comes before its letter.
    [InlineData("بَت 🐱", "🐱 \u062A\u064E\u0628")]
    // In a Latin word inside Arabic the accent still follows its letter.
    [InlineData("بت cafe\u0301", "cafe\u0301 \u062A\u0628")]
    public void RightToLeftRunsAreTurnedRoundAndTheRestKeepsItsOrder(string line, string expected)
    {
        Assert.Equal(expected, BidiLine.ToDrawingOrder(line));
    }

    [Theory]
    [InlineData("Hello (world) 42")]
    [InlineData("3.5 + 2 = 5.5")]
    [InlineData("")]
    public void LeftToRightTextIsUnchanged(string line)
    {
        Assert.Equal(line, BidiLine.ToDrawingOrder(line));
    }
}
