/*
 * Paints small icons from signed distance functions. For picks an inked and an accented shape for
 * a capture quality; Draw evaluates both at each pixel centre, and Coverage turns the distances
 * into alpha. The shapes are built from Box, Segment and circle distances, hollowed by Outline and
 * joined by Min. Nothing is cached here: each call that finds a picture paints a new texture, so
 * ColouringGuide asks once per quality in Start and keeps the sprites.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Colouring;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The pictures of the colouring hint, drawn in code, one for each thing that spoils the picture of the page, so a
/// child who cannot read yet still sees what to do: the page half out of the phone's frame, a phone with shake lines,
/// a small page with arrows growing it, a phone held flat above the page, and a light bulb.
/// </summary>
internal static class CaptureHintIcons
{
    /// <summary>
    /// The shapes use fixed coordinates laid out for 128 pixels, with y growing downwards, so
    /// changing this value alone crops or pads the pictures and does not scale them.
    /// </summary>
    public const int Size = 128;

    private delegate float Shape(Vector2 p);

    /// <summary>The picture for <paramref name="quality"/>, or null when nothing is wrong.</summary>
    public static Texture2D? For(CaptureQuality quality, Color ink, Color accent) => quality switch
    {
        CaptureQuality.PartlyOutOfView => Draw("HintPartly", ink, accent, PhoneFrame, p => Outline(Box(p, new Vector2(88, 70), new Vector2(34, 26)), 4f)),
        CaptureQuality.MovingFast => Draw("HintFast", ink, accent, Phone, ShakeLines),
        CaptureQuality.TooFar => Draw("HintFar", ink, accent, p => Outline(Box(p, new Vector2(64, 64), new Vector2(16, 21)), 4f), GrowArrows),
        CaptureQuality.TooSteep => Draw("HintSteep", ink, accent, FlatPage, p => Min(PhoneAbove(p), DownArrow(p))),
        CaptureQuality.TooDark => Draw("HintDark", ink, accent, Bulb, Rays),
        _ => null,
    };

    private static Texture2D Draw(string name, Color ink, Color accent, Shape inked, Shape accented)
    {
        var t = new Texture2D(Size, Size) { Name = name };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float a = Coverage(accented(p)), i = Coverage(inked(p));
                // Accent wins wherever it has any coverage, so its lines stay whole where they
                // cross the ink. A pixel outside both shapes gets the ink's RGB with alpha 0.
                var c = a > 0 ? accent : ink;
                float cover = MathF.Max(a, i);
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, cover));
            }
        }
        t.Apply();
        return t;
    }

    // Signed distances (negative inside), in pixels of the 128-pixel picture.
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// The smaller of two signed distances is the union of the two shapes.
    /// </summary>
    private static float Min(float a, float b) => MathF.Min(a, b);

    /// <summary>
    /// Keeps a band on both sides of the edge: half = 4 gives a stroke 8 pixels wide, and d = -10
    /// deep inside becomes 6, which is outside.
    /// </summary>
    private static float Outline(float d, float half) => MathF.Abs(d) - half;

    /// <summary>
    /// The half extents include the rounded corners: PhoneFrame's 34 about x = 52 puts its edge at
    /// 86, where q.X is 10 and the result is 10 - 10 = 0.
    /// </summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        var ab = b - a;
        // Clamping to the ends gives round caps. The ends must differ, or this divides by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - half;
    }

    private static float Arrow(Vector2 p, Vector2 from, Vector2 to)
    {
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X);
        float d = Segment(p, from, to, 4f);
        // Each barb runs from the tip 14 pixels back and 11 to the side; DownArrow's end at (53,
        // 70) and (75, 70).
        d = Min(d, Segment(p, to, to - dir * 14 + side * 11, 4f));
        return Min(d, Segment(p, to, to - dir * 14 - side * 11, 4f));
    }

    private static float PhoneFrame(Vector2 p) => Outline(Box(p, new Vector2(52, 64), new Vector2(34, 54), 10), 4f);

    private static float Phone(Vector2 p) => Min(PhoneFrame(p), Segment(p, new Vector2(44, 108), new Vector2(60, 108), 3f));

    private static float ShakeLines(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float y = 44 + i * 20;
            d = Min(d, Segment(p, new Vector2(98, y - 6), new Vector2(118, y + 6), 3.5f));
            // Narrower than the right-hand lines, because the phone's stroke already starts at x =
            // 14.
            d = Min(d, Segment(p, new Vector2(6, y - 6), new Vector2(10, y + 6), 3.5f));
        }
        return d;
    }

    private static float GrowArrows(Vector2 p)
    {
        var c = new Vector2(64, 64);
        float d = float.MaxValue;
        foreach (var dir in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
            d = Min(d, Arrow(p, c + dir * 30, c + dir * 54));
        return d;
    }

    // A page seen lying flat, below a phone held level above it.
    private static float FlatPage(Vector2 p)
    {
        var a = new Vector2(18, 116);
        var b = new Vector2(110, 116);
        // The far edge is 64 wide against 92 for the near one, which makes the page look flat.
        var c = new Vector2(96, 96);
        var d = new Vector2(32, 96);
        float e = Min(Min(Segment(p, a, b, 3.5f), Segment(p, b, c, 3.5f)), Min(Segment(p, c, d, 3.5f), Segment(p, d, a, 3.5f)));
        return e;
    }

    private static float PhoneAbove(Vector2 p) => Outline(Box(p, new Vector2(64, 20), new Vector2(40, 10), 6), 4f);

    private static float DownArrow(Vector2 p) => Arrow(p, new Vector2(64, 40), new Vector2(64, 84));

    private static float Bulb(Vector2 p)
    {
        float glass = Outline(Vector2.Distance(p, new Vector2(64, 56)) - 28, 4f);
        float neck = Min(Segment(p, new Vector2(52, 88), new Vector2(76, 88), 3.5f), Segment(p, new Vector2(54, 100), new Vector2(74, 100), 3.5f));
        return Min(Min(glass, neck), Segment(p, new Vector2(58, 112), new Vector2(70, 112), 3.5f));
    }

    private static float Rays(Vector2 p)
    {
        var c = new Vector2(64, 56);
        float d = float.MaxValue;
        for (int i = 0; i < 7; i++)
        {
            // Seven rays 27° apart, from 189° to 351°; sine is negative there, so they fan out
            // above the glass, away from the neck.
            float a = MathF.PI * (1.05f + i * 0.15f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d = Min(d, Segment(p, c + dir * 40, c + dir * 54, 3.5f));
        }
        return d;
    }
}
