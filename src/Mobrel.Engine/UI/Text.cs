namespace Mobrel.Engine.UI;

/// <summary>A text label: size in canvas units, alignment in its rectangle, optional word wrap.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
        Color = Rendering.Color.Black;
    }

    /// <summary>The shown text; null reads as "".</summary>
    public string Content { get; set; } = "";

    public float FontSize { get; set; } = 48;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }
}
