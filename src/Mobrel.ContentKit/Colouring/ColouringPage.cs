using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Imaging;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Colouring;

/// <summary>
/// A colouring page: the printable picture and the model that stands on it. The model's template is named like
/// the page; its one coloured object, tagged "coloring", is a single mesh with one material whose base colour
/// texture (the "_MainTex" property) starts as the page itself, so the model wears the line art until the child's
/// colours are taken from the camera.
/// </summary>
public abstract class ColouringPage
{
    public const string ColoringTag = "coloring";

    /// <summary>The page's name: its image name, its bundle's name and its template's name.</summary>
    public abstract string Name { get; }

    /// <summary>The hollow-lettered word at the top of the page.</summary>
    public abstract string Title { get; }

    /// <summary>Name of the object tagged "coloring".</summary>
    public abstract string ModelNodeName { get; }

    /// <summary>The drawing's bounds on the page, in pixels: every texture coordinate of the model falls inside.</summary>
    public abstract SKRect DrawingBounds { get; }

    /// <summary>Where a child might put which colour: seeds for the preview's flood fill, showing the mapping.</summary>
    public abstract IReadOnlyList<(SKPoint Seed, SKColor Colour)> ExampleColouring { get; }

    public byte[] PagePng() => PngEncoder.Encode(PageBitmap());

    public SKBitmap PageBitmap() => Pictures.Draw(PageSpace.WidthPx, PageSpace.HeightPx, canvas =>
    {
        PageFrame.Draw(canvas, Title);
        DrawPicture(canvas);
    });

    public (byte[] Glb, AnimatorController? Controller) BuildModel(byte[] pagePng)
    {
        var b = new ModelBuilder();
        var root = b.Root(Name);
        var paint = b.Textured(Name + "_paint", pagePng, Vector4.One, doubleSided: true);
        var controller = BuildModel(b, root, paint);
        return (b.ToGlb(), controller);
    }

    /// <summary>Draws the line art (the frame is drawn already).</summary>
    protected abstract void DrawPicture(SKCanvas canvas);

    /// <summary>Builds the model under <paramref name="root"/>; returns its animator, if it moves.</summary>
    protected abstract AnimatorController? BuildModel(ModelBuilder builder, Node root, Material paint);

    /// <summary>The tagged object: one mesh, one primitive, the page material.</summary>
    protected Node ColoredPart(ModelBuilder builder, Node parent, MeshData mesh, Material paint, Vector3? translation = null)
    {
        var node = builder.Part(parent, ModelNodeName, mesh, paint, translation);
        node.WithTag(ColoringTag).WithCollider(NodeExtras.BoxCollider);
        return node;
    }

    protected static SKPaint InkLine(float width = PageFrame.Line) => Pictures.Stroke(PageFrame.Ink, width);

    /// <summary>Fills white, then outlines: shapes drawn later cover what lies behind them.</summary>
    protected static void Outline(SKCanvas canvas, SKPath path, float width = PageFrame.Line)
    {
        using var white = Pictures.Fill(SKColors.White);
        canvas.DrawPath(path, white);
        using var ink = InkLine(width);
        canvas.DrawPath(path, ink);
    }
}
