using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // One unit per character makes the expected breaks easy to read.
    private static float Chars(string s) => s.Length;

    /// <summary>
    /// A null width breaks at line feeds only. At width 9, "one two" takes 7 and adding " three"
    /// would make 13, so a new line starts; "three four" is 10 and splits as well. A word longer
    /// than the width is cut into full pieces.
    /// </summary>
    [Theory]
    [InlineData("hello world", null, new[] { "hello world" })]
    [InlineData("hello world", 11f, new[] { "hello world" })]
    [InlineData("hello world", 10f, new[] { "hello", "world" })]
    [InlineData("one two three four", 9f, new[] { "one two", "three", "four" })]
    [InlineData("line one\nline two", null, new[] { "line one", "line two" })]
    [InlineData("windows\r\nbreaks", null, new[] { "windows", "breaks" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a abcdefgh b", 4f, new[] { "a", "abcd", "efgh", "b" })]
    [InlineData("", 5f, new[] { "" })]
    [InlineData("• Touch and drag", 8f, new[] { "• Touch", "and drag" })]
    // French puts a space before "!", "?" and ":"; the mark stays with its word, never alone on a line.
    [InlineData("Mes couleurs !", 13f, new[] { "Mes", "couleurs !" })]
    [InlineData("Tu es prêt ? Oui", 11f, new[] { "Tu es", "prêt ? Oui" })]
    [InlineData("un « mot » ici", 8f, new[] { "un", "« mot »", "ici" })]
    public void LinesBreakAtLineFeedsAndSpacesAndInsideLongWords(string text, float? width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.BreakLines(text, width, Chars));
    }

    [Fact]
    public void ApproximateMeasurerScalesWithTheSize()
    {
        var m = ApproximateTextMeasurer.Instance;
        Assert.Equal(0.55f * 40 * 5, m.MeasureWidth("hello", 40), 3);
        Assert.Equal(1.2f * 40, m.LineHeight(40), 3);
        // The wider line sets the width, 5 characters × 5.5 = 27.5, and two lines of 12 make the
        // height 24.
        Assert.Equal(new Vector2(0.55f * 10 * 5, 2 * 12f), TextLayout.Measure(m, "hello\nabc", 10));
    }

    [Fact]
    public void LabelWrapsToItsRectangleWithTheEngineMeasurer()
    {
        var rig = new UITestRig();
        var label = UIFactory.Label(rig.Root, "L", "big red ball", 10);
        label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(8, 100), Vector2.Zero);
        // Without a measurer attached the approximation decides: 5.5 units a character, 8 units a line.
        Assert.Equal(["b", "i", "g", "r", "e", "d", "b", "a", "l", "l"], label.GetLines());

        rig.Engine.SetService<ITextMeasurer>(new CharCountMeasurer());
        label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(8, 100), Vector2.Zero);
        // "big red" is 7 units and fits in 8; with "ball" it would be 12.
        Assert.Equal(["big red", "ball"], label.GetLines());
        label.Wrap = false;
        Assert.Equal(["big red ball"], label.GetLines());
        // With wrapping off the preferred size ignores the box: 12 characters wide and one line
        // high.
        Assert.Equal(new Vector2(12, 1), label.GetPreferredSize());
    }

    private sealed class CharCountMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The font size is ignored, so the label's 10 plays no part in the breaks.
        /// </summary>
        public float MeasureWidth(string line, float fontSize) => line.Length;
        public float LineHeight(float fontSize) => 1;
        public IReadOnlyList<string> BreakLines(string text, float fontSize, float? maxWidth) =>
            TextLayout.BreakLines(text, maxWidth, l => MeasureWidth(l, fontSize));
    }
}
