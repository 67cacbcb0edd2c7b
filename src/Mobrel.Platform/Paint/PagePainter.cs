using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Visuals;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Paint;

/// <summary>
/// Crayon strokes on a page's texture. The printed lines stay on top: a pixel's colour is the crayon times the
/// printed brightness there, laid on with a grainy coverage, so white rubs the page back to how it was printed.
/// </summary>
public static class PagePainter
{
    /// <summary>
    /// Paints a stroke between two points in page coordinates (u across from the left, v down from the top, 0..1)
    /// with a radius given as a share of the page width, and marks the pixels it touched changed (only that part of
    /// the page goes to the GPU again).
    /// </summary>
    public static void Stroke(PrintedPage page, Vector2 fromUv, Vector2 toUv, Color crayon, float radiusShare)
    {
        var tex = page.Texture;
        var a = new Vector2(fromUv.X * tex.Width, fromUv.Y * tex.Height);
        var b = new Vector2(toUv.X * tex.Width, toUv.Y * tex.Height);
        float r = MathF.Max(1f, radiusShare * tex.Width);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r);
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(tex.Width - 1, x1);
        y1 = Math.Min(tex.Height - 1, y1);
        if (x1 < x0 || y1 < y0) return;
        int bpp = tex.BytesPerPixel;
        var px = tex.Pixels;
        var printed = page.Printed;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dist = DistanceToSegment(new Vector2(x + 0.5f, y + 0.5f), a, b);
                if (dist > r) continue;
                float edge = Math.Clamp((r - dist) / 1.5f, 0f, 1f);
                float grain = 0.55f + 0.45f * Noise.Hash(x, y, 91);
                float cover = edge * grain;
                int pi = (y * tex.Width + x) * 4;
                if (pi + 2 >= printed.Length) continue;
                float lum = (0.3f * printed[pi] + 0.59f * printed[pi + 1] + 0.11f * printed[pi + 2]) / 255f;
                int ti = (y * tex.Width + x) * bpp;
                px[ti] = Mix(px[ti], crayon.R * lum, cover);
                px[ti + 1] = Mix(px[ti + 1], crayon.G * lum, cover);
                px[ti + 2] = Mix(px[ti + 2], crayon.B * lum, cover);
            }
        }
        tex.Apply(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    private static byte Mix(byte current, float target, float t)
    {
        float c = current / 255f;
        return (byte)Math.Clamp(MathF.Round((c + (target - c) * t) * 255f), 0, 255);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
