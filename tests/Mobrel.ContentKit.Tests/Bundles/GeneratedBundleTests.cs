/*
 * Checks the generated bundles as archives: their entries, manifest, limits and animator JSON,
 * read through TestBundle without starting the engine. Bundles is the one list of paths and
 * expected first assets that drives the theories, and BundlePaths derives its rows from it. A
 * separate fact compares that list with what the generator produced, so a new bundle cannot go
 * untested unnoticed. The last fact pins the naming scheme that those paths follow.
 */
using System.Text.Json;
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Generation;
using Mobrel.ContentKit.Tests.Support;
using Mobrel.Engine.Content;

namespace Mobrel.ContentKit.Tests.Bundles;

/// <summary>Every generated bundle is a bundle the reader accepts, and its first asset is the model it is named for.</summary>
public sealed class GeneratedBundleTests
{
    /// <summary>
    /// Each row pairs a path in the generated content with the name its first asset must have. Add
    /// a row here whenever a bundle is added under bundles/ or coloring/, or the coverage test
    /// below fails.
    /// </summary>
    public static TheoryData<string, string> Bundles => new()
    {
        { "bundles/butterflylifecycle8-Android", "butterflylifecycle8" },
        { "bundles/plantgrowth4-Android", "plantgrowth4" },
        { "bundles/spinningplanet-Android", "spinningplanet" },
        { "bundles/redapple-Android", "redapple" },
        { "bundles/caterpillar-Android", "caterpillar" },
        { "bundles/frog-Android", "frog" },
        { "coloring/fishpage-Android", "fishpage" },
        { "coloring/housepage-Android", "housepage" },
    };

    [Fact]
    public void The_theory_covers_every_generated_bundle()
    {
        // Both sides are sorted before comparing, so row order is free, but a path missing from
        // either side or listed twice fails.
        var generated = SharedContent.Value.Files.Keys.Where(k => k.StartsWith("bundles/", StringComparison.Ordinal) || k.StartsWith("coloring/", StringComparison.Ordinal)).Order().ToList();
        var listed = Bundles.Select(row => (string)row[0]).Order().ToList();
        Assert.Equal(listed, generated);
    }

    [Theory]
    [MemberData(nameof(Bundles))]
    public void Bundle_is_a_zip_with_a_version_1_manifest_first_and_every_named_file(string path, string firstAsset)
    {
        var bytes = SharedContent.File(path);
        var bundle = new TestBundle(bytes);

        // Position matters, not just presence: the manifest has to be the first entry in the
        // archive.
        Assert.Equal("bundle.json", bundle.EntryNames[0]);
        Assert.Equal("mobrel-bundle", bundle.Manifest.GetProperty("format").GetString());
        Assert.Equal(1, bundle.Manifest.GetProperty("version").GetInt32());
        Assert.Equal("Android", bundle.Manifest.GetProperty("platform").GetString());
        Assert.True(bundle.Entries["bundle.json"].Length <= BundleLimits.MaxManifestBytes);
        Assert.True(bundle.EntryNames.Count <= BundleLimits.MaxEntries);
        // Lengths are widened to long because a sum of int values throws on overflow instead of
        // giving a total to compare with the limit.
        Assert.True(bundle.Entries.Values.Sum(e => (long)e.Length) <= BundleLimits.MaxUnpackedBytes);
        Assert.All(bundle.EntryNames, name => Assert.True(BundleEntryName.IsValid(name), name));
        // Only the clock reading is compared, without the offset, so the result does not hinge on
        // the time zone of the machine reading the zip.
        Assert.All(bundle.EntryTimes, time => Assert.Equal(DeterministicZip.EntryTime.DateTime, time.DateTime));

        var assets = bundle.Assets;
        Assert.NotEmpty(assets);
        Assert.Equal(firstAsset, assets[0].GetProperty("name").GetString());
        Assert.Equal("model", assets[0].GetProperty("kind").GetString());
        // Dropping duplicates must leave the count unchanged, so no two assets in a bundle may
        // share a name.
        Assert.Equal(assets.Count, assets.Select(a => a.GetProperty("name").GetString()).Distinct().Count());
        foreach (var asset in assets)
        {
            foreach (var file in asset.GetProperty("files").EnumerateObject())
                Assert.True(bundle.Entries.ContainsKey(file.Value.GetString()!), $"{path}: {file.Value} is named but missing");
            // A binary glTF file opens with these four ASCII bytes, so a text .gltf stored as the
            // model would fail here.
            if (asset.GetProperty("kind").GetString() == "model")
                Assert.Equal("glTF"u8.ToArray(), bundle.File(asset, "model")[..4]);
        }
        // Nothing in the archive that the manifest does not name.
        var named = assets.SelectMany(a => a.GetProperty("files").EnumerateObject().Select(f => f.Value.GetString()!)).Append("bundle.json");
        // The manifest does not list itself, so it is appended to the named files. Duplicates are
        // kept on both sides, so a file named by two assets would fail even though it exists in
        // the archive.
        Assert.Equal(named.Order(), bundle.EntryNames.Order());
    }

    /// <summary>
    /// Projects the first column of Bundles, for theories that need the path but not the expected
    /// asset name.
    /// </summary>
    public static TheoryData<string> BundlePaths()
    {
        var data = new TheoryData<string>();
        foreach (var row in Bundles)
            data.Add((string)row[0]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BundlePaths))]
    public void Animator_controllers_name_only_clips_and_states_that_exist(string path)
    {
        var bundle = new TestBundle(SharedContent.File(path));
        foreach (var asset in bundle.Assets.Where(a => a.GetProperty("kind").GetString() == "model"))
        {
            // The animator file is optional: a model without one is skipped, not failed.
            var animator = bundle.OptionalFile(asset, "animator");
            if (animator is null)
                continue;
            var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(bundle.File(asset, "model"));
            // Clip names come from the model's own glTF data, so the controller is checked against
            // what can really be played.
            var clips = model.LogicalAnimations.Select(a => a.Name).ToHashSet();
            var controller = JsonDocument.Parse(animator).RootElement;
            // Only the first layer is examined; states and transitions in further layers would
            // pass unchecked.
            var layer = controller.GetProperty("layers")[0];
            var states = layer.GetProperty("states").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
            Assert.Contains(layer.GetProperty("defaultState").GetString()!, states);
            foreach (var state in layer.GetProperty("states").EnumerateArray())
            {
                // A state whose clip is not a string, such as a JSON null, is allowed and plays
                // nothing that needs looking up.
                if (state.GetProperty("clip").ValueKind == JsonValueKind.String)
                    Assert.Contains(state.GetProperty("clip").GetString()!, clips);
            }
            var triggers = controller.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToHashSet();
            foreach (var t in layer.GetProperty("transitions").EnumerateArray())
            {
                var from = t.GetProperty("from").GetString()!;
                // "any" is accepted as a source although it is not in the state list; the target
                // gets no such exception and must be a real state.
                Assert.True(from == "any" || states.Contains(from), from);
                Assert.Contains(t.GetProperty("to").GetString()!, states);
                // A transition needs something to set it off: either a trigger declared among the
                // parameters or, when the trigger property is absent, hasExitTime set to true.
                if (t.TryGetProperty("trigger", out var trigger))
                    Assert.Contains(trigger.GetString()!, triggers);
                else
                    Assert.True(t.GetProperty("hasExitTime").GetBoolean());
            }
        }
    }

    /// <summary>
    /// Literal paths are used so that a change to the layout helpers shows up here instead of
    /// silently moving the bundles.
    /// </summary>
    [Fact]
    public void Content_bundles_are_named_key_dash_Android_and_colouring_bundles_page_dash_Android()
    {
        Assert.Equal("bundles/redapple-Android", ContentLayout.ContentBundle("redapple"));
        Assert.Equal("coloring/fishpage-Android", ContentLayout.ColoringBundle("fishpage"));
    }
}
