namespace Mobrel.Engine.UI;

/// <summary>
/// Font metrics for laying out text. The window attaches one with the real font as an engine service
/// (<c>engine.SetService&lt;ITextMeasurer&gt;(...)</c>); without one, <see cref="ApproximateTextMeasurer"/> serves,
/// so layout works headless. Sizes are in the same units as the font size (canvas units for UI text).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks inside) at the font size.</summary>
    float MeasureWidth(string line, float fontSize);

    /// <summary>Distance from one line's top to the next line's top at the font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>
    /// The lines the text shows as: broken at line feeds, and with <paramref name="maxWidth"/> given also wrapped at
    /// spaces (a word longer than the width is broken inside).
    /// </summary>
    IReadOnlyList<string> BreakLines(string text, float fontSize, float? maxWidth);

    /// <summary>Width of one line in the bold face (a measurer without one measures the regular face).</summary>
    float MeasureWidth(string line, float fontSize, bool bold) => MeasureWidth(line, fontSize);

    /// <summary><see cref="BreakLines(string, float, float?)"/> measured in the bold face when <paramref name="bold"/> is set.</summary>
    IReadOnlyList<string> BreakLines(string text, float fontSize, float? maxWidth, bool bold) =>
        bold ? TextLayout.BreakLines(text, maxWidth, line => MeasureWidth(line, fontSize, true)) : BreakLines(text, fontSize, maxWidth);
}
