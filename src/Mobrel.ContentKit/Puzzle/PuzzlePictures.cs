/*
 * Paints five fixed scenes with SkiaSharp and hands them out as image bytes by key. Png finds the
 * key's painter in All and passes it to the imported Pictures.Png along with the canvas size; the
 * painters do nothing until they are called with a canvas. Each painter works from back to front,
 * so a later shape covers an earlier one and the order of the calls is part of the picture.
 * Positions are absolute pixels on a 512 by 512 canvas. The scenes share small helpers such as
 * Gradient and SunWithRays, and undo their canvas moves and clips with Save and Restore.
 */
using Mobrel.ContentKit.Imaging;
using SkiaSharp;
using static Mobrel.ContentKit.Imaging.Pictures;

namespace Mobrel.ContentKit.Puzzle;

/// <summary>
/// The sliding puzzle's pictures, one per content key: square, bright, with something to recognise in every
/// part of the picture so each of the sixteen tiles can be told apart.
/// </summary>
public static class PuzzlePictures
{
    /// <summary>
    /// Side of the square canvas in pixels. Many coordinates below are written out for 512 (Hills
    /// ends its paths there, the checked tables add up to it), so changing this value alone would
    /// not scale the scenes.
    /// </summary>
    public const int Size = 512;

    private static readonly SKColor Ink = new(0x2B, 0x2B, 0x3A);

    /// <summary>
    /// Keys must be unique, because Png looks them up with Single. The painters are stored as
    /// delegates, so building this list draws nothing.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, Action<SKCanvas> Paint)> All =
    [
        ("butterflylifecycle8", Meadow),
        ("plantgrowth4", Garden),
        ("spinningplanet", Space),
        ("redapple", Orchard),
        ("caterpillar", Leafy),
    ];

    /// <summary>
    /// Single throws InvalidOperationException when no entry, or more than one, has the key; the
    /// match is exact, including case. The Pictures prefix is needed because a bare Png would mean
    /// this method, which takes only a key.
    /// </summary>
    public static byte[] Png(string key) => Pictures.Png(Size, Size, All.Single(p => p.Key == key).Paint);

    /// <summary>
    /// Splits a 0xRRGGBB number into an opaque colour: the shifts move each channel into the low
    /// eight bits and the byte casts drop the rest. For example 0xFF7043 gives 255, 112, 67.
    /// </summary>
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Fills the rectangle with a blend that runs straight down, and serves as the first layer of
    /// each scene.
    /// </summary>
    private static void Gradient(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // Both points have x = 0, so the colour changes only with y, from the top edge of the
        // rectangle to its bottom edge.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawRect(rect, paint);
    }

    /// <summary>
    /// Draws two ridges across the full width and fills the ground below them. The far ridge goes
    /// first so the near one covers its lower part. With baseY 380 the far ridge runs from y 380 at
    /// the left to 320 at the right, the near one from 420 to 400.
    /// </summary>
    private static void Hills(SKCanvas canvas, float baseY, SKColor near, SKColor far)
    {
        using (var back = Path(p =>
        {
            p.MoveTo(0, baseY);
            p.CubicTo(120, baseY - 80, 260, baseY - 20, 360, baseY - 70);
            p.CubicTo(430, baseY - 100, 490, baseY - 50, 512, baseY - 60);
            // Going down through both bottom corners makes the curve a closed area, so the fill
            // reaches the canvas's lower edge.
            p.LineTo(512, 512);
            p.LineTo(0, 512);
            p.Close();
        }))
            Shape(canvas, back, far, Darker(far, 0.8f), 0);
        using var front = Path(p =>
        {
            p.MoveTo(0, baseY + 40);
            p.CubicTo(150, baseY, 330, baseY + 70, 512, baseY + 20);
            p.LineTo(512, 512);
            p.LineTo(0, 512);
            p.Close();
        });
        Shape(canvas, front, near, Darker(near, 0.8f), 0);
    }

    /// <summary>
    /// (x, y) is the centre of the flower head and r the distance from it to each petal's centre.
    /// The stem drops 4r below that, so a daisy at y 420 with r 16 ends at 484.
    /// </summary>
    private static void Daisy(SKCanvas canvas, float x, float y, float r, SKColor petal, SKColor heart)
    {
        using (var stem = Stroke(C(0x2E7D32), r * 0.35f))
            canvas.DrawLine(x, y, x, y + r * 4, stem);
        for (var i = 0; i < 6; i++)
        {
            // Six petals stand 60 degrees apart, which puts neighbouring centres r apart. With a
            // radius of 0.7r they overlap into a closed ring.
            var a = i * MathF.Tau / 6;
            Circle(canvas, x + r * MathF.Cos(a), y + r * MathF.Sin(a), r * 0.7f, petal, Darker(petal, 0.75f), 2);
        }
        // The petals reach inward to 0.3r from the centre, so a heart of 0.6r drawn last hides the
        // hole and their inner edges.
        Circle(canvas, x, y, r * 0.6f, heart, Darker(heart, 0.7f), 2);
    }

    private static void SunWithRays(SKCanvas canvas, float x, float y, float r)
    {
        using (var rays = Stroke(C(0xFFB300), 8))
        {
            for (var i = 0; i < 10; i++)
            {
                // Ten rays, 36 degrees apart, each starting 10 pixels outside the disc and ending
                // 30 outside it: with r 42 they run from 52 to 72 from the centre.
                var a = i * MathF.Tau / 10;
                canvas.DrawLine(x + (r + 10) * MathF.Cos(a), y + (r + 10) * MathF.Sin(a), x + (r + 30) * MathF.Cos(a), y + (r + 30) * MathF.Sin(a), rays);
            }
        }
        Circle(canvas, x, y, r, C(0xFFD54F), C(0xFFA000), 5);
    }

    /// <summary>
    /// (x, y) is the centre of the left puff, not of the cloud, and s scales every offset and
    /// radius. At x 50 with s 1.1 the cloud spans about 21 to 145.
    /// </summary>
    private static void Cloud(SKCanvas canvas, float x, float y, float s)
    {
        using var fill = Fill(SKColors.White);
        canvas.DrawCircle(x, y, 26 * s, fill);
        canvas.DrawCircle(x + 30 * s, y - 12 * s, 30 * s, fill);
        canvas.DrawCircle(x + 62 * s, y, 24 * s, fill);
        // Fills the gaps under and between the three puffs. The shapes share one plain white fill
        // without outlines, so they merge into a single cloud.
        canvas.DrawRect(x, y - 4 * s, 62 * s, 28 * s, fill);
    }

    /// <summary>A butterfly over a meadow of daisies under a blue sky.</summary>
    private static void Meadow(SKCanvas canvas)
    {
        Gradient(canvas, new SKRect(0, 0, Size, Size), C(0x4FC3F7), C(0xB3E5FC));
        SunWithRays(canvas, 430, 80, 42);
        Cloud(canvas, 50, 90, 1.1f);
        Cloud(canvas, 250, 60, 0.8f);
        Hills(canvas, 380, C(0x7CB342), C(0x9CCC65));
        Daisy(canvas, 70, 420, 16, SKColors.White, C(0xFFCA28));
        Daisy(canvas, 180, 455, 13, C(0xF06292), C(0xFFEB3B));
        Daisy(canvas, 330, 430, 15, C(0xBA68C8), C(0xFFEB3B));
        Daisy(canvas, 450, 465, 14, SKColors.White, C(0xFF7043));

        // The butterfly, big and in the middle.
        canvas.Save();
        // Moves the origin to the butterfly's middle, so its parts can be placed symmetrically
        // around x = 0. The move must come before the rotation, or the tilt would swing the
        // butterfly around the canvas corner.
        canvas.Translate(256, 250);
        canvas.RotateDegrees(-12);
        // Draws one half per pass, with -1 for the left and 1 for the right.
        foreach (var side in new[] { -1f, 1f })
        {
            // The edges are chosen by side rather than multiplied by it, which keeps left smaller
            // than right: -150 to -10 on one side, 10 to 150 on the other.
            Oval(canvas, new SKRect(side < 0 ? -150 : 10, -120, side < 0 ? -10 : 150, 10), C(0xFF7043), Ink, 6);
            Oval(canvas, new SKRect(side < 0 ? -110 : 10, -10, side < 0 ? -10 : 110, 90), C(0xAB47BC), Ink, 6);
            Circle(canvas, side * 85, -60, 24, C(0xFFEB3B), Ink, 4);
            Circle(canvas, side * 55, 40, 16, C(0x4DD0E1), Ink, 4);
            using var feeler = Stroke(Ink, 5);
            canvas.DrawLine(0, -95, side * 35, -150, feeler);
            Circle(canvas, side * 35, -150, 8, Ink, Ink, 0);
        }
        // Comes after the wings because it covers the 20 pixel gap between them and overlaps their
        // inner edges.
        Oval(canvas, new SKRect(-14, -100, 14, 90), C(0x5D4037), Ink, 5);
        Circle(canvas, 0, -100, 20, C(0x5D4037), Ink, 5);
        using (var eye = Fill(SKColors.White))
        {
            canvas.DrawCircle(-7, -104, 6, eye);
            canvas.DrawCircle(7, -104, 6, eye);
        }
        // Ends the move and tilt made for the butterfly, leaving the canvas as the caller passed
        // it.
        canvas.Restore();
    }

    /// <summary>A big sunflower in a striped pot on a yellow and green checked table.</summary>
    private static void Garden(SKCanvas canvas)
    {
        Gradient(canvas, new SKRect(0, 0, Size, 360), C(0xFFF59D), C(0xFFE082));
        using (var window = Stroke(C(0xFFFFFF), 10))
        {
            canvas.DrawLine(0, 120, 512, 120, window);
            canvas.DrawLine(130, 0, 130, 360, window);
            canvas.DrawLine(390, 0, 390, 360, window);
        }
        // Four rows of 38 start where the wall ends at 360 and finish exactly at 512; eight
        // columns of 64 fill the width.
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 8; col++)
            {
                // Row plus column is even on every other square, which gives the checks: (0, 0)
                // and (1, 1) are dark, (0, 1) is light.
                using var tile = Fill((row + col) % 2 == 0 ? C(0x66BB6A) : C(0xC5E1A5));
                canvas.DrawRect(col * 64, 360 + row * 38, 64, 38, tile);
            }
        }
        // A shelf with a little cactus on the left and a bumblebee on the right, so no tile is bare wall.
        using (var shelf = Fill(C(0xA1887F)))
            canvas.DrawRect(10, 250, 110, 12, shelf);
        using (var cactusPot = Polygon(new SKPoint(40, 250), new SKPoint(90, 250), new SKPoint(84, 215), new SKPoint(46, 215)))
            Shape(canvas, cactusPot, C(0x7E57C2), C(0x4527A0), 4);
        using (var cactus = Path(p => p.AddRoundRect(new SKRect(55, 150, 75, 216), 10, 10, SKPathDirection.Clockwise)))
            Shape(canvas, cactus, C(0x9CCC65), C(0x33691E), 4);
        using (var arm = Path(p => p.AddRoundRect(new SKRect(74, 170, 92, 186), 8, 8, SKPathDirection.Clockwise)))
            Shape(canvas, arm, C(0x9CCC65), C(0x33691E), 4);
        Circle(canvas, 65, 148, 7, C(0xFF80AB), C(0xC51162), 2);
        Oval(canvas, new SKRect(430, 186, 480, 216), C(0xFFD600), Ink, 4);
        using (var stripes = Stroke(Ink, 6))
        {
            canvas.DrawLine(448, 188, 448, 214, stripes);
            canvas.DrawLine(462, 188, 462, 214, stripes);
        }
        // The wings follow the body and stripes because they overlap the body's top edge: they
        // reach down to 190 and the body starts at 186.
        Oval(canvas, new SKRect(440, 166, 462, 190), C(0xE3F2FD), C(0x90A4AE), 3);
        Oval(canvas, new SKRect(458, 168, 478, 190), C(0xE3F2FD), C(0x90A4AE), 3);
        using (var flightPath = Stroke(C(0xBCAAA4), 3))
        {
            flightPath.PathEffect = SKPathEffect.CreateDash([8, 8], 0);
            // Angles start at the right and grow clockwise, so this trail begins at the bottom of
            // its oval, at (435, 290), and curls up the left side towards the bee.
            canvas.DrawArc(new SKRect(400, 210, 470, 290), 90, 150, false, flightPath);
        }

        // Stem and leaves.
        using (var stem = Stroke(C(0x388E3C), 16))
            canvas.DrawLine(256, 330, 256, 170, stem);
        using (var leaf = Path(p =>
        {
            p.MoveTo(256, 270);
            p.QuadTo(300, 200, 370, 230);
            // The second curve returns to the starting point on the stem, so the outline is
            // complete without a Close call.
            p.QuadTo(320, 290, 256, 270);
        }))
            Shape(canvas, leaf, C(0x66BB6A), C(0x2E7D32), 5);
        using (var leaf = Path(p =>
        {
            p.MoveTo(256, 230);
            p.QuadTo(200, 170, 140, 200);
            p.QuadTo(190, 260, 256, 230);
        }))
            Shape(canvas, leaf, C(0x66BB6A), C(0x2E7D32), 5);
        // Sunflower head.
        for (var i = 0; i < 14; i++)
        {
            // Save and Restore sit inside the loop so that each petal starts from the unmoved
            // canvas; otherwise the moves and turns would add up from petal to petal.
            canvas.Save();
            canvas.Translate(256, 140);
            canvas.RotateDegrees(i * 360f / 14);
            // In the turned coordinates a petal lies 40 to 110 above the centre. The brown disc of
            // radius 52 drawn afterwards hides the inner ends.
            Oval(canvas, new SKRect(-18, -110, 18, -40), C(0xFFC107), C(0xF57F17), 4);
            canvas.Restore();
        }
        Circle(canvas, 256, 140, 52, C(0x795548), C(0x4E342E), 5);
        using (var seeds = Fill(C(0x5D4037)))
        {
            for (var i = 0; i < 18; i++)
            {
                // Each seed turns 2.4 radians, about 137.5 degrees, from the one before while its
                // distance grows, so the seeds spread in a spiral instead of lining up in spokes.
                var a = i * 2.4f;
                // The distance runs from 6 to 45.1 for the last seed. With the seed's own radius
                // of 4 that stays inside the disc of 52.
                var r = 6 + i * 2.3f;
                canvas.DrawCircle(256 + r * MathF.Cos(a), 140 + r * MathF.Sin(a), 4, seeds);
            }
        }
        // Pot with stripes.
        using (var pot = Polygon(new SKPoint(170, 320), new SKPoint(342, 320), new SKPoint(315, 470), new SKPoint(197, 470)))
            Shape(canvas, pot, C(0xFF7043), C(0xBF360C), 6);
        using (var band = Fill(C(0x42A5F5)))
            canvas.DrawRect(178, 370, 156, 26, band);
        // Drawn after the stem and the pot, since it hides the stem's lower end at y 330 and the
        // pot's top edge at 320.
        using (var rim = Path(p => p.AddRoundRect(new SKRect(160, 305, 352, 340), 10, 10, SKPathDirection.Clockwise)))
            Shape(canvas, rim, C(0xFF8A65), C(0xBF360C), 6);
        // A ladybird on the leaf and a watering can at the side.
        Circle(canvas, 340, 228, 14, C(0xE53935), Ink, 3);
        Circle(canvas, 352, 220, 6, Ink, Ink, 0);
        // A snail on the table, bottom left.
        Oval(canvas, new SKRect(30, 470, 120, 492), C(0xFFCC80), C(0xE65100), 4);
        Circle(canvas, 70, 455, 26, C(0xFF8A65), C(0xBF360C), 5);
        using (var shellLine = Stroke(C(0xBF360C), 4))
            canvas.DrawArc(new SKRect(56, 441, 84, 469), 0, 300, false, shellLine);
        using (var horns = Stroke(C(0xE65100), 4))
        {
            canvas.DrawLine(110, 474, 116, 450, horns);
            canvas.DrawLine(118, 476, 126, 454, horns);
        }
        using (var can = Path(p => p.AddRoundRect(new SKRect(400, 380, 490, 460), 14, 14, SKPathDirection.Clockwise)))
            Shape(canvas, can, C(0x29B6F6), C(0x01579B), 5);
        using (var spout = Stroke(C(0x01579B), 10))
            canvas.DrawLine(400, 400, 360, 360, spout);
    }

    /// <summary>A ringed planet with a moon, a rocket and stars in deep blue space.</summary>
    private static void Space(SKCanvas canvas)
    {
        Gradient(canvas, new SKRect(0, 0, Size, Size), C(0x1A237E), C(0x4A148C));
        // The fixed seed gives the same stars on each call, so repeated renders of this scene
        // match.
        var random = new Random(8);
        using (var star = Fill(C(0xFFF9C4)))
        {
            // Each star takes three numbers in turn: x, y, then a size step that gives a radius of
            // 1.5, 2.5 or 3.5. Adding or reordering draws from random shifts the stars that
            // follow.
            for (var i = 0; i < 70; i++)
                canvas.DrawCircle(random.Next(Size), random.Next(Size), 1.5f + random.Next(3), star);
        }
        // Back of the ring, the planet, front of the ring.
        using (var ringBack = Stroke(C(0xFFD166), 18))
            canvas.DrawArc(new SKRect(96, 210, 416, 310), 180, 180, false, ringBack);
        // The arc before this one is the ring's upper half (180 degrees onwards, clockwise), and
        // the disc covers its middle. The lower half follows later and crosses in front, so the
        // planet seems to sit inside the ring.
        Circle(canvas, 256, 260, 100, C(0xF4A261), C(0xB5651D), 6);
        canvas.Save();
        // The bands are plain rectangles wider than the planet, so a circular clip cuts them to
        // shape. Its radius is 3 less than the disc's 100, which keeps them off the edge.
        using (var clip = Path(p => p.AddCircle(256, 260, 97, SKPathDirection.Clockwise)))
        {
            canvas.ClipPath(clip, SKClipOperation.Intersect, true);
            using var band1 = Fill(C(0xE76F51));
            using var band2 = Fill(C(0xFFE8C2));
            canvas.DrawRect(150, 200, 220, 22, band1);
            canvas.DrawRect(150, 245, 220, 18, band2);
            canvas.DrawRect(150, 290, 220, 26, band1);
            Oval(canvas, new SKRect(280, 300, 330, 325), C(0xB23A48), C(0x8C2A38), 3);
        }
        // Lifts the clip; without this the front of the ring, the moon and the rocket would be cut
        // to the planet's circle.
        canvas.Restore();
        using (var ringFront = Stroke(C(0xFFD166), 18))
            canvas.DrawArc(new SKRect(96, 210, 416, 310), 0, 180, false, ringFront);
        // Moon with craters, top left.
        Circle(canvas, 95, 95, 48, C(0xE0E0E0), C(0x9E9E9E), 4);
        Circle(canvas, 80, 85, 10, C(0xBDBDBD), C(0x9E9E9E), 2);
        Circle(canvas, 110, 115, 7, C(0xBDBDBD), C(0x9E9E9E), 2);
        // Rocket, bottom right, flying up and to the right.
        canvas.Save();
        // The rocket is drawn upright around its own origin and then leans 35 degrees clockwise,
        // so its nose points up and to the right.
        canvas.Translate(410, 420);
        canvas.RotateDegrees(35);
        // The flame comes first so that the body, which ends at 55, covers the flame's top edge at
        // 50.
        using (var flame = Path(p =>
        {
            p.MoveTo(-16, 50);
            p.QuadTo(0, 110, 16, 50);
            p.Close();
        }))
            Shape(canvas, flame, C(0xFFAB00), C(0xFF6D00), 3);
        using (var body = Path(p => p.AddRoundRect(new SKRect(-24, -50, 24, 55), 22, 22, SKPathDirection.Clockwise)))
            Shape(canvas, body, SKColors.White, Ink, 4);
        using (var nose = Polygon(new SKPoint(-24, -35), new SKPoint(0, -85), new SKPoint(24, -35)))
            Shape(canvas, nose, C(0xE53935), Ink, 4);
        using (var finL = Polygon(new SKPoint(-24, 25), new SKPoint(-45, 60), new SKPoint(-24, 55)))
            Shape(canvas, finL, C(0xE53935), Ink, 4);
        using (var finR = Polygon(new SKPoint(24, 25), new SKPoint(45, 60), new SKPoint(24, 55)))
            Shape(canvas, finR, C(0xE53935), Ink, 4);
        Circle(canvas, 0, -5, 12, C(0x4FC3F7), Ink, 4);
        canvas.Restore();
        // A small green planet, bottom left, and a comet top right.
        Circle(canvas, 90, 430, 34, C(0x66BB6A), C(0x2E7D32), 4);
        Circle(canvas, 80, 420, 8, C(0x43A047), C(0x2E7D32), 2);
        // The tail is drawn before the comet's head, which then hides the line's upper end.
        using (var tail = Stroke(C(0x80DEEA), 8))
            canvas.DrawLine(470, 60, 400, 110, tail);
        Circle(canvas, 470, 58, 12, C(0xE0F7FA), C(0x80DEEA), 3);
    }

    /// <summary>A shiny red apple on a red and white checked cloth, with a tree and a worm friend.</summary>
    private static void Leafy(SKCanvas canvas)
    {
        // Begins the caterpillar's scene. The sky fills the whole canvas here, as there is no
        // table, and the leaf, the caterpillar and the flowers are laid over it.
        Gradient(canvas, new SKRect(0, 0, Size, Size), C(0xB3E5FC), C(0xF1F8E9));
        SunWithRays(canvas, 430, 80, 40);
        // Clouds and a ladybird in the sky, so the top tiles have something to see.
        foreach (var (x, y) in new[] { (70f, 60f), (250f, 90f) })
        {
            Circle(canvas, x, y, 26, C(0xFFFFFF), C(0x90CAF9), 3);
            Circle(canvas, x + 30, y + 6, 22, C(0xFFFFFF), C(0x90CAF9), 3);
            Circle(canvas, x - 28, y + 8, 18, C(0xFFFFFF), C(0x90CAF9), 3);
        }
        Circle(canvas, 170, 180, 16, C(0xE53935), Ink, 3);
        Circle(canvas, 170, 166, 8, Ink, Ink, 0);
        Circle(canvas, 164, 184, 4, Ink, Ink, 0);
        Circle(canvas, 176, 188, 4, Ink, Ink, 0);
        // A butterfly on the left, what the caterpillar will be.
        Circle(canvas, 48, 205, 20, C(0xCE93D8), C(0x6A1B9A), 3);
        Circle(canvas, 84, 205, 20, C(0xCE93D8), C(0x6A1B9A), 3);
        Circle(canvas, 52, 236, 13, C(0xF8BBD0), C(0x6A1B9A), 3);
        Circle(canvas, 80, 236, 13, C(0xF8BBD0), C(0x6A1B9A), 3);
        // x 66 is the midpoint of both wing pairs (48 and 84, 52 and 80), so the body covers the
        // seam between them.
        using (var butterflyBody = Stroke(Ink, 7))
            canvas.DrawLine(66, 190, 66, 248, butterflyBody);
        // A big leaf across the picture, its veins fanning out.
        using (var leaf = Path(p =>
        {
            p.MoveTo(20, 470);
            p.QuadTo(80, 170, 470, 150);
            p.QuadTo(400, 460, 20, 470);
        }))
            Shape(canvas, leaf, C(0x81C784), C(0x2E7D32), 8);
        using (var vein = Stroke(C(0x2E7D32), 6))
        {
            canvas.DrawLine(30, 465, 440, 170, vein);
            foreach (var t in new[] { 0.25f, 0.45f, 0.65f })
            {
                // A point on the main vein at share t of its length, from (30, 465) towards (440,
                // 170). For t 0.45 that is about (214, 332). Moving the main vein means changing
                // these numbers too, or the side veins come loose.
                float x = 30 + 410 * t, y = 465 - 295 * t;
                canvas.DrawLine(x, y, x - 40, y - 90, vein);
                canvas.DrawLine(x, y, x + 80, y + 40, vein);
            }
        }
        // The caterpillar: bumps from its tail (left) to its head (right), feet, antennae and a smile.
        for (var i = 0; i < 7; i++)
        {
            // The bumps stand 40 apart with a radius of 30, so each overlaps the one before. The
            // sine lifts or lowers them by up to 18: bump 2 sits at about y 312, bump 5 at about
            // 348.
            float x = 110 + i * 40, y = 330 - 18 * MathF.Sin(i * 0.9f);
            // The foot is centred on the bump's lower edge and drawn first, so only its lower half
            // shows.
            Circle(canvas, x, y + 30, 7, C(0x33691E), C(0x33691E), 0);
            Circle(canvas, x, y, 30, i % 2 == 0 ? C(0x9CCC65) : C(0xFFEE58), C(0x558B2F), 4);
        }
        // The head must follow the bumps: its left edge at 361 overlaps the last bump, which
        // reaches 380.
        Circle(canvas, 405, 300, 44, C(0x7CB342), C(0x33691E), 5);
        Circle(canvas, 392, 288, 11, C(0xFFFFFF), Ink, 3);
        Circle(canvas, 422, 288, 11, C(0xFFFFFF), Ink, 3);
        Circle(canvas, 395, 290, 5, Ink, Ink, 0);
        Circle(canvas, 425, 290, 5, Ink, Ink, 0);
        // The arc runs from 20 to 160 degrees. Because y grows downwards, that passes through the
        // bottom of the oval and curves up at both ends as a smile.
        using (var smile = Stroke(Ink, 4))
            canvas.DrawArc(new SKRect(390, 300, 430, 326), 20, 140, false, smile);
        using (var stalk = Stroke(C(0x33691E), 5))
        {
            canvas.DrawLine(390, 262, 370, 215, stalk);
            canvas.DrawLine(420, 262, 440, 215, stalk);
        }
        Circle(canvas, 370, 212, 9, C(0xFFB300), C(0xE65100), 3);
        Circle(canvas, 440, 212, 9, C(0xFFB300), C(0xE65100), 3);
        // Flowers along the bottom.
        foreach (var x in new[] { 60f, 200f, 330f, 460f })
        {
            for (var k = 0; k < 5; k++)
            {
                // Five petals, 72 degrees apart; the yellow centre goes on after the loop to cover
                // where they meet.
                var a = k * MathF.Tau / 5;
                Circle(canvas, x + 14 * MathF.Cos(a), 490 + 14 * MathF.Sin(a), 9, C(0xF48FB1), C(0xC2185B), 2);
            }
            Circle(canvas, x, 490, 7, C(0xFFEB3B), C(0xF9A825), 2);
        }
    }

    /// <summary>
    /// Paints a large apple in front of a checked cloth, with a tree and the sun behind it and a
    /// worm, a glass of juice and a half apple around it. The apple is drawn after the background
    /// and before the details that lie on it or overlap it.
    /// </summary>
    private static void Orchard(SKCanvas canvas)
    {
        Gradient(canvas, new SKRect(0, 0, Size, 300), C(0xFFCCBC), C(0xFFF3E0));
        // Six rows of 36 starting at 300 end at 516, so the last row runs 4 pixels past the canvas
        // and is cut off there, leaving no gap at the bottom.
        for (var row = 0; row < 6; row++)
        {
            for (var col = 0; col < 8; col++)
            {
                using var tile = Fill((row + col) % 2 == 0 ? C(0xE53935) : C(0xFFFFFF));
                canvas.DrawRect(col * 64, 300 + row * 36, 64, 36, tile);
            }
        }
        // A tree with small apples, top left.
        using (var trunk = Fill(C(0x8D6E63)))
            canvas.DrawRect(70, 150, 26, 150, trunk);
        // The crown is centred on the trunk (x 70 plus half of 26) and drawn over it, hiding the
        // trunk's top from 150 down to 190.
        Circle(canvas, 83, 120, 70, C(0x81C784), C(0x388E3C), 5);
        foreach (var (x, y) in new[] { (60f, 100f), (105f, 135f), (90f, 75f) })
            Circle(canvas, x, y, 10, C(0xE53935), C(0xB71C1C), 2);
        // Sun top right.
        SunWithRays(canvas, 440, 70, 36);
        // The apple.
        Circle(canvas, 285, 290, 130, C(0xE63946), C(0x9B1B30), 8);
        using (var dip = Stroke(C(0x9B1B30), 7))
            canvas.DrawArc(new SKRect(255, 150, 315, 190), 200, 140, false, dip);
        // The highlight uses the same colour for both arguments and a last value of 0, so it shows
        // no rim against the red.
        Oval(canvas, new SKRect(205, 210, 245, 270), C(0xFFB3B8), C(0xFFB3B8), 0);
        using (var stem = Stroke(C(0x6D4C41), 14))
            canvas.DrawLine(285, 165, 300, 110, stem);
        using (var leaf = Path(p =>
        {
            p.MoveTo(300, 125);
            p.QuadTo(350, 80, 390, 110);
            p.QuadTo(350, 150, 300, 125);
        }))
            Shape(canvas, leaf, C(0x66BB6A), C(0x2E7D32), 5);
        // A smiling worm peeping out.
        Circle(canvas, 390, 330, 26, C(0xAED581), C(0x558B2F), 4);
        // The worm's head lies about 112 from the apple's centre, inside its radius of 130, so it
        // straddles the edge and has to be painted after the apple.
        Circle(canvas, 382, 322, 5, Ink, Ink, 0);
        Circle(canvas, 398, 322, 5, Ink, Ink, 0);
        using (var smile = Stroke(Ink, 3))
            canvas.DrawArc(new SKRect(378, 326, 402, 344), 20, 140, false, smile);
        // A glass of apple juice with a straw, bottom right.
        using (var glass = Polygon(new SKPoint(410, 400), new SKPoint(480, 400), new SKPoint(472, 500), new SKPoint(418, 500)))
            Shape(canvas, glass, C(0xE1F5FE), C(0x4FC3F7), 4);
        // The juice is set slightly inside the glass and starts 30 below the rim, so the glass
        // shows around and above it. The straw follows so that it stays visible in front.
        using (var juice = Polygon(new SKPoint(414, 430), new SKPoint(476, 430), new SKPoint(471, 496), new SKPoint(419, 496)))
            Shape(canvas, juice, C(0xFFCA28), C(0xFFB300), 0);
        using (var straw = Stroke(C(0xEC407A), 8))
            canvas.DrawLine(455, 470, 490, 380, straw);
        // A half apple on the cloth, bottom left.
        Circle(canvas, 80, 450, 44, C(0xFFF8E1), C(0xE53935), 8);
        using (var pips = Fill(C(0x4E342E)))
        {
            canvas.DrawOval(new SKRect(70, 440, 78, 456), pips);
            canvas.DrawOval(new SKRect(84, 440, 92, 456), pips);
        }
    }
}
