/*
 * Builds the pond as one binary glTF: a water slab on a wider shore, a pad under each row node,
 * and a flag at the far end. Build registers the materials first, hangs parts under the root or
 * under their row node so that offsets stay local, and serialises last. The row constants set the
 * pond's length here, the travel of a hop in FrogModel and the figures in the generator's
 * manifest, so a change to them reaches all three.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Gltf;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Frog;

/// <summary>
/// The frog's pond: lily pads in a straight line along +Z, one per row. Each row is an empty object "Row0",
/// "Row1", ... at the top of its pad: the frog stands exactly on a row's position.
/// </summary>
public static class FrogBoard
{
    public const string AssetName = "frogboard";
    public const int RowCount = 6;
    /// <summary>
    /// Wider than a pad (2 × 0.062 = 0.124), which leaves 0.026 of water between neighbours.
    /// </summary>
    public const float RowSpacing = 0.15f;

    public static string RowName(int row) => "Row" + row.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static byte[] Build()
    {
        var b = new ModelBuilder();
        var root = b.Root(AssetName)
            .WithExtra("rowCount", JsonValue.Create(RowCount))
            .WithExtra("rowSpacing", JsonValue.Create(RowSpacing));
        var water = b.Solid("pond_water", Colour.Hex(0x4FC3F7));
        var shore = b.Solid("pond_shore", Colour.Hex(0xA5D6A7));
        var pad = b.Solid("lily_pad", Colour.Hex(0x66BB6A));
        var padRim = b.Solid("lily_pad_rim", Colour.Hex(0x388E3C));
        var blossom = b.Solid("lily_flower", Colour.Hex(0xF48FB1));
        var blossomHeart = b.Solid("lily_flower_heart", Colour.Hex(0xFFEB3B));
        var flagPole = b.Solid("flag_pole", Colour.Hex(0x795548));
        var flag = b.Solid("flag", Colour.Hex(0xFFC107), doubleSided: true);

        // Six rows have five gaps, so this is 5 × 0.15 = 0.75. The boxes are centred at half of it
        // and the water is 1.05 long, so it runs from z = −0.15 to 0.9.
        var length = (RowCount - 1) * RowSpacing;
        var pond = b.Part(root, "Water", Shapes.Box(new Vector3(0.42f, 0.01f, length + 0.3f)), water, new Vector3(0, -0.011f, length / 2));
        pond.WithCollider(NodeExtras.BoxCollider);
        b.Part(root, "Shore", Shapes.Box(new Vector3(0.5f, 0.008f, length + 0.38f)), shore, new Vector3(0, -0.018f, length / 2));

        for (var i = 0; i < RowCount; i++)
        {
            var row = Child(root, RowName(i), new Vector3(0, 0, i * RowSpacing));
            var turn = Euler(0, i * 67f, 0);
            // Lowered by its own thickness, 0.006, so that the row's origin lies on the upper
            // surface.
            b.Part(row, "LilyPad", Shapes.Cylinder(0.062f, 0.006f, 32), pad, new Vector3(0, -0.006f, 0), turn)
                .WithCollider(NodeExtras.BoxCollider);
            b.Part(row, "LilyPadRim", Shapes.Ring(0.056f, 0.062f, 32), padRim, new Vector3(0, 0.0005f, 0), turn);
            if (i % 2 == 1)
            {
                // Only odd rows reach this, so the remainder is 1 or 3: rows 1 and 5 get their
                // flower on +X, row 3 on −X.
                var side = i % 4 == 1 ? 1f : -1f;
                var flower = Child(row, "LilyFlower", new Vector3(0.1f * side, -0.004f, 0.02f));
                for (var p = 0; p < 6; p++)
                {
                    var a = p * 60f;
                    // The yaw is −a because a positive turn about Y swings +X towards −Z, while
                    // the petals are laid out from +X towards +Z. The negative angle keeps each
                    // petal's long axis pointing away from the heart.
                    b.Part(flower, $"Petal{p + 1}", Shapes.Sphere(1f, 10, 8), blossom, new Vector3(0.012f * MathF.Cos(a * MathF.PI / 180), 0.008f, 0.012f * MathF.Sin(a * MathF.PI / 180)), Euler(0, -a, 30), new Vector3(0.014f, 0.006f, 0.008f));
                }
                b.Part(flower, "Heart", Shapes.Sphere(0.007f, 10, 8), blossomHeart, new Vector3(0, 0.01f, 0));
            }
        }

        // A flag on the last pad's edge: the goal the child hops towards.
        var goal = Child(root, "Goal", new Vector3(0.05f, 0, length + 0.02f));
        b.Part(goal, "FlagPole", Shapes.Cylinder(0.003f, 0.12f, 8), flagPole);
        b.Part(goal, "Flag", Shapes.Quad(0.05f, 0.032f), flag, new Vector3(0.025f, 0.1f, 0), Euler(0, 0, 0));
        return b.ToGlb();
    }
}
