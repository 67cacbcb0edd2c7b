/*
 * Copies a page and recolours the near-white area around each seed with a four-way fill driven by
 * an explicit stack. The page passed in is left alone; the caller owns the returned copy.
 */
using SkiaSharp;

namespace Mobrel.ContentKit.Preview;

/// <summary>Colours a page as a child might: fills the white area around each seed up to the ink lines.</summary>
public static class FloodFill
{
    public static SKBitmap Colour(SKBitmap page, IEnumerable<(SKPoint Seed, SKColor Colour)> fills)
    {
        var result = page.Copy(SKColorType.Rgba8888);
        var w = result.Width;
        var h = result.Height;
        var pixels = result.GetPixelSpan().ToArray();
        var stack = new Stack<int>();
        foreach (var (seed, colour) in fills)
        {
            // Fresh for each seed, so a later seed can repaint an earlier area whose new colour
            // still passes Paintable.
            var filled = new bool[w * h];
            stack.Push((int)seed.Y * w + (int)seed.X);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                if (i < 0 || i >= w * h || filled[i] || !Paintable(pixels, i))
                    continue;
                filled[i] = true;
                pixels[i * 4] = colour.Red;
                pixels[i * 4 + 1] = colour.Green;
                pixels[i * 4 + 2] = colour.Blue;
                var x = i % w;
                if (x > 0)
                    stack.Push(i - 1);
                // The row edges are checked here because i + 1 would wrap into the next row; steps
                // off the top or bottom are rejected when popped.
                if (x < w - 1)
                    stack.Push(i + 1);
                stack.Push(i - w);
                stack.Push(i + w);
            }
        }
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, result.GetPixels(), pixels.Length);
        return result;
    }

    private static bool Paintable(byte[] p, int i) => p[i * 4] > 200 && p[i * 4 + 1] > 200 && p[i * 4 + 2] > 200;
}
