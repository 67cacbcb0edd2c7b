using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// One live page and its latest request: made once and reused every update, so that an update allocates nothing.
/// The corners are the page's, in the order bottom-right, top-right, top-left, bottom-left, as (x, y) pixels of a
/// capture of <see cref="ViewWidth"/> × <see cref="ViewHeight"/> (origin top left, y down); they go to the target's
/// corners (width, height), (width, 0), (0, 0) and (0, height), so the target shows the page upright, its top row first.
/// </summary>
public sealed class LivePageRequest
{
    /// <summary>Bins of <see cref="MarginHistogram"/>: 256 levels for each of red, green and blue, in that order.</summary>
    public const int HistogramBins = 3 * 256;

    /// <summary>A request for the page drawn into <paramref name="target"/>.</summary>
    public LivePageRequest(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
    }

    /// <summary>What the page is drawn into (made by <see cref="ILivePageService.CreatePage"/>).</summary>
    public Texture2D Target { get; }

    /// <summary>The camera whose view behind its content is rectified.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The page's corners (eight floats, see the class).</summary>
    public float[] Corners { get; } = new float[8];

    /// <summary>Pixel size of the view the corners are given in.</summary>
    public int ViewWidth { get; set; }

    /// <summary>Pixel size of the view the corners are given in.</summary>
    public int ViewHeight { get; set; }

    /// <summary>What each channel is multiplied by (the room's light taken out).</summary>
    public Vector3 Gains { get; set; } = Vector3.One;

    /// <summary>
    /// Of the page as seen (before <see cref="Gains"/>): how many pixels of its white margin (the band from 0.6 % to
    /// 2.2 % in from each edge) have each level, per channel. Filled by the service when it completes a request; the
    /// GPU may fill it from the request before.
    /// </summary>
    public int[] MarginHistogram { get; } = new int[HistogramBins];

    /// <summary>Pixels counted in <see cref="MarginHistogram"/> (per channel); 0 before the first.</summary>
    public int MarginCount { get; set; }

    /// <summary>Whether a request waits for the next drawing of its camera.</summary>
    public bool Pending { get; set; }

    /// <summary>The engine frame in which the target was last redrawn; −1 before the first.</summary>
    public long CompletedFrame { get; set; } = -1;

    /// <summary>How many times the target has been redrawn.</summary>
    public int Completed { get; set; }

    /// <summary>
    /// The map from target pixels to view pixels: (x, y) of the target (continuous, pixel i covering [i, i + 1)) goes
    /// to ((a x + b y + c) / w, (d x + e y + f) / w) with w = g x + h y + 1, in view pixels, top-left origin. False
    /// when the corners make no page (degenerate, crossed, not finite).
    /// </summary>
    public bool TryHomography(int width, int height, Span<float> m)
    {
        if (m.Length < 9) throw new ArgumentException("Nine coefficients are written.", nameof(m));
        var c = Corners;
        for (int i = 0; i < 8; i++) if (!float.IsFinite(c[i]) || MathF.Abs(c[i]) > 1e6f) return false;
        // Top-left, top-right, bottom-right, bottom-left: the unit square's (0,0), (1,0), (1,1), (0,1).
        double x0 = c[4], y0 = c[5], x1 = c[2], y1 = c[3], x2 = c[0], y2 = c[1], x3 = c[6], y3 = c[7];
        double area2 = (x0 * y1 - x1 * y0) + (x1 * y2 - x2 * y1) + (x2 * y3 - x3 * y2) + (x3 * y0 - x0 * y3);
        if (Math.Abs(area2) < 2.0) return false;
        double dx1 = x1 - x2, dx2 = x3 - x2, dx3 = x0 - x1 + x2 - x3;
        double dy1 = y1 - y2, dy2 = y3 - y2, dy3 = y0 - y1 + y2 - y3;
        double g = 0, h = 0;
        if (Math.Abs(dx3) > 1e-12 || Math.Abs(dy3) > 1e-12)
        {
            double den = dx1 * dy2 - dx2 * dy1;
            if (Math.Abs(den) < 1e-12) return false;
            g = (dx3 * dy2 - dx2 * dy3) / den;
            h = (dx1 * dy3 - dx3 * dy1) / den;
        }
        double a = x1 - x0 + g * x1, b = x3 - x0 + h * x3, d = y1 - y0 + g * y1, e = y3 - y0 + h * y3;
        m[0] = (float)(a / width);
        m[1] = (float)(b / height);
        m[2] = (float)x0;
        m[3] = (float)(d / width);
        m[4] = (float)(e / height);
        m[5] = (float)y0;
        m[6] = (float)(g / width);
        m[7] = (float)(h / height);
        m[8] = 1f;
        // The page must not wrap through infinity anywhere on the target.
        for (int i = 0; i < 4; i++)
        {
            float x = i is 1 or 2 ? width : 0, y = i >= 2 ? height : 0;
            if (m[6] * x + m[7] * y + 1f <= 1e-6f) return false;
        }
        return true;
    }

    /// <summary>Adds one pixel of the page as seen to the margin histogram when (x, y) of a w × h page lies in the margin band.</summary>
    public void CountMargin(int x, int y, int w, int h, byte r, byte g, byte b)
    {
        if (!InMarginBand(x, y, w, h)) return;
        MarginHistogram[r]++;
        MarginHistogram[256 + g]++;
        MarginHistogram[512 + b]++;
        MarginCount++;
    }

    /// <summary>Whether pixel (x, y) of a w × h page lies in the white margin band the light is read from.</summary>
    public static bool InMarginBand(int x, int y, int w, int h)
    {
        int ix0 = (int)(w * 0.006), ix1 = Math.Max(ix0 + 1, (int)(w * 0.022 + 0.5));
        int iy0 = (int)(h * 0.006), iy1 = Math.Max(iy0 + 1, (int)(h * 0.022 + 0.5));
        if (x < ix0 || x >= w - ix0 || y < iy0 || y >= h - iy0) return false;
        return x < ix1 || x >= w - ix1 || y < iy1 || y >= h - iy1;
    }

    /// <summary>Empties the margin histogram before a new count.</summary>
    public void ClearMargin()
    {
        Array.Clear(MarginHistogram);
        MarginCount = 0;
    }
}
