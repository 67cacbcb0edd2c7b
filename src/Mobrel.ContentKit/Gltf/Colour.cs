using System.Numerics;
using SkiaSharp;

namespace Mobrel.ContentKit.Gltf;

/// <summary>Colours written as hex, as an artist's palette is, turned into linear-free base colour factors.</summary>
public static class Colour
{
    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static SKColor Sk(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
