/*
 * Draws the fish colouring page and builds the model that wears it, both from the same outlines in
 * page pixels. The base class draws the frame before calling DrawPicture, and creates the root
 * node and the page material before calling BuildModel. The body, fin and bubble fields feed both
 * methods, so changing one moves the line art and the mesh together; the inner details, colour
 * seeds and drawing bounds are separate numbers that must be adjusted by hand. In the drawing,
 * order matters, because Outline fills each shape white over what is already there.
 */
using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Imaging;
using SharpGLTF.Schema2;
using SkiaSharp;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Colouring;

/// <summary>
/// A happy fish among bubbles and seaweed. Its model is the fish itself, puffed up from the drawing and standing
/// on its belly above the page with its bubbles, swaying gently as if swimming.
/// </summary>
public sealed class FishPage : ColouringPage
{
    /// <summary>
    /// Page pixels, with y growing downwards. With the two radii the body spans x 360 to 960 and y
    /// 710 to 1090.
    /// </summary>
    private static readonly Vector2 BodyCentre = new(660, 900);
    private const float BodyRx = 300;
    private const float BodyRy = 190;
    /// <summary>
    /// The page row used to stand the mesh up and to place the swim pivot in depth, so both must
    /// use this one value. It lies 5 pixels below the lowest outline point, the 1185 in BottomFin.
    /// </summary>
    private const float GroundPy = 1190;
    private const float Lift = 0.018f;

    /// <summary>
    /// The first corner, at x 390, lies 30 pixels inside the body's left edge, so tail and body
    /// overlap without a gap. The fins below likewise have their first and last corners just inside
    /// the oval.
    /// </summary>
    private static readonly Vector2[] Tail = [new(390, 900), new(170, 690), new(245, 900), new(170, 1110)];
    private static readonly Vector2[] TopFin = [new(800, 745), new(540, 735), new(610, 610), new(760, 625)];
    private static readonly Vector2[] BottomFin = [new(610, 1080), new(640, 1175), new(700, 1185), new(745, 1075)];
    private static readonly (Vector2 Centre, float Radius)[] Bubbles = [(new(975, 640), 42), (new(1030, 515), 30), (new(1065, 415), 21)];

    public override string Name => "fishpage";

    public override string Title => "FISH";

    public override string ModelNodeName => "FishModel";

    /// <summary>
    /// Left, top, right and bottom, not width and height. The shapes used for the mesh reach from x
    /// 170 to 1086 and from y 394 to 1185, so a larger fin or bubble may need wider bounds here.
    /// </summary>
    public override SKRect DrawingBounds => new(160, 380, 1100, 1195);

    /// <summary>
    /// Several seeds share a colour where ink lines can split a shape into separate areas, as on
    /// the body and tail. A seed has to stay off the ink and inside its area, so check these points
    /// after moving any line. The last one lies on the open background.
    /// </summary>
    public override IReadOnlyList<(SKPoint Seed, SKColor Colour)> ExampleColouring { get; } =
    [
        (new SKPoint(560, 1010), new SKColor(0xFF, 0x8C, 0x1A)), (new SKPoint(900, 1000), new SKColor(0xFF, 0x8C, 0x1A)),
        (new SKPoint(620, 760), new SKColor(0xFF, 0x8C, 0x1A)), (new SKPoint(470, 900), new SKColor(0xFF, 0x8C, 0x1A)),
        (new SKPoint(780, 900), new SKColor(0xFF, 0xD2, 0x3F)), (new SKPoint(670, 990), new SKColor(0xFF, 0xD2, 0x3F)),
        (new SKPoint(300, 900), new SKColor(0x9B, 0x5D, 0xE5)), (new SKPoint(200, 760), new SKColor(0x9B, 0x5D, 0xE5)), (new SKPoint(200, 1040), new SKColor(0x9B, 0x5D, 0xE5)),
        (new SKPoint(700, 660), new SKColor(0x9B, 0x5D, 0xE5)), (new SKPoint(600, 700), new SKColor(0x9B, 0x5D, 0xE5)), (new SKPoint(680, 1130), new SKColor(0x9B, 0x5D, 0xE5)),
        (new SKPoint(975, 660), new SKColor(0x8E, 0xEC, 0xF5)), (new SKPoint(1030, 530), new SKColor(0x8E, 0xEC, 0xF5)), (new SKPoint(1065, 425), new SKColor(0x8E, 0xEC, 0xF5)),
        (new SKPoint(640, 1560), new SKColor(0xFF, 0x59, 0x5E)), (new SKPoint(250, 1400), new SKColor(0x8A, 0xC9, 0x26)), (new SKPoint(980, 1400), new SKColor(0x8A, 0xC9, 0x26)),
        (new SKPoint(600, 400), new SKColor(0xA0, 0xD8, 0xF0)),
    ];

    protected override void DrawPicture(SKCanvas canvas)
    {
        // Sea floor: wavy sand, seaweed, a starfish and a shell.
        using (var sand = Pictures.Path(p =>
        {
            p.MoveTo(110, 1470);
            // The integer division x / 60 grows by one each step, so the curves alternate: x 110
            // gives 1 and bends down to 1500, x 170 gives 2 and bends up to 1440.
            for (var x = 110; x <= 1130; x += 60)
                p.QuadTo(x + 30, x / 60 % 2 == 0 ? 1440 : 1500, x + 60, 1470);
        }))
        using (var ink = InkLine())
            canvas.DrawPath(sand, ink);
        // The weeds follow the sand so that their white fill hides the line behind them.
        Seaweed(canvas, 250, 1470, 300);
        Seaweed(canvas, 330, 1470, 200);
        Seaweed(canvas, 980, 1470, 260);
        Star(canvas, 640, 1560, 62);
        using (var shell = Pictures.Path(p =>
        {
            p.MoveTo(820, 1600);
            p.QuadTo(880, 1490, 940, 1600);
            p.Close();
        }))
        {
            Outline(canvas, shell);
            using var ink = InkLine(5);
            canvas.DrawLine(880, 1530, 860, 1600, ink);
            canvas.DrawLine(880, 1530, 880, 1600, ink);
            canvas.DrawLine(880, 1530, 900, 1600, ink);
        }

        foreach (var (centre, radius) in Bubbles)
        {
            using var bubble = Pictures.Path(p => p.AddCircle(centre.X, centre.Y, radius, SKPathDirection.Clockwise));
            Outline(canvas, bubble, 7);
            using var shine = InkLine(5);
            // Angles run clockwise from the right, so 200 to 260 degrees puts the shine at the
            // bubble's upper left, at 0.6 of its radius.
            canvas.DrawArc(new SKRect(centre.X - radius * 0.6f, centre.Y - radius * 0.6f, centre.X + radius * 0.6f, centre.Y + radius * 0.6f), 200, 60, false, shine);
        }

        // Fins and tail behind the body.
        using (var tail = Pictures.Polygon(Tail.Select(p => new SKPoint(p.X, p.Y)).ToArray()))
            Outline(canvas, tail);
        using (var fin = Pictures.Polygon(TopFin.Select(p => new SKPoint(p.X, p.Y)).ToArray()))
            Outline(canvas, fin);
        using (var fin = Pictures.Polygon(BottomFin.Select(p => new SKPoint(p.X, p.Y)).ToArray()))
            Outline(canvas, fin);
        // The fin rays need this place in the order: earlier, the white fills of the tail and fins
        // would cover them.
        using (var ink = InkLine(5))
        {
            canvas.DrawLine(230, 760, 330, 880, ink);
            canvas.DrawLine(230, 1040, 330, 920, ink);
            canvas.DrawLine(640, 700, 660, 640, ink);
            canvas.DrawLine(720, 705, 730, 640, ink);
        }

        // Drawn after the tail and fins, so its fill hides their inner corners and they seem to
        // grow from behind the body.
        using (var body = Pictures.Path(p => p.AddOval(new SKRect(BodyCentre.X - BodyRx, BodyCentre.Y - BodyRy, BodyCentre.X + BodyRx, BodyCentre.Y + BodyRy), SKPathDirection.Clockwise)))
            Outline(canvas, body);
        using (var ink = InkLine())
        {
            // Gill, scales, stripes and a side fin.
            canvas.DrawArc(new SKRect(700, 770, 820, 1030), 120, 120, false, ink);
            using var thin = InkLine(6);
            for (var row = 0; row < 3; row++)
            {
                // The middle row has three scales and the others two. It starts 40 pixels further
                // left, at 430 instead of 470, which is half the 80 pixel spacing and staggers the
                // rows like tiles.
                for (var col = 0; col < 3 - (row == 1 ? 0 : 1); col++)
                {
                    var x = 470 + col * 80 + (row == 1 ? -40 : 0);
                    var y = 820 + row * 70;
                    canvas.DrawArc(new SKRect(x, y, x + 70, y + 60), 20, 140, false, thin);
                }
            }
            // Only stroked, as it lies on the body's white already. The last curve ends at the
            // starting point, which closes the outline around the colour seed at (670, 990).
            using var sideFin = Pictures.Path(p =>
            {
                p.MoveTo(690, 940);
                p.QuadTo(620, 990, 640, 1040);
                p.QuadTo(700, 1010, 690, 940);
            });
            canvas.DrawPath(sideFin, ink);
            canvas.DrawArc(new SKRect(860, 930, 940, 990), 10, 110, false, ink);
        }
        // Eye, pupil and glint must stay in this order, each being painted over the one before.
        using (var eye = Pictures.Path(p => p.AddCircle(860, 850, 38, SKPathDirection.Clockwise)))
            Outline(canvas, eye);
        using (var pupil = Pictures.Fill(PageFrame.Ink))
            canvas.DrawCircle(870, 850, 16, pupil);
        using (var glint = Pictures.Fill(SKColors.White))
            canvas.DrawCircle(876, 843, 5, glint);
    }

    /// <summary>
    /// Traces one closed path, up the left edge and down the right. Both edges bend the same way
    /// within a segment, so the weed sways instead of bulging. For a bottom of 1470 and a height of
    /// 300 the joints lie at 1395, 1320, 1245 and the tip at 1170.
    /// </summary>
    private static void Seaweed(SKCanvas canvas, float x, float bottom, float height)
    {
        using var weed = Pictures.Path(p =>
        {
            p.MoveTo(x - 18, bottom);
            var steps = 4;
            for (var i = 0; i < steps; i++)
            {
                var y0 = bottom - height * i / steps;
                var y1 = bottom - height * (i + 1) / steps;
                p.QuadTo(x - 18 + (i % 2 == 0 ? -40 : 40), (y0 + y1) / 2, x - 8, y1);
            }
            for (var i = steps - 1; i >= 0; i--)
            {
                var y0 = bottom - height * (i + 1) / steps;
                var y1 = bottom - height * i / steps;
                p.QuadTo(x + 18 + (i % 2 == 0 ? -40 : 40), (y0 + y1) / 2, x + 18, y1);
            }
            p.Close();
        });
        Outline(canvas, weed, 7);
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the full radius and 0.45 of it, giving five
    /// points. The start at minus 90 degrees is straight up, as y grows downwards: for the starfish
    /// the first corner is (640, 1498).
    /// </summary>
    private static void Star(SKCanvas canvas, float cx, float cy, float r)
    {
        var points = new SKPoint[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        using var star = Pictures.Polygon(points);
        Outline(canvas, star, 7);
    }

    protected override AnimatorController? BuildModel(ModelBuilder builder, Node root, Material paint)
    {
        // Body, tail, fins and bubbles are gathered into one mesh, because the page's colours go
        // to a single tagged object with one material.
        var fish = new MeshData()
            .Append(PagePieces.Lens(BodyCentre.X, BodyCentre.Y, BodyRx, BodyRy, 0.022f))
            .Append(PagePieces.Slab(Tail, -0.006f, 0.006f))
            .Append(PagePieces.Slab(TopFin, -0.004f, 0.004f))
            .Append(PagePieces.Slab(BottomFin, -0.004f, 0.004f));
        foreach (var (centre, radius) in Bubbles)
            fish.Append(PagePieces.Lens(centre.X, centre.Y, radius, radius, PageSpace.Metres(radius)));
        var standing = fish.Transformed(PageSpace.StandUp(GroundPy, Lift));

        // Swim about the body's centre: the pivot sits there and the mesh is offset back under it.
        var (min, max) = standing.Bounds();
        // The height is the middle of the whole standing mesh, fins and bubbles included, so the
        // bounds must be taken after StandUp.
        var pivot = new Vector3(PageSpace.X(BodyCentre.X), (min.Y + max.Y) / 2, PageSpace.Z(GroundPy));
        var swim = Child(root, "FishSwim", pivot);
        // Moving the mesh by minus the pivot under a node at the pivot leaves each point where it
        // stood at rest, while turns now happen about the pivot.
        var model = ColoredPart(builder, swim, standing.Transformed(Matrix4x4.CreateTranslation(-pivot)), paint);
        _ = model;

        const float d = 3f;
        // Keys fall at 0, 0.75, 1.5, 2.25 and 3. The first and last are equal, so the loop closes
        // without a jump. Move keys replace the node's position, hence the pivot in each one;
        // without it the fish would leave its place.
        builder.Clip("swim")
            .Move(swim, (0, pivot), (d / 4, pivot + new Vector3(0.006f, 0.012f, 0)), (d / 2, pivot), (3 * d / 4, pivot + new Vector3(-0.006f, 0.012f, 0)), (d, pivot))
            .Turn(swim, (0, Quaternion.Identity), (d / 4, Euler(0, 12, 3)), (d / 2, Quaternion.Identity), (3 * d / 4, Euler(0, -12, -3)), (d, Quaternion.Identity));
        // The state finds its clip by name, so "swim" must match the name given to Clip above.
        return new AnimatorController(Name, "0").AddState(new AnimatorState("0", "swim", 1f, true));
    }
}
