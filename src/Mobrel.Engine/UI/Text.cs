namespace Mobrel.Engine.UI;

/// <summary>A text label: size in canvas units, alignment in its rectangle, optional word wrap.</summary>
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

    /// <summary>The lines as shown in the rectangle: wrapped to its width when <see cref="Wrap"/> is on.</summary>
    public IReadOnlyList<string> GetLines()
    {
        var measurer = TextLayout.MeasurerFor(Engine);
        float? width = Wrap && Transform is RectTransform rt ? MathF.Max(0f, rt.Size.X) : null;
        return measurer.BreakLines(Content ?? "", FontSize, width);
    }

    /// <summary>Size of the text block (canvas units): unwrapped, or wrapped to <paramref name="maxWidth"/>.</summary>
    public System.Numerics.Vector2 GetPreferredSize(float? maxWidth = null) =>
        TextLayout.Measure(TextLayout.MeasurerFor(Engine), Content, FontSize, maxWidth);
}
