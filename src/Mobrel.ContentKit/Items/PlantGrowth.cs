/*
 * Builds a potted plant in code and animates it by scaling parts in and out. Build creates all the
 * parts at once, with the seed visible and the rest at the Hidden scale, collects the moving ones
 * in a Parts record and passes it to one clip method per step. Each clip keys the same nodes and
 * takes up the pose the previous clip ended in, so an end key and the next clip's first key must
 * be changed together. The export runs after the clips are filled.
 */
using System.Numerics;
using Mobrel.ContentKit.Animation;
using Mobrel.ContentKit.Gltf;
using SharpGLTF.Schema2;
using SkiaSharp;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Items;

/// <summary>
/// A plant growing in a pot in four numbered steps: "0" a seed in the soil, "1" a sprout, "2" a tall stem with
/// leaves, "3" a flower opening.
/// </summary>
public sealed class PlantGrowth : ArItem
{
    /// <summary>
    /// Order gives the step number, and the names must match those Build passes when it creates the
    /// clips.
    /// </summary>
    public static readonly IReadOnlyList<string> ClipNames = ["seed", "sprout", "leaves", "flower"];

    /// <summary>
    /// Growing parts are rooted here, slightly below the visible soil surface at 0.095 + 0.012 =
    /// 0.107, so no gap shows at their foot.
    /// </summary>
    private const float SoilTop = 0.105f;
    private const float StemHeight = 0.2f;

    public override string Key => "plantgrowth4";

    public override IReadOnlyList<LabelText> Labels { get; } =
        [new("en", "Plant"), new("fr", "Plante"), new("es", "Planta"), new("ar", "نبتة")];

    public override SKColor SignColour => Colour.Sk(0x2E9E44);

    public override ArModel Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(Key);

        var clay = b.Solid("pot_clay", Colour.Hex(0xE2725B));
        var rim = b.Solid("pot_rim", Colour.Hex(0xF4A384));
        var soil = b.Solid("soil", Colour.Hex(0x5D4037));
        var pot = b.Part(root, "Pot", Shapes.Frustum(0.065f, 0.085f, 0.09f), clay);
        pot.WithCollider(NodeExtras.BoxCollider);
        b.Part(root, "PotRim", Shapes.Cylinder(0.093f, 0.022f), rim, new Vector3(0, 0.085f, 0));
        b.Part(root, "Soil", Shapes.Cylinder(0.083f, 0.012f), soil, new Vector3(0, 0.095f, 0));
        var band = b.Solid("pot_band", Colour.Hex(0xFFF3E0));
        b.Part(root, "PotBand", Shapes.Cylinder(0.0765f, 0.012f, 32), band, new Vector3(0, 0.04f, 0));

        var seedColour = b.Solid("seed", Colour.Hex(0xA1662F));
        // Half buried: the centre is at 0.111 and the half height is 0.0126, so the seed spans
        // about 0.098 to 0.124 across the soil surface. The scale must equal SeedScale, which the
        // clips start from.
        var seed = b.Part(root, "Seed", Shapes.Sphere(0.018f, 16, 12), seedColour, new Vector3(0, SoilTop + 0.006f, 0), null, new Vector3(1, 0.7f, 1.35f));

        var sproutGreen = b.Solid("sprout", Colour.Hex(0x9CCC65));
        var sprout = Child(root, "Sprout", new Vector3(0, SoilTop, 0), null, new Vector3(Hidden));
        b.Part(sprout, "SproutStem", Shapes.Cylinder(0.005f, 0.06f, 10), sproutGreen);
        foreach (var side in new[] { 1f, -1f })
            b.Part(sprout, side > 0 ? "SproutLeafLeft" : "SproutLeafRight", Shapes.Sphere(1f, 14, 10), sproutGreen, new Vector3(0.018f * side, 0.062f, 0), Euler(0, 0, 30 * side), new Vector3(0.02f, 0.005f, 0.012f));

        var stemGreen = b.Solid("stem", Colour.Hex(0x43A047));
        var leafGreen = b.Solid("plant_leaf", Colour.Hex(0x66BB6A));
        // The pivot is at the foot of the stem, so scaling Y makes it grow upwards out of the
        // soil.
        var stem = Child(root, "Stem", new Vector3(0, SoilTop, 0), null, new Vector3(Hidden));
        b.Part(stem, "StemTube", Shapes.Cylinder(0.007f, StemHeight, 12), stemGreen);
        var leaves = new List<Node>();
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            // Leaves hang on the stem and so ride up as it stretches. Their heights run from 0.05
            // to 0.155, below the stem's 0.2, and each is turned 35 degrees further than the last.
            var leafPivot = Child(stem, $"Leaf{i + 1}", new Vector3(0, 0.05f + i * 0.035f, 0), Euler(0, i * 35, 0), new Vector3(Hidden));
            b.Part(leafPivot, "Blade", Shapes.Sphere(1f, 16, 10), leafGreen, new Vector3(0.032f * side, 0.01f, 0), Euler(0, 0, 25 * side), new Vector3(0.034f, 0.006f, 0.017f));
            leaves.Add(leafPivot);
        }

        var petalPink = b.Solid("petal", Colour.Hex(0xFF4F8B));
        var centreYellow = b.Solid("flower_centre", Colour.Hex(0xFFD23F));
        // The flower looks forward (+Z), tipped up a little towards a child looking down at it.
        var flower = Child(root, "Flower", new Vector3(0, SoilTop + StemHeight, 0), Euler(-20, 0, 0), new Vector3(Hidden));
        flower.WithCollider(NodeExtras.BoxCollider);
        b.Part(flower, "FlowerCentre", Shapes.Sphere(0.022f, 18, 12), centreYellow, Vector3.Zero, null, new Vector3(1, 1, 0.55f));
        for (var i = 0; i < 8; i++)
        {
            // Euler takes degrees while Cos and Sin take radians, hence both values. Petal 3 has a
            // = 90: it sits at (0, 0.038) with its long axis turned to point straight outwards.
            var a = i * 45f;
            var r = a * MathF.PI / 180;
            b.Part(flower, $"Petal{i + 1}", Shapes.Sphere(1f, 16, 10), petalPink, new Vector3(0.038f * MathF.Cos(r), 0.038f * MathF.Sin(r), -0.004f), Euler(0, 0, a), new Vector3(0.026f, 0.014f, 0.005f));
        }
        var labels = LabelPlane.Add(b, root, Labels, SignColour, new Vector3(0, 0, 0.15f));

        var parts = new Parts(seed, sprout, stem, leaves, flower);
        SeedClip(b.Clip("seed"), parts);
        SproutClip(b.Clip("sprout"), parts);
        LeavesClip(b.Clip("leaves"), parts);
        FlowerClip(b.Clip("flower"), parts);

        // Only the seed clip ends in the pose it starts from, so only step 0 is marked.
        var controller = AnimatorController.NumberedSteps(Key, ClipNames, i => i == 0);
        return new ArModel(b.ToGlb(), controller, labels);
    }

    private sealed record Parts(Node Seed, Node Sprout, Node Stem, IReadOnlyList<Node> Leaves, Node Flower);

    /// <summary>
    /// Clip keys replace a node's scale and rotation instead of adding to them. The seed and flower
    /// must therefore be keyed with their built shape and tilt; plain 1 or identity would make the
    /// seed round and stand the flower upright.
    /// </summary>
    private static readonly Vector3 SeedScale = new(1, 0.7f, 1.35f);
    private static readonly Quaternion FlowerTilt = Euler(-20, 0, 0);

    /// <summary>
    /// Sizes every leaf, asking for the keys by leaf index so that a clip can stagger them or
    /// ignore the index.
    /// </summary>
    private static void Leaves(Clip clip, Parts p, Func<int, (float, float)[]> keys)
    {
        for (var i = 0; i < p.Leaves.Count; i++)
            clip.Size(p.Leaves[i], keys(i));
    }

    private static void SeedClip(Clip clip, Parts p)
    {
        const float d = 2f;
        clip.Scale(p.Seed, (0, SeedScale), (1, SeedScale * 1.08f), (d, SeedScale));
        clip.Turn(p.Seed, (0, Quaternion.Identity), (0.5f, Euler(0, 0, 8)), (1.5f, Euler(0, 0, -8)), (d, Quaternion.Identity));
        clip.Size(p.Sprout, (0, Hidden), (d, Hidden));
        clip.Size(p.Stem, (0, Hidden), (d, Hidden));
        Leaves(clip, p, _ => [(0, Hidden), (d, Hidden)]);
        clip.Size(p.Flower, (0, Hidden), (d, Hidden));
        clip.Turn(p.Flower, (0, FlowerTilt), (d, FlowerTilt));
    }

    /// <summary>
    /// The seed swells and is gone by 0.8. The sprout first spreads to full width while still flat,
    /// then rises in Y only, overshooting to 1.15 before it settles.
    /// </summary>
    private static void SproutClip(Clip clip, Parts p)
    {
        const float d = 2.5f;
        clip.Scale(p.Seed, (0, SeedScale), (0.4f, SeedScale * 1.2f), (0.8f, new Vector3(Hidden)), (d, new Vector3(Hidden)));
        clip.Turn(p.Seed, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Scale(p.Sprout, (0, new Vector3(Hidden)), (0.5f, new Vector3(1, Hidden, 1)), (1.8f, new Vector3(1, 1.15f, 1)), (d, Vector3.One));
        clip.Size(p.Stem, (0, Hidden), (d, Hidden));
        Leaves(clip, p, _ => [(0, Hidden), (d, Hidden)]);
        clip.Size(p.Flower, (0, Hidden), (d, Hidden));
        clip.Turn(p.Flower, (0, FlowerTilt), (d, FlowerTilt));
    }

    private static void LeavesClip(Clip clip, Parts p)
    {
        const float d = 3f;
        clip.Scale(p.Seed, (0, new Vector3(Hidden)), (d, new Vector3(Hidden)));
        clip.Turn(p.Seed, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Scale(p.Sprout, (0, Vector3.One), (0.5f, new Vector3(1, 1.2f, 1)), (0.9f, new Vector3(Hidden)), (d, new Vector3(Hidden)));
        clip.Scale(p.Stem, (0, new Vector3(Hidden)), (0.4f, new Vector3(1, 0.25f, 1)), (2f, Vector3.One), (d, Vector3.One));
        // Each leaf starts 0.35 after the one below it. The last, i = 3, runs from 1.95 to 2.85,
        // just inside the clip's 3; a fifth would settle at 3.2, after the closing key.
        Leaves(clip, p, i => [(0, Hidden), (0.9f + i * 0.35f, Hidden), (1.5f + i * 0.35f, 1.15f), (1.8f + i * 0.35f, 1f), (d, 1f)]);
        clip.Size(p.Flower, (0, Hidden), (d, Hidden));
        clip.Turn(p.Flower, (0, FlowerTilt), (d, FlowerTilt));
    }

    /// <summary>
    /// The stem and leaves are held at full size while the flower pops open to 1.25, settles at 1.8
    /// and then sways 12 degrees to each side around its tilt.
    /// </summary>
    private static void FlowerClip(Clip clip, Parts p)
    {
        const float d = 3f;
        clip.Scale(p.Seed, (0, new Vector3(Hidden)), (d, new Vector3(Hidden)));
        clip.Turn(p.Seed, (0, Quaternion.Identity), (d, Quaternion.Identity));
        clip.Scale(p.Sprout, (0, new Vector3(Hidden)), (d, new Vector3(Hidden)));
        clip.Scale(p.Stem, (0, Vector3.One), (d, Vector3.One));
        Leaves(clip, p, _ => [(0, 1f), (d, 1f)]);
        clip.Size(p.Flower, (0, Hidden), (0.3f, Hidden), (1.4f, 1.25f), (1.8f, 1f), (d, 1f));
        clip.Turn(p.Flower, (0, FlowerTilt), (1.8f, FlowerTilt), (2.2f, Euler(-20, 0, 12)), (2.6f, Euler(-20, 0, -12)), (d, FlowerTilt));
    }
}
