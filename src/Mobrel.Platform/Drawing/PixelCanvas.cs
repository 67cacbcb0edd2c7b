/*
 * Draws simple shapes straight into a texture's pixels, without anti-aliasing. The shapes build on
 * each other: an ellipse is a chain of lines, a line is a row of filled circles, and a rectangle
 * outline is four filled bands. Blend and FillRect clip to the texture themselves, while circles
 * hand each pixel to the texture through Plot.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.Drawing;

/// <summary>Draws into a texture's pixels: x to the right, y down from the top row (as the pixels are stored).</summary>
public sealed class PixelCanvas
{
    private readonly Texture2D tex;

    public PixelCanvas(Texture2D texture) => tex = texture;

    public int Width => tex.Width;

    public int Height => tex.Height;

    public void Clear(Color c) => tex.Fill(c);

    public void Plot(int x, int y, Color c) => tex.SetPixel(x, y, c);

    /// <summary>Blends a colour over a pixel by <paramref name="alpha"/>.</summary>
    public void Blend(int x, int y, Color c, float alpha)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison rejects both
        // sides.
        if ((uint)x >= (uint)tex.Width || (uint)y >= (uint)tex.Height) return;
        var old = tex.GetPixel(x, y);
        // Keeps the larger alpha, so a translucent colour leaves an opaque pixel opaque.
        tex.SetPixel(x, y, Color.Lerp(old, c, alpha) with { A = Math.Max(old.A, c.A) });
    }

    /// <summary>
    /// The right and bottom edges are exclusive: x0 = 2, x1 = 5 fills columns 2, 3 and 4. Empty or
    /// reversed ranges draw nothing.
    /// </summary>
    public void FillRect(int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(tex.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(tex.Width, x1); x++) tex.SetPixel(x, y, c);
    }

    /// <summary>Outline of a rectangle, <paramref name="thickness"/> pixels inwards.</summary>
    public void Rect(int x0, int y0, int x1, int y1, int thickness, Color c)
    {
        FillRect(x0, y0, x1, y0 + thickness, c);
        FillRect(x0, y1 - thickness, x1, y1, c);
        FillRect(x0, y0, x0 + thickness, y1, c);
        FillRect(x1 - thickness, y0, x1, y1, c);
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        int x0 = (int)MathF.Floor(center.X - radius), x1 = (int)MathF.Ceiling(center.X + radius);
        int y0 = (int)MathF.Floor(center.Y - radius), y1 = (int)MathF.Ceiling(center.Y + radius);
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Tests pixel centres: radius 1 around (5, 5) fills the four pixels with x and y
                // of 4 or 5.
                float dx = x + 0.5f - center.X, dy = y + 0.5f - center.Y;
                if (dx * dx + dy * dy <= r2) Plot(x, y, c);
            }
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float len = Vector2.Distance(a, b);
        // Spaces the discs closely enough to overlap: length 100 at thickness 10 gives 29 steps,
        // so 30 discs. The minimum of 1 avoids dividing by zero when both ends coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / Math.Max(1f, thickness * 0.35f)));
        for (int i = 0; i <= steps; i++) FillCircle(Vector2.Lerp(a, b, i / (float)steps), thickness * 0.5f, c);
    }

    /// <summary>Outline of an axis-aligned ellipse.</summary>
    public void Ellipse(Vector2 center, float rx, float ry, float thickness, Color c)
    {
        // At least 24 chords keep small ellipses round; the last one ends at a full turn and
        // closes the outline.
        int steps = Math.Max(24, (int)((rx + ry) * 0.8f));
        var prev = center + new Vector2(rx, 0);
        for (int i = 1; i <= steps; i++)
        {
            float a = i * MathF.Tau / steps;
            var p = center + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a));
            Line(prev, p, thickness, c);
            prev = p;
        }
    }
}
