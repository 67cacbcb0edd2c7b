using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>A picture (or a part of one) for 2-D drawing and UI images.</summary>
public sealed class Sprite
{
    /// <summary>A sprite over the whole of <paramref name="texture"/>, named after it unless <paramref name="name"/> is given; <paramref name="pixelsPerUnit"/> texture pixels make one world unit.</summary>
    public Sprite(Texture2D texture, string name = "", float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Name = name.Length > 0 ? name : texture.Name;
        PixelsPerUnit = pixelsPerUnit;
        Rect = new RectF(0, 0, texture.Width, texture.Height);
    }

    /// <summary>The sprite's name, for logs and lookups.</summary>
    public string Name { get; set; }

    /// <summary>The picture the sprite is cut from (shared, not copied).</summary>
    public Texture2D Texture { get; }

    /// <summary>Region of the texture in pixels, origin bottom left.</summary>
    public RectF Rect { get; set; }

    /// <summary>Texture pixels per world unit: 100 pixels at 100 make a sprite one unit wide.</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>Pivot in normalised coordinates of the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Width over height.</summary>
    public float Aspect => Rect.Height <= 0 ? 1f : Rect.Width / Rect.Height;
}
