namespace Mobrel.Engine.UI;

/// <summary>A text label: size in canvas units, alignment in its rectangle, optional word wrap.</summary>
/// <remarks>
/// With <see cref="BestFit"/> on, a text that does not fit its rectangle at <see cref="FontSize"/> (a line wider than
/// the box, a word that would have to be split, or more lines than the box is high) is shown at the largest size
/// down to <see cref="MinFontSize"/> that fits: a longer translation shrinks instead of running out of its box.
/// Lines and the fitted size are kept until the text, its size or its box change, so drawing allocates nothing.
/// </remarks>
public sealed class Text : Graphic
{
    /// <summary>An empty black label that lets pointers through.</summary>
    public Text()
    {
        RaycastTarget = false;
        Color = Rendering.Color.Black;
    }

    /// <summary>The shown text; null reads as "".</summary>
    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    private string content = "";

    /// <summary>Font size in canvas units (48 by default).</summary>
    public float FontSize { get; set; } = 48;

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether long lines wrap at word boundaries to the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Whether the text is drawn bold.</summary>
    public bool Bold { get; set; }

    /// <summary>Shrink the text (not below <see cref="MinFontSize"/>) until it fits its rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size <see cref="BestFit"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 24;

    private (string Content, float Size, System.Numerics.Vector2 Box, bool Bold, bool Wrap, bool Fit, ITextMeasurer? Measurer) cacheKey;
    private IReadOnlyList<string> cachedLines = Array.Empty<string>();
    private float cachedSize;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller when <see cref="BestFit"/> had to shrink it.</summary>
    public float FittedFontSize()
    {
        Layout();
        return cachedSize;
    }

    /// <summary>The lines as shown in the rectangle: wrapped to its width when <see cref="Wrap"/> is on, at the fitted size.</summary>
    public IReadOnlyList<string> GetLines()
    {
        Layout();
        return cachedLines;
    }

    /// <summary>Size of the text block (canvas units): unwrapped, or wrapped to <paramref name="maxWidth"/>.</summary>
    public System.Numerics.Vector2 GetPreferredSize(float? maxWidth = null) =>
        TextLayout.Measure(TextLayout.MeasurerFor(Engine), Content, FontSize, maxWidth);

    /// <summary>Width of the widest shown line at the fitted size, in canvas units (bold measured as bold).</summary>
    public float MeasuredWidth()
    {
        var measurer = TextLayout.MeasurerFor(Engine);
        float size = FittedFontSize();
        float w = 0;
        foreach (var line in GetLines()) w = MathF.Max(w, measurer.MeasureWidth(line, size, Bold));
        return w;
    }

    /// <summary>True when the shown lines fit the rectangle: none wider, none split inside a word, not too many.</summary>
    public bool FitsBox()
    {
        if (Transform is not RectTransform rt) return true;
        return Fits(TextLayout.MeasurerFor(Engine), FittedFontSize(), rt.Size);
    }

    private void Layout()
    {
        var measurer = TextLayout.MeasurerFor(Engine);
        var box = Transform is RectTransform rt ? rt.Size : new System.Numerics.Vector2(float.PositiveInfinity);
        var key = (content, FontSize, box, Bold, Wrap, BestFit, (ITextMeasurer?)measurer);
        if (key == cacheKey) return;
        cacheKey = key;
        float size = FontSize;
        if (BestFit && content.Length > 0 && Transform is RectTransform)
        {
            // A few steps of 6 % down to the smallest size: enough to tell a fitting size from one that is not.
            while (size > MinFontSize && !Fits(measurer, size, box)) size = MathF.Max(MinFontSize, size * 0.94f);
        }
        cachedSize = size;
        cachedLines = measurer.BreakLines(content, size, Wrap && Transform is RectTransform ? MathF.Max(0f, box.X) : null, Bold);
    }

    private bool Fits(ITextMeasurer measurer, float size, System.Numerics.Vector2 box)
    {
        if (content.Length == 0) return true;
        float? width = Wrap ? MathF.Max(0f, box.X) : null;
        var lines = measurer.BreakLines(content, size, width, Bold);
        // The last line needs its letters' height, not a whole line's spacing.
        if ((lines.Count - 1) * measurer.LineHeight(size) + size > box.Y + 0.5f) return false;
        foreach (var line in lines)
        {
            if (measurer.MeasureWidth(line, size, Bold) > box.X) return false;
        }
        if (!Wrap) return true;
        // A word broken between its letters does not read: count the words of the text against the lines' words.
        int words = 0, shown = 0;
        foreach (var paragraph in content.Split('\n')) words += CountWords(paragraph);
        foreach (var line in lines) shown += CountWords(line);
        return shown == words;
    }

    private static int CountWords(string s)
    {
        int n = 0;
        bool inWord = false;
        foreach (var ch in s)
        {
            bool letter = ch != ' ' && ch != '\r';
            if (letter && !inWord) n++;
            inWord = letter;
        }
        return n;
    }
}
