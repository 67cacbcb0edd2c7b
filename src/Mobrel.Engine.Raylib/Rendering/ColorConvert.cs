/*
 * Converts engine colours to the window library's byte colours; the second overload scales alpha,
 * so 0.5 times 0.5 becomes 64.
 */
namespace Mobrel.Engine.Raylib.Rendering;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToNative(this Mobrel.Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Raylib_cs.Color ToNative(this Mobrel.Engine.Rendering.Color c, float alpha) =>
        new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));
}
