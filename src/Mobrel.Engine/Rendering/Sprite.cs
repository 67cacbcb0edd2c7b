using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>A picture (or a part of one) for 2-D drawing and UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "", float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Name = name.Length > 0 ? name : texture.Name;
        PixelsPerUnit = pixelsPerUnit;
        Rect = new RectF(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>Region of the texture in pixels, origin bottom left.</summary>
    public RectF Rect { get; set; }

    public float PixelsPerUnit { get; set; }

    /// <summary>Pivot in normalised coordinates of the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Width over height.</summary>
    public float Aspect => Rect.Height <= 0 ? 1f : Rect.Width / Rect.Height;
}
