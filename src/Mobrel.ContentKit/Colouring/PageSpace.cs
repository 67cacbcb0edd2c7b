using System.Numerics;

namespace Mobrel.ContentKit.Colouring;

/// <summary>
/// How a printed page and its model line up. The page image is <see cref="WidthPx"/> × <see cref="HeightPx"/>
/// (A4 portrait at 150 dpi) and prints <see cref="WidthM"/> × <see cref="HeightM"/> metres. In the model's own
/// space the page lies flat in the X–Z plane centred on the origin, facing +Y: the image's left edge at
/// x = −W/2, its top edge at z = −H/2 (so a child standing at the bottom edge looks along −Z). A point drawn at
/// pixel (px, py) lies at x = (px/WidthPx − ½)·W, z = (py/HeightPx − ½)·H, and takes the texture coordinate
/// (px/WidthPx, py/HeightPx) — glTF's convention, v = 0 on the image's top row. The rectified camera picture of the
/// page is upright and fills the texture, so the same coordinates pick up the child's colours.
/// </summary>
public static class PageSpace
{
    public const int WidthPx = 1240;
    public const int HeightPx = 1754;
    public const float WidthM = 0.210f;
    public const float HeightM = 0.297f;

    /// <summary>Model-space X of a pixel column.</summary>
    public static float X(float px) => (px / WidthPx - 0.5f) * WidthM;

    /// <summary>Model-space Z of a pixel row.</summary>
    public static float Z(float py) => (py / HeightPx - 0.5f) * HeightM;

    /// <summary>A length in pixels as metres.</summary>
    public static float Metres(float pixels) => pixels * WidthM / WidthPx;

    /// <summary>A pixel position as a point of the page plane (x, z).</summary>
    public static Vector2 Point(float px, float py) => new(X(px), Z(py));

    /// <summary>Texture coordinate of a model-space point of the page plane.</summary>
    public static Vector2 Uv(Vector3 p) => new(p.X / WidthM + 0.5f, p.Z / HeightM + 0.5f);

    /// <summary>
    /// Stands a part that was modelled lying on the page up on its base line: the drawing's "up" (towards the top
    /// of the page, −Z) becomes +Y and its front (+Y, out of the page) faces +Z, towards the child. A point on the
    /// base line row <paramref name="groundPy"/> stays where it was drawn; <paramref name="lift"/> raises the part.
    /// </summary>
    public static Matrix4x4 StandUp(float groundPy, float lift = 0f)
    {
        var ground = Z(groundPy);
        return Matrix4x4.CreateTranslation(0, 0, -ground)
            * Matrix4x4.CreateRotationX(MathF.PI / 2)
            * Matrix4x4.CreateTranslation(0, lift, ground);
    }
}
