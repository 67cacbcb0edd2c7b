/*
 * Plays one AR item from choice to zoomed model in a headless run, driven by a script written to a
 * temporary folder. The script chooses the item, waits for the placement scene and its content,
 * then places, turns and zooms the model. Once RunHeadless returns, the test compares the messages
 * the host sent and reads the placed model from the engine, which has to happen before the run is
 * disposed.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Surface;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The whole app without a window: an AR item of the catalogue, placed on the floor and handled by its buttons.</summary>
[Collection(ModuleStaticsCollection.Name)]
public sealed class SurfaceEndToEndTests
{
    [Fact]
    public async Task TheCataloguesArButtonGoesThroughTheBackEndChoiceAndTheModelIsPlacedTurnedAndZoomed()
    {
        using var temp = new TempFolder();
        // The language is set before the choice so that both messages carry it. The waits after
        // each press give the placing, turning and zooming time to finish before the next step.
        File.WriteAllText(temp.File("surface.txt"),
            """
            wait-scene Home
            language es
            choose butterflylifecycle8 ar
            wait-scene ARSurface
            wait-log Content loaded: butterflylifecycle8
            # The tap hint shows once the floor is under the screen centre; a tap anywhere on the room places.
            press TapHint
            wait 0.5
            press RotateButton
            wait 1.5
            press ZoomInButton
            wait 1
            quit
            """);
        var options = CommandLine.Parse(["--headless", "--script", temp.File("surface.txt"), "--data-dir", temp.Path], out var error)!;
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var run = await AppRun.StartAsync(options, stdout, stderr);
        Assert.NotNull(run);
        await using (run)
        {
            int exit = run!.RunHeadless(CancellationToken.None);
            var log = stderr.ToString();
            Assert.True(exit == 0, log);

            // Messages are compared in their typed form and as a whole list, so an extra, missing
            // or reordered one fails too. The first opens the selector with the item's flags, the
            // second goes to the receiver in the scene that opened.
            var sent = run.Shell.Session.SentLog.Select(Mobrel.Desktop.HostStandIn.HostCommand.Format).ToList();
            Assert.Equal(
                [
                    """SceneSelector.SelectGameSceneFunction {"ARKey":"butterflylifecycle8","language":"es","hasGame":"0","hasArdrawing":"0"}""",
                    """ARTapToPlace.SpawnModel {"ARKey":"butterflylifecycle8","language":"es"}""",
                ], sent);
            Assert.Contains("ARSurface IS Supported on this device", log);
            Assert.Equal(SceneNames.ARSurface, run.Engine.Scenes.ActiveScene.Name);

            var tap = run.Engine.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
            var model = tap.objectToPlace!;
            Assert.Equal("butterflylifecycle8", model.Name);
            Assert.Equal("es", tap.lngSelect);
            // The scene's hints follow the language the host named.
            Assert.Equal("es", run.Engine.Strings.Language);
            Assert.True(tap.hasPlacedObject);
            // It stands on the floor by its lowest point (the name plate floats over it).
            float lowest = model.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()
                .Where(r => !Module.Content.NamePlate.IsPlateOrStand(r.SceneObject))
                .Min(r => r.Bounds.Min.Y);
            // Compared to four decimals. The plate is left out of the minimum so that only the
            // model's own geometry decides where it stands.
            Assert.Equal(tap.placementPose.Position.Y, lowest, 4);
            Assert.Contains("Rotate clicked", log);
            // The script presses zoom in once; another zoom press there would change this number.
            Assert.Equal(1.25f, model.Transform.LocalScale.X, 4);
            // Hidden renderers are searched as well, and Single fails if the model has no label
            // plane or more than one.
            var label = model.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true).Single(r => r.Name == "LabelPlane");
            // Exactly one material, the Spanish one: the language of the message reached the
            // model's label.
            Assert.Equal(["label_es"], label.Materials.Select(m => m!.Name));
        }
    }
}
