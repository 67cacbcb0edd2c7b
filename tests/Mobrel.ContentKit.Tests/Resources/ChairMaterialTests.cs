/*
 * Reads the generated materials.json and checks the names, the colour ranges and the tie between
 * each solid material and its "Transparent" partner. The partner must keep the red, green and blue
 * of the solid form and have a lower alpha.
 */
using System.Text.Json;
using Mobrel.ContentKit.Tests.Support;

namespace Mobrel.ContentKit.Tests.Resources;

public sealed class ChairMaterialTests
{
    [Fact]
    public void The_six_placement_materials_are_listed_with_colour_and_see_through_flag()
    {
        // ToDictionary throws on a repeated name, so the names are proved unique as well.
        var materials = JsonDocument.Parse(SharedContent.File("materials.json")).RootElement.GetProperty("materials").EnumerateArray()
            .ToDictionary(m => m.GetProperty("name").GetString()!);
        Assert.Equal(["ChairBody", "ChairBodyTransparent", "ChairFrame", "ChairFrameTransparent", "ChairShadow", "ChairShadowTransparent"], materials.Keys.Order());
        foreach (var (name, m) in materials)
        {
            var colour = m.GetProperty("color").EnumerateArray().Select(c => c.GetDouble()).ToList();
            Assert.Equal(4, colour.Count);
            Assert.All(colour, c => Assert.InRange(c, 0, 1));
            var transparent = m.GetProperty("transparent").GetBoolean();
            // The flag and the alpha must agree in both directions: alpha 1 goes with false,
            // anything lower with true.
            Assert.Equal(transparent, colour[3] < 1);
            if (name.EndsWith("Transparent", StringComparison.Ordinal))
            {
                Assert.True(transparent, name);
                // Cutting the suffix turns "ChairFrameTransparent" into "ChairFrame", the key of
                // its solid form.
                var solid = materials[name[..^"Transparent".Length]].GetProperty("color").EnumerateArray().Select(c => c.GetDouble()).ToList();
                Assert.Equal(solid[..3], colour[..3]);
                Assert.True(colour[3] < solid[3], "the preview form is more see-through than the solid one");
            }
        }
        // Body and frame must be fully opaque. ChairShadow is not held to this, so it may have an
        // alpha below 1 as long as its partner's is lower still.
        Assert.False(materials["ChairBody"].GetProperty("transparent").GetBoolean());
        Assert.False(materials["ChairFrame"].GetProperty("transparent").GetBoolean());
    }
}
