using Mobrel.Engine.TextShaping;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Raylib.UI;

/// <summary>
/// Text metrics from the fonts the window draws with: advances of the regular face scaled to the size, and the
/// drawing layer's line height. Attached to the engine as its <see cref="ITextMeasurer"/>, so layout and wrapping
/// in module code match what is drawn. A line with Arabic is measured as it is drawn: shaped
/// (<see cref="ArabicShaper"/>).
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary fonts;

    internal RaylibTextMeasurer(FontLibrary fonts) => this.fonts = fonts;

    public float MeasureWidth(string line, float fontSize) => MeasureWidth(line, fontSize, bold: false);

    public float LineHeight(float fontSize) => fontSize * UIRenderer.LineSpacing;

    public IReadOnlyList<string> BreakLines(string text, float fontSize, float? maxWidth) =>
        TextLayout.BreakLines(text, maxWidth, line => MeasureWidth(line, fontSize));

    public float MeasureWidth(string line, float fontSize, bool bold) => MeasureShaped(ArabicShaper.Shape(line), fontSize, bold);

    /// <summary>Width of a line already in drawing form (<see cref="ArabicShaper.Shape"/>).</summary>
    internal float MeasureShaped(string shaped, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(shaped) || fontSize <= 0) return 0f;
        var face = fonts.Metrics(bold);
        float w = 0;
        foreach (var rune in shaped.EnumerateRunes()) w += face.Advance(rune.Value == '\t' ? ' ' : rune.Value, fontSize);
        return w;
    }
}
