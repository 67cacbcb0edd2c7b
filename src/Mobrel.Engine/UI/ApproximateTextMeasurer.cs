namespace Mobrel.Engine.UI;

/// <summary>
/// Metrics without a font: every character is <see cref="CharacterWidth"/> × the size wide and a line is
/// <see cref="LineSpacing"/> × the size high. Close enough to a sans-serif font for headless layout and tests.
/// Arabic is counted as drawn (joined, lam-alef as one sign), as the window measures it.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance used when the engine has no measurer attached.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float CharacterWidth { get; init; } = 0.55f;

    /// <summary>Height of a line as a multiple of the font size.</summary>
    public float LineSpacing { get; init; } = 1.2f;

    /// <inheritdoc/>
    public float MeasureWidth(string line, float fontSize) =>
        string.IsNullOrEmpty(line) ? 0f : new System.Globalization.StringInfo(TextShaping.ArabicShaper.Shape(line)).LengthInTextElements * CharacterWidth * fontSize;

    /// <summary>Bold letters are about this much wider than regular ones.</summary>
    public float BoldWidening { get; init; } = 1.1f;

    /// <inheritdoc/>
    public float MeasureWidth(string line, float fontSize, bool bold) => MeasureWidth(line, fontSize) * (bold ? BoldWidening : 1f);

    /// <inheritdoc/>
    public float LineHeight(float fontSize) => LineSpacing * fontSize;

    /// <inheritdoc/>
    public IReadOnlyList<string> BreakLines(string text, float fontSize, float? maxWidth) =>
        TextLayout.BreakLines(text, maxWidth, line => MeasureWidth(line, fontSize));
}
