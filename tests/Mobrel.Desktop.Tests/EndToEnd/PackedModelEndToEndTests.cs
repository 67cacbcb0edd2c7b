/*
 * Packs the same authored model twice into one content folder, from a .gltf and from a GLB, checks
 * that the catalogue lists both, then plays the GLB one in a headless run of the app. The folder
 * links the stages: Pack writes it, Catalogue.Build reads it and the run receives it through
 * --content-folder, so packing has to come first. Scene, animator and bounds are read after the
 * script has quit but before the run is disposed.
 */
using Mobrel.ContentKit.Tests.Authoring;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>Models packed with the author's tool, from a .gltf with its files and from a GLB, in the app's catalogue and its 3D view.</summary>
[Collection(ModuleStaticsCollection.Name)]
public sealed class PackedModelEndToEndTests
{
    [Fact]
    public async Task PackedModelsShowInTheCatalogueAndNextPlaysTheirSteps()
    {
        using var temp = new TempFolder();
        var content = temp.File("content");
        var gltf = AuthoredModels.WriteGltf(temp.File("exported"));
        var glb = temp.File("lanternbug.glb");
        File.WriteAllBytes(glb, AuthoredModels.Glb());
        Assert.Equal(0, Pack(gltf, "--key", "lanternbug", "--steps", "Hop,Turn", "--loop", "Idle", "--out", content));
        // A different key keeps this pack beside the first one in the shared folder. The three
        // step names and the height of 0.5 are what the step and bounds checks below rest on.
        Assert.Equal(0, Pack(glb, "--key", "lanternglb", "--height", "0.5", "--steps", "Hop,Turn,Idle", "--out", content));

        var items = Catalogue.Build(content, out var problem);
        Assert.Null(problem);
        foreach (var key in new[] { "lanternbug", "lanternglb" })
        {
            var item = Assert.Single(items, i => i.Id == key);
            Assert.Equal(CatalogueKind.Model, item.Kind);
            Assert.NotNull(item.PicturePath);
        }

        // Next is pressed only after the log reports the content loaded, because the steps belong
        // to the loaded model.
        File.WriteAllText(temp.File("steps.txt"), """
            wait-scene Home
            choose lanternglb 3d
            wait-scene VrMode
            wait-log Content loaded: lanternglb
            wait 1
            press NextButton
            wait 0.3
            press NextButton
            wait 0.3
            quit
            """);
        var options = CommandLine.Parse(["--headless", "--content-folder", content, "--script", temp.File("steps.txt"), "--data-dir", temp.File("data")], out var error)!;
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options, stdout, stderr);
        Assert.NotNull(run);
        await using (run)
        {
            int exit = run!.RunHeadless(CancellationToken.None);
            Assert.True(exit == 0, stderr.ToString());
            Assert.Equal(SceneNames.VrMode, run.Engine.Scenes.ActiveScene.Name);
            var model = Assert.Single(run.Engine.Find(HostObjects.ContentController)!.Transform.Children).SceneObject;
            // Three steps after the rest pose; two presses of Next played the second.
            var log = stderr.ToString();
            Assert.Contains("3    1", log);
            Assert.Contains("3    2", log);
            var animator = model.GetComponentInChildren<Animator>()!;
            Assert.Equal("2", animator.CurrentStateName);
            var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            // Height over all renderers, hidden ones included: a bottom at 0 and a top at 0.5 give
            // 0.5, well inside the accepted 0.3 to 0.8.
            float top = renderers.Max(r => r.Bounds.Max.Y), bottom = renderers.Min(r => r.Bounds.Min.Y);
            Assert.InRange(top - bottom, 0.3f, 0.8f);
        }
    }

    /// <summary>
    /// Runs the pack command inside this process with its output discarded, so a failed pack shows
    /// only as a non-zero code.
    /// </summary>
    private static int Pack(params string[] args) =>
        Mobrel.ContentKit.Cli.CommandLine.Run(["pack", .. args], TextWriter.Null, TextWriter.Null);
}
