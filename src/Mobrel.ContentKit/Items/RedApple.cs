/*
 * Builds a still model in one pass: plate, apple and language sign go into one node tree, which is
 * exported without clips. The shine, stem and leaf hang below the apple node, so moving or scaling
 * the apple carries them along.
 */
using System.Numerics;
using Mobrel.ContentKit.Gltf;
using SkiaSharp;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Items;

/// <summary>A shiny red apple on a plate; it has no animator at all.</summary>
public sealed class RedApple : ArItem
{
    public override string Key => "redapple";

    /// <summary>
    /// Needs exactly one entry per code in Languages.Codes, or LabelPlane.Add throws.
    /// </summary>
    public override IReadOnlyList<LabelText> Labels { get; } =
        [new("en", "Apple"), new("fr", "Pomme"), new("es", "Manzana"), new("ar", "تفاحة")];

    public override SKColor SignColour => Colour.Sk(0xD62828);

    public override ArModel Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(Key);
        var plate = b.Solid("plate", Colour.Hex(0xE3F2FD));
        var plateRim = b.Solid("plate_rim", Colour.Hex(0x64B5F6));
        b.Part(root, "Plate", Shapes.Cylinder(0.12f, 0.01f, 40), plate);
        // Raised 0.0005 above the plate's top at 0.01, so the two surfaces do not share a plane
        // and flicker.
        b.Part(root, "PlateRim", Shapes.Ring(0.11f, 0.125f, 48), plateRim, new Vector3(0, 0.0105f, 0));

        var red = b.Solid("apple_red", Colour.Hex(0xE63946));
        var shine = b.Solid("apple_shine", Colour.Hex(0xFFB3B8));
        var stemColour = b.Solid("apple_stem", Colour.Hex(0x6D4C41));
        var leafColour = b.Solid("apple_leaf", Colour.Hex(0x43A047));
        // The half height is 0.085 * 0.92 = 0.0782, so a centre at 0.088 rests the apple on the
        // plate.
        var apple = b.Part(root, "Apple", Shapes.Sphere(0.085f, 40, 28), red, new Vector3(0, 0.088f, 0), null, new Vector3(1.05f, 0.92f, 1.05f));
        apple.WithCollider(NodeExtras.BoxCollider);
        b.Part(apple, "Shine", Shapes.Sphere(0.016f, 14, 10), shine, new Vector3(-0.045f, 0.05f, 0.055f), null, new Vector3(1, 1.4f, 0.5f));
        var stem = b.Part(apple, "AppleStem", Shapes.Cylinder(0.006f, 0.045f, 10), stemColour, new Vector3(0, 0.07f, 0), Euler(0, 0, -12));
        b.Part(stem, "AppleLeaf", Shapes.Sphere(1f, 16, 10), leafColour, new Vector3(0.025f, 0.03f, 0), Euler(0, 0, 28), new Vector3(0.03f, 0.005f, 0.016f));

        var labels = LabelPlane.Add(b, root, Labels, SignColour, new Vector3(0, 0.01f, 0.16f));
        // The null controller marks the model as not animated.
        return new ArModel(b.ToGlb(), null, labels);
    }
}
