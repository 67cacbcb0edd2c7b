/*
 * Compares colours read from the window with expected ones, within a tolerance, and formats them
 * for failure messages.
 */
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Tests.Window;

internal static class ColorAssert
{
    /// <summary>Each of red, green and blue within <paramref name="tolerance"/> (alpha is not compared).</summary>
    public static void Near(Color expected, Color actual, float tolerance = 0.03f, string? where = null)
    {
        // The default tolerance is about 8 steps of 255. A NaN channel fails, since comparisons
        // with NaN are false.
        bool ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                  MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"Expected {Fmt(expected)} but saw {Fmt(actual)}{(where is null ? "" : " at " + where)}.");
    }

    public static string Fmt(Color c) => $"({c.R:0.00}, {c.G:0.00}, {c.B:0.00})";
}
