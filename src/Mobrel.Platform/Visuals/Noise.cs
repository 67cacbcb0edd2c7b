/*
 * Turns integer grid coordinates and a seed into repeatable pseudo-random numbers, and blends
 * those into smooth noise for the texture painters. Hash supplies the raw numbers; Value and Tiled
 * interpolate the four corners of the cell a point falls in, and Fbm sums octaves of Tiled.
 * Nothing is stored between calls, so painters on several threads can use it at once.
 */
namespace Mobrel.Platform.Visuals;

/// <summary>Deterministic value noise for the procedural textures (same pictures on every run).</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed = 0)
    {
        // The products are meant to overflow and wrap; checked arithmetic would throw instead.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 with both
            // ends possible.
            return (h & 0xffffff) / (float)0xffffff;
        }
    }

    /// <summary>Smooth value noise in 0..1, period-free.</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Flattens the slope at the cell borders so neighbouring cells join without a crease: 0.25
        // becomes 0.15625.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Value noise that repeats every <paramref name="period"/> cells, for seamless tiles.</summary>
    public static float Tiled(float x, float y, int period, int seed = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // Wraps the corners, not the position: with period 4, x = 3.5 blends columns 3 and 0.
        int x0 = Mod(xi, period), x1 = Mod(xi + 1, period), y0 = Mod(yi, period), y1 = Mod(yi + 1, period);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A few octaves of tiled noise (period doubles each octave).</summary>
    public static float Fbm(float x, float y, int period, int octaves, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Tiled(x, y, period, seed + o * 31) * amp;
            norm += amp;
            x *= 2;
            y *= 2;
            // Grows with the coordinates, so each octave repeats over the same input span.
            period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// The % operator keeps the sign of its left side; this gives Mod(-1, 4) = 3.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
