/*
 * Paints the room's pictures into new textures from fixed numbers and Noise, so a painter gives
 * the same pixels on every call. Wood, rug and fabric are computed pixel by pixel, the plain
 * paints share Mottled, the toy box and the child's painting are drawn as shapes on a PixelCanvas,
 * and the window view combines both ways. Each painter finishes with Apply once its pixels are
 * written. They share no changing state, which matters because RoomTextureSet runs them at the
 * same time. Row 0 is the top of a picture.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Drawing;

namespace Mobrel.Platform.Visuals;

/// <summary>The room's pictures, drawn pixel by pixel: wood, carpet, paint, fabric, the view out of the window.</summary>
internal static class RoomTextures
{
    /// <summary>Honey-coloured floor boards: eight boards across a tile, their ends staggered, with grain.</summary>
    public static Texture2D FloorBoards()
    {
        const int size = 512, boards = 8;
        var t = New("Room Floor Boards", size, size);
        int bw = size / boards;
        for (int b = 0; b < boards; b++)
        {
            float tone = 0.86f + 0.22f * Noise.Hash(b, 7, 3);
            // The row where this board's planks meet. A different one for each board staggers the
            // ends.
            int seam = (int)(Noise.Hash(b, 3, 5) * size);
            for (int y = 0; y < size; y++)
            {
                // Splits the board into two planks of half a tile each, wrapping round the tile's
                // edge. Adding size keeps the left side of % from going negative: with the seam at
                // 400, row 100 gives 212, which is below 256 and so in the second plank.
                bool second = ((y - seam + size) % size) < size / 2;
                float plankTone = tone * (second ? 1f : 0.93f + 0.1f * Noise.Hash(b, 11, 9));
                for (int x = b * bw; x < (b + 1) * bw; x++)
                {
                    float gx = x / (float)size * 64, gy = y / (float)size * 4;
                    // Seeding with the board number gives each board its own grain, so the pattern
                    // breaks at the joints as in real planks.
                    float warp = Noise.Fbm(gx * 0.25f, gy, 16, 3, b) * 6f;
                    // The sine draws the lines of the grain across the board, and the warp bends
                    // them; the result stays within 0 to 1.
                    float grain = 0.5f + 0.5f * MathF.Sin((x - b * bw) * 0.55f + warp * 3f);
                    float fine = Noise.Fbm(x / 8f, y / 64f, size / 8, 2, 77);
                    float k = plankTone * (0.86f + 0.1f * grain + 0.08f * fine);
                    var c = new Color(0.74f * k, 0.53f * k, 0.33f * k);
                    int lx = x - b * bw;
                    // Joints: one pixel on each long side, so two neighbouring boards form a line
                    // two pixels wide, and thin rows at both plank ends, at the seam and half a
                    // tile from it.
                    bool edge = lx == 0 || lx == bw - 1 || Math.Abs(((y - seam + size) % size) - 0) < 2 || Math.Abs(((y - seam + size) % size) - size / 2) < 2;
                    // Blue is cut more than red, so joints look brown rather than grey.
                    if (edge) c = new Color(c.R * 0.72f, c.G * 0.68f, c.B * 0.64f);
                    t.SetPixel(x, y, c);
                }
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The rug: a madder-red field with a faint lattice, a cream band of small gold diamonds between two indigo
    /// borders, and a small medallion in the middle; woolly all over.
    /// </summary>
    public static Texture2D Rug()
    {
        const int w = 520, h = 400;
        var t = New("Room Rug", w, h);
        var field = new Color(0.66f, 0.27f, 0.22f);
        var fieldDark = new Color(0.58f, 0.22f, 0.19f);
        var cream = new Color(0.92f, 0.85f, 0.7f);
        var indigo = new Color(0.22f, 0.26f, 0.44f);
        var gold = new Color(0.86f, 0.64f, 0.3f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Distance in pixels to the nearest edge, 0 on the rim. It picks the band: indigo
                // up to 7, cream up to 29, indigo up to 35, then the field.
                int d = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                Color c;
                if (d < 8) c = indigo;
                else if (d < 30)
                {
                    c = cream;
                    // Small diamonds along the band.
                    int along = d == Math.Min(x, w - 1 - x) ? y : x;
                    // The diamonds repeat every 22 pixels, centred at 11 along the band and at
                    // depth 19, near the middle of the cream. Each reaches under 8 pixels along
                    // the band and under 7 across it.
                    float u = (along % 22) - 11f, v = d - 19f;
                    if (MathF.Abs(u) + MathF.Abs(v) * 1.2f < 8f) c = gold;
                }
                else if (d < 36) c = indigo;
                else
                {
                    // A faint diagonal lattice over the field.
                    bool lattice = ((x + y) % 40 < 2) || ((x - y + 4000) % 40 < 2);
                    // The lattice test adds 4000 because x - y can be negative, and a negative
                    // remainder would pass the test for less than 2 and darken whole areas. Being
                    // a multiple of 40, it leaves the pattern where it was.
                    c = lattice ? fieldDark : field;
                    float dx = (x - w / 2f) / 70f, dy = (y - h / 2f) / 50f;
                    // Diamond-shaped distance from the centre, reaching 1 at 70 pixels sideways or
                    // 50 up and down. Inside that, the medallion is indigo up to 0.45, gold up to
                    // 0.6 and cream beyond.
                    float m = MathF.Abs(dx) + MathF.Abs(dy);
                    if (m < 1f) c = m < 0.45f ? indigo : m < 0.6f ? gold : cream;
                }
                // Brightness between 0.9 and 1.02: pixel grain whose strength varies with a softer
                // noise, so the wool looks uneven.
                float wool = 0.9f + 0.12f * Noise.Hash(x, y, 21) * Noise.Value(x / 3f, y / 3f, 4);
                t.SetPixel(x, y, new Color(c.R * wool, c.G * wool, c.B * wool));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Warm cream wall paint with the faint mottling of a roller.</summary>
    public static Texture2D WallPaint() => Mottled("Room Wall Paint", 256, new Color(0.95f, 0.88f, 0.76f), 0.05f, 8);

    public static Texture2D Ceiling() => Mottled("Room Ceiling", 128, new Color(0.97f, 0.95f, 0.91f), 0.03f, 4);

    public static Texture2D WhitePaint() => Mottled("Room White Paint", 64, new Color(0.96f, 0.95f, 0.93f), 0.03f, 4);

    /// <summary>Woven sofa fabric, teal.</summary>
    public static Texture2D Fabric()
    {
        const int size = 128;
        var t = New("Room Fabric", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // A checkerboard of 2 by 2 pixel threads, every other one a tenth darker.
                float weave = ((x / 2 + y / 2) % 2 == 0) ? 1f : 0.9f;
                float n = 0.9f + 0.15f * Noise.Tiled(x / 6f, y / 6f, size / 6, 2);
                float k = weave * n;
                t.SetPixel(x, y, new Color(0.25f * k, 0.5f * k, 0.53f * k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Light birch for the table: long, nearly straight streaks along u.</summary>
    public static Texture2D Birch()
    {
        const int size = 256;
        var t = New("Room Birch", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Shifts the rows by up to 6 pixels as x changes, so the streaks wander slightly
                // instead of running dead straight.
                float drift = Noise.Fbm(x / 128f, y / 32f, 2, 2, 12) * 6f;
                // One noise cell covers 64 pixels along u but only 2.5 across, which stretches the
                // noise into streaks.
                float streak = Noise.Tiled(x / 64f, (y + drift) / 2.5f, 4, 31);
                float fine = Noise.Hash(x / 3, y, 5);
                // Darkens about one in ten of the bands three rows high. The hash leaves x out, so
                // a line runs the whole length and bends only with the drift.
                float line = Noise.Hash(0, (int)((y + drift) / 3f), 44) > 0.9f ? 0.94f : 1f;
                float k = (0.9f + 0.12f * streak + 0.025f * fine) * line;
                t.SetPixel(x, y, new Color(0.86f * k, 0.7f * k, 0.5f * k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Red toy box with yellow stripes and a star.</summary>
    public static Texture2D ToyBox()
    {
        const int size = 128;
        var t = New("Room Toy Box", size, size);
        var canvas = new PixelCanvas(t);
        canvas.Clear(new Color(0.85f, 0.22f, 0.2f));
        // The two bands mirror each other, from 14 to 26 and from 102 to 114. The blue disc, from
        // 42 to 86, stays clear of both.
        canvas.FillRect(0, 14, size, 26, new Color(0.98f, 0.8f, 0.2f));
        canvas.FillRect(0, size - 26, size, size - 14, new Color(0.98f, 0.8f, 0.2f));
        canvas.FillCircle(new Vector2(size / 2f, size / 2f), 22, new Color(0.2f, 0.45f, 0.85f));
        t.Apply();
        return t;
    }

    /// <summary>The view through the window: sky fading to haze, clouds, green hills, a tree.</summary>
    public static Texture2D WindowView()
    {
        const int w = 256, h = 192;
        var t = New("Room Window View", w, h);
        for (int y = 0; y < h; y++)
        {
            float sky = y / (float)h;
            for (int x = 0; x < w; x++)
            {
                var c = Color.Lerp(new Color(0.45f, 0.68f, 0.95f), new Color(0.86f, 0.93f, 0.98f), sky * 1.2f);
                float cloud = Noise.Value(x / 28f, y / 12f, 8);
                // Clouds form only in the upper half. The blend starts from zero at the threshold,
                // which keeps their edges soft: a noise of 0.72 mixes in 30 percent white.
                if (y < h * 0.5f && cloud > 0.62f) c = Color.Lerp(c, Color.White, (cloud - 0.62f) * 3f);
                // The ridge lies around row 131 and swings by at most 26 rows either way.
                float hill = h * 0.68f + 18 * MathF.Sin(x * 0.03f) + 8 * MathF.Sin(x * 0.11f + 1);
                // Rows below the ridge darken towards the bottom; the added 1 keeps the fraction
                // just under 1.
                if (y > hill) c = Color.Lerp(new Color(0.45f, 0.7f, 0.35f), new Color(0.3f, 0.55f, 0.25f), (y - hill) / (h - hill + 1));
                t.SetPixel(x, y, c);
            }
        }
        // The tree has to wait until the loop is done, which would paint over it. The trunk goes
        // first so that the crown covers its upper end.
        var canvas = new PixelCanvas(t);
        canvas.FillRect(196, 110, 204, 165, new Color(0.4f, 0.28f, 0.18f));
        canvas.FillCircle(new Vector2(200, 100), 24, new Color(0.25f, 0.5f, 0.22f));
        canvas.FillCircle(new Vector2(186, 112), 16, new Color(0.28f, 0.55f, 0.25f));
        t.Apply();
        return t;
    }

    /// <summary>A child's painting in the picture frame: a sun, a house and flowers.</summary>
    public static Texture2D Painting()
    {
        const int w = 256, h = 184;
        var t = New("Room Painting", w, h);
        var canvas = new PixelCanvas(t);
        // Later shapes cover earlier ones, so the order counts: the house stands five rows into
        // the grass, and its door is drawn over its wall.
        canvas.Clear(new Color(0.98f, 0.96f, 0.9f));
        canvas.FillRect(0, 130, w, h, new Color(0.55f, 0.8f, 0.4f));
        canvas.FillCircle(new Vector2(200, 45), 26, new Color(1f, 0.8f, 0.2f));
        canvas.FillRect(60, 80, 130, 135, new Color(0.9f, 0.45f, 0.35f));
        // The roof is a stack of strips, each one row higher and one pixel shorter at both ends,
        // from 80 pixels wide down to 12. Strips two rows high overlap, which leaves no gaps.
        for (int i = 0; i < 35; i++) canvas.FillRect(55 + i, 80 - i, 135 - i, 82 - i, new Color(0.55f, 0.3f, 0.25f));
        canvas.FillRect(88, 105, 104, 135, new Color(0.4f, 0.25f, 0.2f));
        foreach (var x in new[] { 160, 185, 215, 235 })
        {
            canvas.Line(new Vector2(x, 160), new Vector2(x, 140), 3, new Color(0.2f, 0.5f, 0.2f));
            // Whether x is even picks the blossom's colour: pink at 160, violet at 185, 215 and
            // 235.
            canvas.FillCircle(new Vector2(x, 138), 7, x % 2 == 0 ? new Color(0.95f, 0.3f, 0.5f) : new Color(0.6f, 0.4f, 0.9f));
        }
        t.Apply();
        return t;
    }

    /// <summary>A plain white picture for surfaces coloured only by their vertex tint (books).</summary>
    public static Texture2D Plain() => Mottled("Room Plain", 16, new Color(1f, 1f, 1f), 0.0f, 2);

    /// <summary>
    /// Base paint with soft blotches of strength amount and a fine grain of at most 0.75 percent
    /// either way. An amount of 0.05 varies the brightness from about 0.95 to 1.05; with 0, as for
    /// Plain, only the grain is left.
    /// </summary>
    private static Texture2D Mottled(string name, int size, Color baseColor, float amount, int cells)
    {
        var t = New(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The coordinates run from 0 to cells, which is also the noise's period, so
                // opposite edges match when the picture repeats.
                float n = Noise.Fbm(x * cells / (float)size, y * cells / (float)size, cells, 3, 9);
                float k = 1f - amount + 2f * amount * n + 0.015f * (Noise.Hash(x, y, 2) - 0.5f);
                // Light base colours can exceed 1 here, so each channel is capped.
                t.SetPixel(x, y, new Color(Math.Min(1f, baseColor.R * k), Math.Min(1f, baseColor.G * k), Math.Min(1f, baseColor.B * k)));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D New(string name, int w, int h) => new(w, h, TextureFormat.Rgba32) { Name = name };
}
