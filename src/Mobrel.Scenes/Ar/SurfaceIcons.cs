using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The big white icons of the surface scene's buttons, drawn here with soft edges: a turning arrow for the quarter
/// turn, and a magnifier with a plus or a minus for zooming in and out.
/// </summary>
public static class SurfaceIcons
{
    public const int Size = 160;

    private const float Thick = 15f;

    /// <summary>An arrow going round clockwise, as seen from above: the way the quarter-turn button turns the model.</summary>
    public static Sprite Rotate(Color colour)
    {
        var c = new Vector2(80, 84);
        const float r = 46f;
        // In picture coordinates (y down) angles grow clockwise; the arc runs from 150° round to 60°.
        const float start = 150f, sweep = 270f;
        float endRad = (start + sweep) * MathF.PI / 180f;
        var end = c + r * new Vector2(MathF.Cos(endRad), MathF.Sin(endRad));
        var tangent = new Vector2(-MathF.Sin(endRad), MathF.Cos(endRad));
        var normal = Vector2.Normalize(end - c);
        var tip = end + tangent * 30f;
        var wing1 = end + normal * 26f;
        var wing2 = end - normal * 26f;
        return Paint("RotateIcon", colour, p =>
        {
            float d = Arc(p, c, r, start, sweep) - Thick / 2;
            float inside = Triangle(p, tip, wing1, wing2) ? 0f : MathF.Min(Segment(p, tip, wing1), MathF.Min(Segment(p, wing1, wing2), Segment(p, wing2, tip)));
            return MathF.Min(d, inside);
        });
    }

    public static Sprite ZoomIn(Color colour) => Magnifier("ZoomInIcon", colour, plus: true);

    public static Sprite ZoomOut(Color colour) => Magnifier("ZoomOutIcon", colour, plus: false);

    private static Sprite Magnifier(string name, Color colour, bool plus)
    {
        var c = new Vector2(68, 68);
        const float r = 42f;
        return Paint(name, colour, p =>
        {
            float ring = MathF.Abs(Vector2.Distance(p, c) - r) - Thick / 2;
            float handle = Segment(p, new Vector2(100, 100), new Vector2(136, 136)) - 11f;
            float bar = Segment(p, new Vector2(c.X - 22, c.Y), new Vector2(c.X + 22, c.Y)) - 6.5f;
            if (plus) bar = MathF.Min(bar, Segment(p, new Vector2(c.X, c.Y - 22), new Vector2(c.X, c.Y + 22)) - 6.5f);
            return MathF.Min(ring, MathF.Min(handle, bar));
        });
    }

    /// <summary>A cube seen from a corner, in outline: "look at it all around, in 3D".</summary>
    public static Sprite Cube(Color colour)
    {
        var c = new Vector2(80, 82);
        const float r = 56f;
        var top = c + new Vector2(0, -r);
        var bottom = c + new Vector2(0, r);
        var ul = c + new Vector2(-r * 0.87f, -r / 2);
        var ur = c + new Vector2(r * 0.87f, -r / 2);
        var ll = c + new Vector2(-r * 0.87f, r / 2);
        var lr = c + new Vector2(r * 0.87f, r / 2);
        Vector2[] outline = [top, ur, lr, bottom, ll, ul];
        return Paint("CubeIcon", colour, p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < outline.Length; i++) d = MathF.Min(d, Segment(p, outline[i], outline[(i + 1) % outline.Length]));
            d = MathF.Min(d, MathF.Min(Segment(p, c, ul), MathF.Min(Segment(p, c, ur), Segment(p, c, bottom))));
            return d - Thick / 2;
        });
    }

    /// <summary>A phone held up over a patch of floor: "put it in my room", through the phone's camera.</summary>
    public static Sprite PhoneOverFloor(Color colour)
    {
        var min = new Vector2(50, 14);
        var max = new Vector2(110, 112);
        return Paint("PhoneIcon", colour, p =>
        {
            // The phone's rounded outline, with a dot of a button at its foot.
            var q = Vector2.Clamp(p, min + new Vector2(12), max - new Vector2(12));
            float body = MathF.Abs(Vector2.Distance(p, q) - 12f) - Thick / 2.6f;
            float button = Vector2.Distance(p, new Vector2(80, 98)) - 6f;
            // The floor: a flat ellipse under the phone.
            var e = (p - new Vector2(80, 138)) / new Vector2(62, 14);
            float floor = (MathF.Abs(e.Length() - 1f) * 14f) - Thick / 2.6f;
            return MathF.Min(body, MathF.Min(button, floor));
        });
    }

    // Fills every pixel by a signed distance to the shape: negative inside, with a one-pixel soft edge.
    private static Sprite Paint(string name, Color colour, Func<Vector2, float> distance)
    {
        var tex = new Texture2D(Size, Size) { Name = name };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                tex.SetPixel(x, y, colour.WithAlpha(colour.A * Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        tex.Apply();
        return new Sprite(tex, name);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    // Distance to a circular arc from startDeg, sweeping sweepDeg clockwise in picture coordinates.
    private static float Arc(Vector2 p, Vector2 c, float r, float startDeg, float sweepDeg)
    {
        var v = p - c;
        float a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        float along = ((a - startDeg) % 360f + 360f) % 360f;
        if (along <= sweepDeg) return MathF.Abs(v.Length() - r);
        float s = startDeg * MathF.PI / 180f, e = (startDeg + sweepDeg) * MathF.PI / 180f;
        var ps = c + r * new Vector2(MathF.Cos(s), MathF.Sin(s));
        var pe = c + r * new Vector2(MathF.Cos(e), MathF.Sin(e));
        return MathF.Min(Vector2.Distance(p, ps), Vector2.Distance(p, pe));
    }

    private static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
