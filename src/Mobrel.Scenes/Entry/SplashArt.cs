/*
 * Paints the splash logo pixel by pixel into a square texture. For each pixel, Logo lays the
 * shapes over a clear start in a fixed order, so a later shape covers an earlier one. Cover turns
 * the distance to a shape into an opacity, and Over blends that shape's colour onto what is
 * already there. EntryScenes shows the resulting sprite on its splash canvas.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Entry;

/// <summary>The splash picture, painted in code: a smiling sun with three little planets around it.</summary>
public static class SplashArt
{
    public const int Size = 256;

    public static Sprite Logo()
    {
        var tex = new Texture2D(Size, Size) { Name = "SplashLogo" };
        var sun = Color.FromHex("#FFB703");
        var rim = Color.FromHex("#FB8500");
        var ink = Color.FromHex("#3D2C8D");
        var cheek = Color.FromHex("#FF8FA3");
        (Vector2 Centre, float Radius, Color Colour)[] planets =
        [
            (new(40, 60), 18, Color.FromHex("#8ECAE6")),
            (new(214, 48), 14, Color.FromHex("#90BE6D")),
            (new(206, 210), 20, Color.FromHex("#F28482")),
        ];
        var c = new Vector2(Size / 2f, Size / 2f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Color.Clear;
                // The larger rim goes first and the sun covers all but its outer 8 pixels. Cover
                // gives 1 at distance 91.5, 0.5 at 92 and 0 from 92.5 on.
                colour = Over(colour, rim, Cover(Vector2.Distance(p, c), 92));
                colour = Over(colour, sun, Cover(Vector2.Distance(p, c), 84));
                // Eyes, cheeks and a smile (y grows downwards in the stored picture).
                colour = Over(colour, ink, Cover(Vector2.Distance(p, c + new Vector2(-28, -18)), 9));
                colour = Over(colour, ink, Cover(Vector2.Distance(p, c + new Vector2(28, -18)), 9));
                colour = Over(colour, cheek, 0.8f * Cover(Vector2.Distance(p, c + new Vector2(-48, 14)), 11));
                colour = Over(colour, cheek, 0.8f * Cover(Vector2.Distance(p, c + new Vector2(48, 14)), 11));
                float smile = Vector2.Distance(p, c + new Vector2(0, 6));
                // The smile is the lower arc of a ring of radius 40, 5 pixels to either side of
                // it; without the test on p.Y the whole circle would be drawn across the face.
                if (p.Y > c.Y + 14) colour = Over(colour, ink, Cover(MathF.Abs(smile - 40), 5));
                foreach (var (centre, radius, col) in planets)
                    colour = Over(colour, col, Cover(Vector2.Distance(p, centre), radius));
                tex.SetPixel(x, y, colour);
            }
        }
        tex.Apply();
        return new Sprite(tex, "SplashLogo");
    }

    // Coverage of a pixel by a disc edge: a one-pixel soft edge keeps the shapes smooth at any scale.
    private static float Cover(float distance, float radius) => Math.Clamp(radius - distance + 0.5f, 0f, 1f);

    /// <summary>
    /// Blends with straight, not premultiplied, alpha, hence the division by the combined alpha.
    /// Half-covering a clear pixel gives a = 0.5 and the full colour of the shape, so soft edges do
    /// not darken.
    /// </summary>
    private static Color Over(Color under, Color over, float alpha)
    {
        if (alpha <= 0) return under;
        float a = alpha + under.A * (1 - alpha);
        if (a <= 0) return Color.Clear;
        return new Color(
            (over.R * alpha + under.R * under.A * (1 - alpha)) / a,
            (over.G * alpha + under.G * under.A * (1 - alpha)) / a,
            (over.B * alpha + under.B * under.A * (1 - alpha)) / a,
            a);
    }
}
