using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// A colouring page as a function of page coordinates (u from the left edge, v from the top, 0..1), laid out as
/// the real pages are: a plain white margin, a dark border, and inside it the child's colours (four coloured
/// quarters with a disc and a bar each), so that a turned or mirrored rectification cannot look right. Photographs
/// of it are rendered with a known homography, supersampled, under a chosen light, on a wooden table.
/// </summary>
internal static class SyntheticPage
{
    public static readonly Vector3 Red = new(0.86f, 0.12f, 0.14f);
    public static readonly Vector3 Blue = new(0.16f, 0.36f, 0.88f);
    public static readonly Vector3 Yellow = new(0.98f, 0.84f, 0.16f);
    public static readonly Vector3 Green = new(0.2f, 0.66f, 0.26f);
    private static readonly Vector3 Table = new(0.55f, 0.36f, 0.2f);

    /// <summary>The page's colour (linear 0..1 RGB) at (u, v).</summary>
    public static Vector3 At(float u, float v)
    {
        if (u < 0.045f || u > 0.955f || v < 0.032f || v > 0.968f) return Vector3.One;
        if (u < 0.06f || u > 0.94f || v < 0.045f || v > 0.955f) return new Vector3(0.1f);
        var quarter = u < 0.5f ? (v < 0.5f ? Red : Green) : (v < 0.5f ? Blue : Yellow);
        float cu = u < 0.5f ? 0.27f : 0.73f, cv = v < 0.5f ? 0.27f : 0.73f;
        float dx = (u - cu) / 0.9f, dy = (v - cv) / 1.27f;
        if (dx * dx + dy * dy < 0.012f) return Vector3.One;
        if (MathF.Abs(v - cv - 0.12f) < 0.015f && MathF.Abs(u - cu) < 0.15f) return new Vector3(0.1f);
        return quarter;
    }

    /// <summary>The page itself at <paramref name="w"/> × <paramref name="h"/> (pixel centres, 2 × 2 samples).</summary>
    public static byte[] Reference(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Vector3.Zero;
                for (int s = 0; s < 4; s++) c += At((x + 0.25f + 0.5f * (s & 1)) / w, (y + 0.25f + 0.5f * (s >> 1)) / h);
                Put(rgb, (y * w + x) * 3, c / 4);
            }
        return rgb;
    }

    /// <summary>
    /// A photograph of <paramref name="width"/> × <paramref name="height"/> pixels in which the page's corners
    /// (top-left, top-right, bottom-right, bottom-left) lie at <paramref name="corners"/> (pixels, y down), lit by
    /// <paramref name="light"/>, as a texture (RGB, top row first).
    /// </summary>
    public static Texture2D Photograph(int width, int height, Vector2[] corners, Vector3 light)
    {
        var toPage = PhotoToPage(corners);
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Vector3.Zero;
                for (int s = 0; s < 4; s++)
                {
                    var p = Project(toPage, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)));
                    c += p.X >= 0 && p.X < 1 && p.Y >= 0 && p.Y < 1 ? At(p.X, p.Y) : Table;
                }
                Put(rgb, (y * width + x) * 3, c / 4 * light);
            }
        return new Texture2D(width, height, TextureFormat.Rgb24, rgb);
    }

    /// <summary>The corner array the rectifier takes: bottom-right, top-right, top-left, bottom-left.</summary>
    public static float[] CornerArray(Vector2[] corners) =>
        [corners[2].X, corners[2].Y, corners[1].X, corners[1].Y, corners[0].X, corners[0].Y, corners[3].X, corners[3].Y];

    /// <summary>Peak signal-to-noise ratio of two RGB pictures of the same size, in dB.</summary>
    public static double Psnr(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double d = a[i] - b[i];
            sum += d * d;
        }
        double mse = sum / a.Length;
        return mse == 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / mse);
    }

    /// <summary>RGB bytes of a texture regardless of its format.</summary>
    public static byte[] Rgb(Texture2D t)
    {
        var rgb = new byte[t.Width * t.Height * 3];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += t.BytesPerPixel)
        {
            rgb[i] = t.Pixels[j];
            rgb[i + 1] = t.Pixels[j + 1];
            rgb[i + 2] = t.Pixels[j + 2];
        }
        return rgb;
    }

    /// <summary>The mean colour (0..255) of a rectangle of page coordinates in an RGB picture.</summary>
    public static Vector3 Mean(byte[] rgb, int w, int h, float u0, float v0, float u1, float v1)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = (int)(v0 * h); y < (int)(v1 * h); y++)
            for (int x = (int)(u0 * w); x < (int)(u1 * w); x++)
            {
                int i = (y * w + x) * 3;
                sum += new Vector3(rgb[i], rgb[i + 1], rgb[i + 2]);
                n++;
            }
        return sum / n;
    }

    private static void Put(byte[] rgb, int i, Vector3 c)
    {
        rgb[i] = (byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255);
        rgb[i + 1] = (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255);
        rgb[i + 2] = (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255);
    }

    // The inverse of the page-to-photo homography, worked out independently of the library (a 3 × 3 solve).
    private static double[] PhotoToPage(Vector2[] q)
    {
        // Page (0,0),(1,0),(1,1),(0,1) -> q0..q3: solve the eight unknowns of H, then invert it.
        var m = new double[8, 9];
        double[][] page = [[0, 0], [1, 0], [1, 1], [0, 1]];
        for (int i = 0; i < 4; i++)
        {
            double u = page[i][0], v = page[i][1], x = q[i].X, y = q[i].Y;
            double[] r1 = [u, v, 1, 0, 0, 0, -u * x, -v * x, x];
            double[] r2 = [0, 0, 0, u, v, 1, -u * y, -v * y, y];
            for (int k = 0; k < 9; k++)
            {
                m[2 * i, k] = r1[k];
                m[2 * i + 1, k] = r2[k];
            }
        }
        var hv = Solve(m);
        double[] h = [hv[0], hv[1], hv[2], hv[3], hv[4], hv[5], hv[6], hv[7], 1];
        return Invert3(h);
    }

    private static Vector2 Project(double[] h, Vector2 p)
    {
        double w = h[6] * p.X + h[7] * p.Y + h[8];
        return new Vector2((float)((h[0] * p.X + h[1] * p.Y + h[2]) / w), (float)((h[3] * p.X + h[4] * p.Y + h[5]) / w));
    }

    private static double[] Solve(double[,] m)
    {
        int n = 8;
        for (int c = 0; c < n; c++)
        {
            int pivot = c;
            for (int r = c + 1; r < n; r++) if (Math.Abs(m[r, c]) > Math.Abs(m[pivot, c])) pivot = r;
            for (int k = 0; k <= n; k++) (m[c, k], m[pivot, k]) = (m[pivot, k], m[c, k]);
            for (int r = 0; r < n; r++)
            {
                if (r == c) continue;
                double f = m[r, c] / m[c, c];
                for (int k = c; k <= n; k++) m[r, k] -= f * m[c, k];
            }
        }
        var x = new double[n];
        for (int i = 0; i < n; i++) x[i] = m[i, n] / m[i, i];
        return x;
    }

    private static double[] Invert3(double[] a)
    {
        double det = a[0] * (a[4] * a[8] - a[5] * a[7]) - a[1] * (a[3] * a[8] - a[5] * a[6]) + a[2] * (a[3] * a[7] - a[4] * a[6]);
        return
        [
            (a[4] * a[8] - a[5] * a[7]) / det, (a[2] * a[7] - a[1] * a[8]) / det, (a[1] * a[5] - a[2] * a[4]) / det,
            (a[5] * a[6] - a[3] * a[8]) / det, (a[0] * a[8] - a[2] * a[6]) / det, (a[2] * a[3] - a[0] * a[5]) / det,
            (a[3] * a[7] - a[4] * a[6]) / det, (a[1] * a[6] - a[0] * a[7]) / det, (a[0] * a[4] - a[1] * a[3]) / det,
        ];
    }
}
