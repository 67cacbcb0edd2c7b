/*
 * Loads each AR item from its Android bundle in the shared content and checks what a player of it
 * relies on. One loader returns the parsed GLB together with the animator JSON, if there is one.
 * The tests then cover the root's name, the language plane's material slots, the match between
 * controller states and model clips, and the poses that clips reach, which are sampled through the
 * pose helper as world matrices.
 */
using System.Globalization;
using System.Text.Json;
using Mobrel.ContentKit.Items;
using Mobrel.ContentKit.Tests.Support;
using SharpGLTF.Schema2;

namespace Mobrel.ContentKit.Tests.Models;

/// <summary>The AR items as the content runtime will see them: names, language planes, numbered states.</summary>
public sealed class ArItemModelTests
{
    /// <summary>Key, number of clips, and whether the bundle carries an animator.</summary>
    public static TheoryData<string, int, bool> Items => new()
    {
        { "butterflylifecycle8", 5, true },
        { "plantgrowth4", 4, true },
        { "spinningplanet", 2, true },
        { "redapple", 0, false },
        { "caterpillar", 4, true },
    };

    public static TheoryData<string> Keys => new() { "butterflylifecycle8", "plantgrowth4", "spinningplanet", "redapple", "caterpillar" };

    /// <summary>
    /// The controller is null when the bundle has no animator file; tests that read its Value must
    /// therefore use only keys of animated items.
    /// </summary>
    private static (ModelRoot Model, JsonElement? Controller) Load(string key)
    {
        var bundle = new TestBundle(SharedContent.File($"bundles/{key}-Android"));
        var asset = bundle.Assets[0];
        var model = ModelRoot.ParseGLB(bundle.File(asset, "model"));
        var animator = bundle.OptionalFile(asset, "animator");
        return (model, animator is null ? null : JsonDocument.Parse(animator).RootElement);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Model_has_one_root_named_like_the_key(string key)
    {
        var (model, _) = Load(key);
        var root = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal(key, root.Name);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Language_plane_is_one_mesh_with_a_slot_per_language_over_the_same_quad(string key)
    {
        var (model, _) = Load(key);
        // The plane is found by a case-sensitive part of its name, so a second node with "Plane"
        // in its name would fail the Single below.
        var planes = model.LogicalNodes.Where(n => n.Name.Contains("Plane", StringComparison.Ordinal)).ToList();
        var plane = Assert.Single(planes);
        var primitives = plane.Mesh.Primitives;
        Assert.Equal(Languages.Codes.Count, primitives.Count);
        for (var i = 0; i < primitives.Count; i++)
        {
            // Lowercased because the codes are searched as plain substrings; slot i must carry the
            // code at position i of the language list.
            var name = primitives[i].Material.Name.ToLowerInvariant();
            Assert.Contains(Languages.Codes[i], name);
            // No slot answers to another language's code, or the switch would keep the wrong sign.
            foreach (var other in Languages.Codes.Where(c => c != Languages.Codes[i]))
                Assert.DoesNotContain(other, name);
            // Sharing the accessors themselves, not just equal numbers, shows that the slots
            // differ in material only.
            Assert.Same(primitives[0].GetVertexAccessor("POSITION"), primitives[i].GetVertexAccessor("POSITION"));
            Assert.Same(primitives[0].IndexAccessor, primitives[i].IndexAccessor);
        }
        // Byte arrays compare by reference, so Distinct needs them as Base64 text to find two
        // languages with the same picture.
        var pictures = primitives.Select(p => p.Material.FindChannel("BaseColor")!.Value.Texture.PrimaryImage.Content.Content.ToArray()).ToList();
        Assert.Equal(pictures.Count, pictures.Select(Convert.ToBase64String).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Controller_states_are_numbered_and_play_the_model_s_clips(string key, int clips, bool hasAnimator)
    {
        var (model, controller) = Load(key);
        // Clips are counted for items without an animator as well, so a still item must have none.
        Assert.Equal(clips, model.LogicalAnimations.Count);
        Assert.Equal(hasAnimator, controller is not null);
        if (controller is not { } c)
            return;
        var layer = c.GetProperty("layers")[0];
        Assert.Equal("0", layer.GetProperty("defaultState").GetString());
        var states = layer.GetProperty("states").EnumerateArray().ToList();
        // Distinct because two states may share a clip, as they must when there is only one.
        var named = states.Select(s => s.GetProperty("clip").GetString()!).Distinct().ToList();
        Assert.Equal(clips, named.Count);
        // Both sides are sorted, so the model may store its clips in another order than the states
        // use.
        Assert.Equal(model.LogicalAnimations.Select(a => a.Name).Order(), named.Order());
        // States "0".."N"; with two or more clips N is clips − 1 and state i plays the i-th clip.
        var expectedStates = clips >= 2 ? clips : 2;
        Assert.Equal(Enumerable.Range(0, expectedStates).Select(i => i.ToString(CultureInfo.InvariantCulture)), states.Select(s => s.GetProperty("name").GetString()));
        // Comparing the list with its own distinct version shows that no clip is played by two
        // states.
        if (clips >= 2)
            Assert.Equal(named, states.Select(s => s.GetProperty("clip").GetString()));
    }

    [Theory]
    [InlineData("butterflylifecycle8")]
    [InlineData("plantgrowth4")]
    public void Every_step_ends_in_a_pose_of_its_own(string key)
    {
        var (model, controller) = Load(key);
        // A step rests at its clip's end; a looping step never rests, so it is seen part-way through its loop.
        var poses = controller!.Value.GetProperty("layers")[0].GetProperty("states").EnumerateArray().Select(s =>
        {
            // Single ties each state to exactly one clip by name; a missing or doubled name
            // throws.
            var clip = model.LogicalAnimations.Single(a => a.Name == s.GetProperty("clip").GetString());
            return Poses.MeshNodes(model, clip, s.GetProperty("loop").GetBoolean() ? clip.Duration * 0.4f : clip.Duration);
        }).ToList();
        // Every pair is compared, not just neighbours, so a later step cannot fall back to an
        // earlier pose. Matrices pair up by position because the helper returns them in node
        // order. The diagonal terms also react to turning: a quarter turn about Z takes both from
        // 1 to 0 at unit scale, a change of 2.
        for (var i = 0; i < poses.Count; i++)
        {
            for (var j = i + 1; j < poses.Count; j++)
            {
                // Some part moved by a centimetre or changed size by a fifth between the two end poses.
                var differs = poses[i].Zip(poses[j]).Any(p =>
                    (p.First.Translation - p.Second.Translation).Length() > 0.01f ||
                    MathF.Abs(p.First.M11 - p.Second.M11) + MathF.Abs(p.First.M22 - p.Second.M22) > 0.2f);
                Assert.True(differs, $"{key}: steps {i} and {j} end in the same pose");
            }
        }
    }

    [Fact]
    public void Butterfly_steps_show_egg_caterpillar_chrysalis_then_the_butterfly()
    {
        var (model, _) = Load("butterflylifecycle8");
        string[] stages = ["Egg", "Caterpillar", "Chrysalis", "Butterfly"];
        // Runs parallel to the clip names, one entry per clip. The butterfly stands twice because
        // it stays in view for the last two, so a clip added there needs an entry here.
        string[] expected = ["Egg", "Caterpillar", "Chrysalis", "Butterfly", "Butterfly"];
        for (var i = 0; i < ButterflyLifeCycle.ClipNames.Count; i++)
        {
            var clip = model.LogicalAnimations.Single(a => a.Name == ButterflyLifeCycle.ClipNames[i]);
            // A stage counts as shown when its world scale at the clip's end is above one half, so
            // stages are hidden by shrinking. The comparison with a one-item list also fails if
            // two show at once.
            var visible = stages.Where(s => Poses.Scale(model, s, clip, clip.Duration) > 0.5f).ToList();
            Assert.Equal([expected[i]], visible);
        }
        // In flight the butterfly leaves its perch and climbs well above it.
        var flying = model.LogicalAnimations.Single(a => a.Name == "flying");
        // Time 0 is the perch. The height is sampled at 0.4 of the clip, as the end of a loop
        // would bring it back to the start.
        var perch = Poses.Position(model, "Butterfly", flying, 0);
        Assert.True(Poses.Position(model, "Butterfly", flying, flying.Duration * 0.4f).Y > perch.Y + 0.1f);
    }

    [Fact]
    public void Looping_clips_start_and_end_in_the_same_pose()
    {
        // Only items with a controller can stand here, since its Value is read without a check.
        foreach (var key in new[] { "butterflylifecycle8", "plantgrowth4", "spinningplanet" })
        {
            var (model, controller) = Load(key);
            var looping = controller!.Value.GetProperty("layers")[0].GetProperty("states").EnumerateArray()
                .Where(s => s.GetProperty("loop").GetBoolean()).Select(s => s.GetProperty("clip").GetString()).Distinct();
            foreach (var name in looping)
            {
                // Start and end are sampled from the same clip, and each mesh node's world
                // position may differ by less than a thousandth of a unit, which leaves room for
                // float rounding.
                var clip = model.LogicalAnimations.Single(a => a.Name == name);
                var start = Poses.MeshNodes(model, clip, 0);
                var end = Poses.MeshNodes(model, clip, clip.Duration);
                Assert.All(start.Zip(end), p => Assert.True((p.First.Translation - p.Second.Translation).Length() < 1e-3f, $"{key}/{name}"));
            }
        }
    }
}
