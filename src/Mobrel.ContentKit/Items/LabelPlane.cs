using System.Numerics;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Imaging;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Items;

/// <summary>
/// The language plane of an item: a sign named "LabelPlane" whose single mesh has one primitive per language over
/// the same quad, so its one renderer has a material slot per language ("label_en", "label_fr", ...). The content
/// controller keeps the slot whose name contains the requested code.
/// </summary>
public static class LabelPlane
{
    public const string NodeName = "LabelPlane";

    /// <summary>Adds the sign under <paramref name="parent"/> and returns the label pictures by language code.</summary>
    public static IReadOnlyDictionary<string, byte[]> Add(ModelBuilder builder, Node parent, IReadOnlyList<LabelText> labels, SKColor colour, Vector3 position, float width = 0.2f)
    {
        var images = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var slots = new List<Material>();
        foreach (var code in Languages.Codes)
        {
            var label = labels.Single(l => l.Code == code);
            var png = LabelPainter.Paint(label.Text, colour);
            images[code] = png;
            slots.Add(builder.Textured(Languages.MaterialName(code), png, doubleSided: true, unlit: true));
        }
        var height = width * LabelPainter.Height / LabelPainter.Width;
        // Leaning back a little, like a sign standing in front of the model, read by a child looking down at it.
        var sign = ModelBuilder.Child(parent, NodeName, position + new Vector3(0, height / 2 + 0.012f, 0), ModelBuilder.Euler(-15, 0, 0));
        sign.Mesh = builder.CreateSharedMesh(NodeName, Shapes.Quad(width, height), slots);
        var stand = builder.Solid("label_stand", Colour.Hex(0x5D4037));
        builder.Part(parent, "LabelStand", Shapes.Box(new Vector3(width * 0.6f, 0.012f, 0.02f)), stand, position + new Vector3(0, 0.006f, -0.004f));
        return images;
    }
}
