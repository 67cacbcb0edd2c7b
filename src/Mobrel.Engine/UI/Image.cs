using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>A picture (or a plain colour when it has no sprite) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture drawn; null fills the rectangle with <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for plain-colour panels and buttons (0 = square corners).</summary>
    public float CornerRadius { get; set; }
}
