/*
 * Draws a printable house picture in page pixels and builds a 3D model that takes its colours from
 * the same page. The two halves meet in the pixel constants and CloudPath: DrawPicture inks those
 * shapes, and BuildModel turns them into solids whose texture coordinates point back at the page.
 * All solids are gathered into one mesh while lying flat in drawing space, then stood up together
 * about the ground row. Moving a shared shape moves both halves, but the literal coordinates in
 * the seeds, bounds and path edges must be changed by hand.
 */
using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Imaging;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Colouring;

/// <summary>
/// A little house with a sun, a cloud and a tree. Its model stands the house up on the drawn grass line: the front
/// wall and gable are the drawing itself, the side walls and roof slopes wear the colours painted along the
/// drawing's edges, and the sun, the cloud and the tree's crown stand up where they are drawn.
/// </summary>
public sealed class HousePage : ColouringPage
{
    /// <summary>
    /// Page row of the ground. Wall, Door and Trunk all end on it, and StandUp pivots about it, so
    /// their feet land at height zero.
    /// </summary>
    private const float GroundPy = 1350;
    /// <summary>
    /// Metres, not pixels: the house runs from y = 0 at the drawing back to y = -0.06.
    /// </summary>
    private const float Depth = 0.06f;
    private const float Overhang = 0.008f;

    /// <summary>
    /// SKRect takes left, top, right, bottom, so this wall is 480 px wide and 450 px high.
    /// </summary>
    private static readonly SKRect Wall = new(380, 900, 860, 1350);
    /// <summary>
    /// The eaves share row 900 with the top of Wall, so roof and wall meet without a gap, and they
    /// reach 50 px past it on each side.
    /// </summary>
    private static readonly Vector2 EaveLeft = new(330, 900);
    private static readonly Vector2 EaveRight = new(910, 900);
    private static readonly Vector2 Ridge = new(620, 610);
    /// <summary>
    /// The right slope crosses column 735 at row 725 and column 800 at row 790, so a foot at row
    /// 800 lies wholly inside the roof.
    /// </summary>
    private static readonly SKRect Chimney = new(735, 650, 800, 800);
    private static readonly SKRect Door = new(560, 1160, 680, 1350);
    private static readonly SKRect WindowLeft = new(430, 980, 530, 1080);
    private static readonly SKRect WindowRight = new(710, 980, 810, 1080);
    private static readonly Vector2 Sun = new(980, 430);
    private const float SunRadius = 85;
    private static readonly Vector2 Cloud = new(330, 420);
    private static readonly Vector2 Crown = new(1030, 1080);
    private const float CrownRadius = 80;
    private static readonly SKRect Trunk = new(1010, 1150, 1050, 1350);

    public override string Name => "housepage";

    public override string Title => "HOUSE";

    public override string ModelNodeName => "HouseModel";

    /// <summary>
    /// Literal page pixels that do not follow the shape constants. The path and flowers below the
    /// ground line fall outside.
    /// </summary>
    public override SKRect DrawingBounds => new(150, 290, 1125, 1355);

    /// <summary>
    /// Seeds are page pixels and have to move with the shapes. Each square window needs four
    /// because its bars split it into panes: the left one is cut at (480, 1030), with seeds 25 px
    /// to either side.
    /// </summary>
    public override IReadOnlyList<(SKPoint Seed, SKColor Colour)> ExampleColouring { get; } =
    [
        (new SKPoint(400, 1200), new SKColor(0xFF, 0xD1, 0x66)), (new SKPoint(760, 1250), new SKColor(0xFF, 0xD1, 0x66)),
        (new SKPoint(620, 950), new SKColor(0xFF, 0xD1, 0x66)), (new SKPoint(620, 1140), new SKColor(0xFF, 0xD1, 0x66)),
        (new SKPoint(450, 880), new SKColor(0xE6, 0x39, 0x46)), (new SKPoint(620, 700), new SKColor(0xE6, 0x39, 0x46)), (new SKPoint(780, 880), new SKColor(0xE6, 0x39, 0x46)),
        (new SKPoint(520, 820), new SKColor(0xE6, 0x39, 0x46)), (new SKPoint(720, 820), new SKColor(0xE6, 0x39, 0x46)), (new SKPoint(620, 760), new SKColor(0xE6, 0x39, 0x46)),
        (new SKPoint(767, 680), new SKColor(0x8D, 0x6E, 0x63)), (new SKPoint(620, 1300), new SKColor(0x1D, 0x8A, 0xD8)),
        (new SKPoint(980, 470), new SKColor(0xFF, 0xC3, 0x00)), (new SKPoint(330, 430), new SKColor(0xBB, 0xE1, 0xFA)),
        (new SKPoint(1030, 1060), new SKColor(0x4C, 0xAF, 0x50)), (new SKPoint(1030, 1250), new SKColor(0x8D, 0x6E, 0x63)),
        (new SKPoint(455, 1005), new SKColor(0x90, 0xCA, 0xF9)), (new SKPoint(505, 1055), new SKColor(0x90, 0xCA, 0xF9)), (new SKPoint(455, 1055), new SKColor(0x90, 0xCA, 0xF9)), (new SKPoint(505, 1005), new SKColor(0x90, 0xCA, 0xF9)),
        (new SKPoint(735, 1005), new SKColor(0x90, 0xCA, 0xF9)), (new SKPoint(785, 1055), new SKColor(0x90, 0xCA, 0xF9)), (new SKPoint(735, 1055), new SKColor(0x90, 0xCA, 0xF9)), (new SKPoint(785, 1005), new SKColor(0x90, 0xCA, 0xF9)),
        (new SKPoint(300, 1500), new SKColor(0x7C, 0xC5, 0x76)), (new SKPoint(900, 1600), new SKColor(0x7C, 0xC5, 0x76)), (new SKPoint(620, 500), new SKColor(0xE3, 0xF2, 0xFD)),
    ];

    /// <summary>
    /// Painting order matters, since a later outlined shape covers what lies beneath it.
    /// </summary>
    protected override void DrawPicture(SKCanvas canvas)
    {
        using var ink = InkLine();
        using var thin = InkLine(6);

        // Sun with rays and a smile.
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart. Page y grows downwards, so i = 3 points down, from
            // (980, 538) to (980, 580).
            var a = i * MathF.PI / 6;
            canvas.DrawLine(Sun.X + 108 * MathF.Cos(a), Sun.Y + 108 * MathF.Sin(a), Sun.X + 150 * MathF.Cos(a), Sun.Y + 150 * MathF.Sin(a), ink);
        }
        using (var sun = Pictures.Path(p => p.AddCircle(Sun.X, Sun.Y, SunRadius, SKPathDirection.Clockwise)))
            Outline(canvas, sun);
        using (var eyes = Pictures.Fill(PageFrame.Ink))
        {
            canvas.DrawCircle(Sun.X - 28, Sun.Y - 18, 9, eyes);
            canvas.DrawCircle(Sun.X + 28, Sun.Y - 18, 9, eyes);
        }
        // Skia measures angles clockwise from three o'clock, so 20 to 160 degrees passes through
        // the bottom and makes a smile.
        canvas.DrawArc(new SKRect(Sun.X - 40, Sun.Y - 20, Sun.X + 40, Sun.Y + 45), 20, 140, false, thin);

        using (var cloud = CloudPath())
            Outline(canvas, cloud);

        // Tree.
        using (var trunk = Pictures.Path(p => p.AddRect(Trunk, SKPathDirection.Clockwise)))
            Outline(canvas, trunk);
        // Drawn after the trunk because the crown reaches row 1160 and must hide the trunk's top
        // edge at row 1150.
        using (var crown = Pictures.Path(p => p.AddCircle(Crown.X, Crown.Y, CrownRadius, SKPathDirection.Clockwise)))
            Outline(canvas, crown);
        foreach (var (x, y) in new[] { (1005f, 1050f), (1060f, 1075f), (1020f, 1115f) })
            canvas.DrawCircle(x, y, 10, thin);

        // Chimney first: the roof covers its foot.
        using (var chimney = Pictures.Path(p => p.AddRect(Chimney, SKPathDirection.Clockwise)))
            Outline(canvas, chimney);
        using (var roof = Pictures.Polygon(new SKPoint(EaveLeft.X, EaveLeft.Y), new SKPoint(Ridge.X, Ridge.Y), new SKPoint(EaveRight.X, EaveRight.Y)))
            Outline(canvas, roof);
        // Roof tiles: rows of little arches.
        for (var row = 0; row < 3; row++)
        {
            var y = 720 + row * 55;
            // Similar triangles give half the roof's width at this row, less a 40 px margin: 70,
            // 125 and 180 px for rows 720, 775 and 830.
            var halfWidth = (y - Ridge.Y) / (EaveLeft.Y - Ridge.Y) * (Ridge.X - EaveLeft.X) - 40;
            // Arches 50 px wide start every 60 px, and one that would pass the right margin is
            // dropped. The rows get 2, 4 and 6 arches.
            for (var x = Ridge.X - halfWidth; x + 50 <= Ridge.X + halfWidth; x += 60)
                canvas.DrawArc(new SKRect(x, y - 20, x + 50, y + 20), 0, 180, false, thin);
        }
        // Comes after the tiles so that it covers the arches behind it. It has no solid of its own
        // and reaches the model only through the roof's texture.
        using (var window = Pictures.Path(p => p.AddCircle(Ridge.X, 790, 30, SKPathDirection.Clockwise)))
            Outline(canvas, window, 7);

        using (var wall = Pictures.Path(p => p.AddRect(Wall, SKPathDirection.Clockwise)))
            Outline(canvas, wall);
        foreach (var w in new[] { WindowLeft, WindowRight })
        {
            using var window = Pictures.Path(p => p.AddRect(w, SKPathDirection.Clockwise));
            Outline(canvas, window, 8);
            canvas.DrawLine(w.MidX, w.Top, w.MidX, w.Bottom, thin);
            canvas.DrawLine(w.Left, w.MidY, w.Right, w.MidY, thin);
        }
        using (var door = Pictures.Path(p =>
        {
            p.MoveTo(Door.Left, Door.Bottom);
            p.LineTo(Door.Left, Door.Top + 60);
            // The oval is 120 px high to match the door's width, giving a half circle of radius 60
            // that starts where the previous line ended, at (560, 1220). A door of another width
            // would get an elliptical arch.
            p.ArcTo(new SKRect(Door.Left, Door.Top, Door.Right, Door.Top + 120), 180, 180, false);
            p.LineTo(Door.Right, Door.Bottom);
        }))
            Outline(canvas, door, 8);
        canvas.DrawCircle(Door.Right - 25, Door.MidY + 40, 8, thin);

        // Grass, a path to the door and flowers.
        using (var grass = Pictures.Path(p =>
        {
            p.MoveTo(110, GroundPy);
            for (var x = 110f; x < 1130; x += 40)
            {
                p.LineTo(x + 20, GroundPy - 26);
                p.LineTo(x + 40, GroundPy);
            }
        }))
            canvas.DrawPath(grass, thin);
        canvas.DrawLine(110, GroundPy, 1130, GroundPy, ink);
        // Columns 560 and 680 repeat Door.Left and Door.Right, so the path meets the door only
        // while they agree.
        canvas.DrawLine(560, GroundPy, 480, 1640, ink);
        canvas.DrawLine(680, GroundPy, 760, 1640, ink);
        foreach (var (x, y) in new[] { (230f, 1480f), (350f, 1560f), (930f, 1500f), (1080f, 1450f) })
            Flower(canvas, x, y);
    }

    /// <summary>
    /// Builds a new path on each call, which the caller must dispose.
    /// </summary>
    private static SKPath CloudPath() => Pictures.Path(p =>
    {
        p.MoveTo(Cloud.X - 150, Cloud.Y + 40);
        p.CubicTo(Cloud.X - 200, Cloud.Y + 40, Cloud.X - 190, Cloud.Y - 40, Cloud.X - 120, Cloud.Y - 30);
        p.CubicTo(Cloud.X - 110, Cloud.Y - 110, Cloud.X + 10, Cloud.Y - 120, Cloud.X + 30, Cloud.Y - 50);
        p.CubicTo(Cloud.X + 70, Cloud.Y - 100, Cloud.X + 170, Cloud.Y - 60, Cloud.X + 140, Cloud.Y);
        p.CubicTo(Cloud.X + 200, Cloud.Y + 10, Cloud.X + 190, Cloud.Y + 60, Cloud.X + 140, Cloud.Y + 60);
        // Closing adds the cloud's base, a straight line from (470, 480) back to (180, 460).
        p.Close();
    });

    /// <summary>Points just inside the drawn cloud's outline, so the slab's rim wears the cloud's colour, not the ink.</summary>
    private static List<Vector2> CloudOutline()
    {
        using var path = CloudPath();
        using var measure = new SKPathMeasure(path, true);
        var points = new List<Vector2>();
        const int count = 72;
        // Samples lie at equal distances along the outline. Stopping at 71/72 of the length keeps
        // the first point from being repeated at the end.
        for (var i = 0; i < count; i++)
        {
            measure.GetPosition(measure.Length * i / count, out var p);
            points.Add(new Vector2(p.X, p.Y));
        }
        var centre = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
        // Each point moves 14 px towards the mean of the samples, not square to the edge. No
        // sample may coincide with that mean, as normalising a zero vector gives NaN.
        return points.Select(p => p + Vector2.Normalize(centre - p) * PagePieces.InkSkipPx).ToList();
    }

    private static void Flower(SKCanvas canvas, float x, float y)
    {
        using var stem = InkLine(6);
        canvas.DrawLine(x, y, x, y + 70, stem);
        for (var i = 0; i < 5; i++)
        {
            // Petal centres are about 28 px apart with a radius of 17, so neighbours overlap. The
            // petals begin 7 px from the middle, and the heart of radius 13, drawn last, hides
            // their inner ends.
            var a = i * MathF.Tau / 5;
            using var petal = Pictures.Path(p => p.AddCircle(x + 24 * MathF.Cos(a), y + 24 * MathF.Sin(a), 17, SKPathDirection.Clockwise));
            Outline(canvas, petal, 6);
        }
        using var heart = Pictures.Path(p => p.AddCircle(x, y, 13, SKPathDirection.Clockwise));
        Outline(canvas, heart, 6);
    }

    protected override AnimatorController? BuildModel(ModelBuilder builder, Node root, Material paint)
    {
        var house = new MeshData();
        // Corner order is bottom left, bottom right, top right, top left; the side walls below
        // pick their edges by these indices.
        var wall = new[] { new Vector2(Wall.Left, Wall.Bottom), new Vector2(Wall.Right, Wall.Bottom), new Vector2(Wall.Right, Wall.Top), new Vector2(Wall.Left, Wall.Top) };
        var wallInside = new Vector2(Wall.MidX, Wall.MidY);
        // The back face uses the same page positions as the front, so it shows the same picture,
        // mirrored when seen from behind.
        house.Append(PagePieces.Face(wall, 0, 1)).Append(PagePieces.Face(wall, -Depth, -1));
        // Only the left and right edges get walls, as the roof's underside covers the top. For the
        // left edge Outward gives (-1, 0, 0), and the texture runs from column 394 at the front to
        // column 440 at the back.
        foreach (var (a, b) in new[] { (wall[3], wall[0]), (wall[1], wall[2]) })
            house.Append(PagePieces.Wall(a, b, wallInside, 0, -Depth, PagePieces.Outward(a, b, wallInside)));

        // The roof: the drawn triangle, a little deeper than the walls so it overhangs front and back.
        var roof = new[] { EaveLeft, EaveRight, Ridge };
        var roofInside = (EaveLeft + EaveRight + Ridge) / 3;
        house.Append(PagePieces.Face(roof, Overhang, 1)).Append(PagePieces.Face(roof, -Depth - Overhang, -1));
        // The third edge, between the eaves, forms the underside of the roof.
        foreach (var (a, b) in new[] { (EaveLeft, Ridge), (Ridge, EaveRight), (EaveRight, EaveLeft) })
            house.Append(PagePieces.Wall(a, b, roofInside, Overhang, -Depth - Overhang, PagePieces.Outward(a, b, roofInside), 50));

        // The chimney stands back on the roof, between a third and two thirds of the depth.
        var chimney = new[] { new Vector2(Chimney.Left, Chimney.Bottom), new Vector2(Chimney.Right, Chimney.Bottom), new Vector2(Chimney.Right, Chimney.Top), new Vector2(Chimney.Left, Chimney.Top) };
        var chimneyInside = new Vector2(Chimney.MidX, Chimney.MidY);
        var front = -Depth / 3;
        var back = -2 * Depth / 3;
        house.Append(PagePieces.Face(chimney, front, 1)).Append(PagePieces.Face(chimney, back, -1));
        for (var i = 0; i < 4; i++)
        {
            var a = chimney[i];
            var b = chimney[(i + 1) % 4];
            // The chimney is only 65 px wide, so a band of 25 keeps each side wall sampling its
            // own half; the default 60 would reach the opposite outline.
            house.Append(PagePieces.Wall(a, b, chimneyInside, front, back, PagePieces.Outward(a, b, chimneyInside), 25));
        }

        // Sun, cloud and tree crown: flat-backed lenses standing where they are drawn.
        house.Append(PagePieces.Lens(Sun.X, Sun.Y, SunRadius, SunRadius, 0.012f));
        // A lobed outline need not be visible from its first point, hence the fan from the
        // centroid.
        house.Append(PagePieces.Slab(CloudOutline(), -0.012f, 0.012f, fanFromCentroid: true));
        // Centred at -0.03 with half depth 0.03, the crown spans the same depth as the house
        // walls.
        house.Append(PagePieces.Lens(Crown.X, Crown.Y, CrownRadius, CrownRadius, 0.03f, -0.03f));
        var trunk = new[] { new Vector2(Trunk.Left, Trunk.Bottom), new Vector2(Trunk.Right, Trunk.Bottom), new Vector2(Trunk.Right, Trunk.Top), new Vector2(Trunk.Left, Trunk.Top) };
        // Shares the crown's middle depth of -0.03, and its top end sits inside the crown, so the
        // two join.
        house.Append(PagePieces.Slab(trunk, -0.04f, -0.02f));

        // Must come last: texture coordinates are worked out from X and Z while the parts lie
        // flat. Standing up turns page rows into height, so the ridge, 740 px above the ground
        // row, ends about 0.125 m up.
        ColoredPart(builder, root, house.Transformed(PageSpace.StandUp(GroundPy)), paint);
        return null;
    }
}
