using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Ar;

/// <summary>The Play control's icon, drawn in code: a crayon laying a stripe of colour, in white on the button.</summary>
internal static class PlayIcon
{
    public const int Size = 128;

    public static Texture2D Draw()
    {
        var t = new Texture2D(Size, Size) { Name = "PlayIcon" };
        var white = new Color(1, 1, 1, 1);
        // The crayon: a slanted bar with a pointed tip, from the top right down to the middle left.
        var a = new Vector2(104, 22);
        var b = new Vector2(46, 80);
        var tip = new Vector2(30, 96);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Coverage(DistanceToSegment(p, a, b) - 14f);
                cover = MathF.Max(cover, Coverage(DistanceToSegment(p, b, tip) - 14f * (1 - Along(p, b, tip))));
                // A wavy stripe of colour under the tip.
                float wave = 108 + 6 * MathF.Sin(x * 0.12f);
                if (x > 10 && x < 118) cover = MathF.Max(cover, Coverage(MathF.Abs(y - wave) - 6f));
                if (cover > 0) t.SetPixel(x, y, new Color(white.R, white.G, white.B, cover));
                else t.SetPixel(x, y, new Color(1, 1, 1, 0));
            }
        }
        t.Apply();
        return t;
    }

    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static float Along(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        return Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, a + (b - a) * Along(p, a, b));
}
