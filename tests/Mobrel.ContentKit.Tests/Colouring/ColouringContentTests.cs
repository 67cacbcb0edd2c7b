/*
 * Checks the shared page images and the GLB models built from them, once for each page name. The
 * model is read out of the page's Android bundle and its coloured node is found by a tag in the
 * node extras; its texture is compared with the page image, and its vertices with the place of the
 * drawing on the page. The image tests decode the PNG and sample pixels for paper, border and
 * corner marks, with Dark as the shared test for ink. Nothing is built or changed here, so the
 * tests can run in any order.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Colouring;
using Mobrel.ContentKit.Tests.Support;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Tests.Colouring;

/// <summary>The colouring pages and the models that stand on them.</summary>
public sealed class ColouringContentTests
{
    /// <summary>
    /// Each name is used three ways: as the bundle and asset name, as the PNG's file name, and as
    /// the key into ContentSet.ColouringPages. A new page must exist in all three places before it
    /// is added here.
    /// </summary>
    public static TheoryData<string> Pages => new() { "fishpage", "housepage" };

    private static ColouringPage Page(string name) => Mobrel.ContentKit.Generation.ContentSet.ColouringPages.Single(p => p.Name == name);

    /// <summary>
    /// The bundle is opened anew on each call, so tests share no model. The asset carries the
    /// page's name, and its "model" file holds the GLB.
    /// </summary>
    private static ModelRoot Template(string page)
    {
        var bundle = new TestBundle(SharedContent.File($"coloring/{page}-Android"));
        return ModelRoot.ParseGLB(bundle.File(bundle.Asset(page), "model"));
    }

    /// <summary>
    /// Nodes without extras, or with extras that have no tag, give null and are passed over. No
    /// tagged node, or more than one, fails the test here.
    /// </summary>
    private static Node ColoredNode(ModelRoot model) =>
        Assert.Single(model.LogicalNodes, n => (n.Extras as JsonObject)?["tag"]?.GetValue<string>() == "coloring");

    [Theory]
    [MemberData(nameof(Pages))]
    public void Template_is_named_like_the_page_and_tags_one_textured_object_coloring(string page)
    {
        var model = Template(page);
        Assert.Equal(page, Assert.Single(model.DefaultScene.VisualChildren).Name);
        var node = ColoredNode(model);
        // The colours go to the first renderer's material, so everything coloured is one mesh with one material.
        var primitive = Assert.Single(node.Mesh.Primitives);
        // The colour factor multiplies the texture, so it must be white for the page to show with
        // its own colours.
        var baseColour = primitive.Material.FindChannel("BaseColor")!.Value;
        Assert.Equal(Vector4.One, baseColour.Color);
        // The embedded picture must equal the page file byte for byte; the same picture encoded
        // again would fail.
        Assert.Equal(SharedContent.File($"pages/{page}.png"), baseColour.Texture.PrimaryImage.Content.Content.ToArray());
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Texture_coordinates_follow_the_page_layout(string page)
    {
        var model = Template(page);
        var node = ColoredNode(model);
        var primitive = node.Mesh.Primitives[0];
        var world = node.WorldMatrix;
        // Vertices are stored in the node's own space, so they are moved into the model's space
        // before being compared with the page.
        var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array().Select(p => Vector3.Transform(p, world)).ToList();
        var uvs = primitive.GetVertexAccessor("TEXCOORD_0").AsVector2Array().ToList();
        var bounds = Page(page).DrawingBounds;

        Assert.All(uvs, uv =>
        {
            // Texture coordinates run from 0 to 1 across the page, and the drawing's bounds are in
            // pixels: u = 0.5 is checked as half of WidthPx.
            Assert.InRange(uv.X * PageSpace.WidthPx, bounds.Left, bounds.Right);
            Assert.InRange(uv.Y * PageSpace.HeightPx, bounds.Top, bounds.Bottom);
        });
        // The model stands up on the page: what is drawn further right stands further right (x follows u exactly,
        // up to the narrow bands side walls take along their edge), and what is drawn higher stands higher.
        Assert.All(positions.Zip(uvs), p => Assert.True(MathF.Abs(p.First.X - (p.Second.X - 0.5f) * PageSpace.WidthM) <= PageSpace.Metres(61), $"x {p.First.X} u {p.Second.X}"));
        // v grows downwards in glTF, so it is negated to grow with height. A correlation is used
        // because the model's height need not be an exact multiple of v, only rise with it.
        Assert.True(Correlation(positions.Select(p => p.Y), uvs.Select(uv => -uv.Y)) > 0.95);
        Assert.All(positions, p => Assert.True(p.Y >= -1e-4f, "nothing sinks under the page"));
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Page_is_line_art_on_white_with_a_border_and_four_different_corner_marks(string page)
    {
        using var bitmap = SKBitmap.Decode(SharedContent.File($"pages/{page}.png"));
        Assert.Equal(PageSpace.WidthPx, bitmap.Width);
        Assert.Equal(PageSpace.HeightPx, bitmap.Height);

        // Every third pixel in both directions is read, about a ninth of the page. A sample must
        // be near white or a pure grey, which lets the soft edges of the lines through but no
        // tint.
        var white = 0;
        for (var y = 0; y < bitmap.Height; y += 3)
        {
            for (var x = 0; x < bitmap.Width; x += 3)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Red > 240 && c.Green > 240 && c.Blue > 240)
                    white++;
                else
                    Assert.True(c.Red == c.Green && c.Green == c.Blue, $"line art is black and white: {c} at {x},{y}");
            }
        }
        // The integer divisions round down while the loops also visit a last partial step: a width
        // of 100 gives 34 sampled columns but counts as 33. The share is therefore approximate.
        Assert.True(white > 0.75 * (bitmap.Width / 3) * (bitmap.Height / 3), "mostly white paper");

        // The border crosses the middle of every edge.
        Assert.True(Dark(bitmap, bitmap.Width / 2, (int)PageFrame.Margin));
        Assert.True(Dark(bitmap, bitmap.Width / 2, bitmap.Height - (int)PageFrame.Margin));
        Assert.True(Dark(bitmap, (int)PageFrame.Margin, bitmap.Height / 2));
        Assert.True(Dark(bitmap, bitmap.Width - (int)PageFrame.Margin, bitmap.Height / 2));

        // Each corner mark covers a good part of its square, and no two corners look alike.
        var corners = new[] { (0, 0), (1, 0), (0, 1), (1, 1) }.Select(c => CornerPattern(bitmap, c.Item1, c.Item2)).ToList();
        // Of 144 samples, 36 to 129 must be dark, so an empty square and a solid one both fail.
        Assert.All(corners, pattern => Assert.InRange(pattern.Count(d => d) / (double)pattern.Length, 0.25, 0.9));
        for (var i = 0; i < corners.Count; i++)
        {
            // Each pair of corners is compared once. With 144 samples the limit is 18, so at least
            // 19 must differ.
            for (var j = i + 1; j < corners.Count; j++)
                Assert.True(corners[i].Zip(corners[j]).Count(p => p.First != p.Second) > corners[i].Length / 8, $"corners {i} and {j} are too alike");
        }
    }

    [Fact]
    public void The_two_pages_differ()
    {
        using var a = SKBitmap.Decode(SharedContent.File("pages/fishpage.png"));
        using var b = SKBitmap.Decode(SharedContent.File("pages/housepage.png"));
        var differing = 0;
        // The window gives 275 rows of 260 samples, 71,500 in all, so more than 2,000 differences
        // means that nearly 3% of them disagree.
        for (var y = 300; y < 1400; y += 4)
        {
            for (var x = 100; x < 1140; x += 4)
            {
                if (Dark(a, x, y) != Dark(b, x, y))
                    differing++;
            }
        }
        Assert.True(differing > 2000);
    }

    /// <summary>
    /// Red alone is enough for grey line art. Greys from 100 up count as not dark, so a border or
    /// mark must be printed strongly to be seen.
    /// </summary>
    private static bool Dark(SKBitmap bitmap, int x, int y) => bitmap.GetPixel(x, y).Red < 100;

    /// <summary>A 12 × 12 sampling of a corner mark, seen upright (so patterns compare by shape, not by place).</summary>
    private static bool[] CornerPattern(SKBitmap bitmap, int right, int bottom)
    {
        var start = PageFrame.Margin + 40;
        var size = PageFrame.MarkSize;
        var pattern = new bool[144];
        for (var j = 0; j < 12; j++)
        {
            for (var i = 0; i < 12; i++)
            {
                // The half step puts the sample in the middle of its cell, away from the cell's
                // edges.
                var fx = start + (i + 0.5f) * size / 12;
                var fy = start + (j + 0.5f) * size / 12;
                // For right and bottom corners the distance is measured from the far edge, so
                // index 0 is the sample nearest the page's corner at all four. Two marks that
                // mirror each other across the page therefore give the same pattern.
                var x = right == 1 ? bitmap.Width - fx : fx;
                var y = bottom == 1 ? bitmap.Height - fy : fy;
                pattern[j * 12 + i] = Dark(bitmap, (int)x, (int)y);
            }
        }
        return pattern;
    }

    /// <summary>
    /// Pearson's correlation: 1 when the two rise together in a straight line, -1 when one falls as
    /// the other rises. Values are paired by index, so both sequences must have the same length. If
    /// either is constant the result is NaN, and a "greater than" check on it fails.
    /// </summary>
    private static double Correlation(IEnumerable<float> a, IEnumerable<float> b)
    {
        var x = a.Select(v => (double)v).ToArray();
        var y = b.Select(v => (double)v).ToArray();
        double mx = x.Average(), my = y.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (var i = 0; i < x.Length; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        return sxy / Math.Sqrt(sxx * syy);
    }
}
