/*
 * Runs the whole app headless against a simulated phone and checks where a scenario, a list of
 * frame numbers and steps, leaves it. RunAsync writes the scenario into the test's folder, parses
 * a real command line, starts an AppRun and blocks in RunHeadless until the run ends. The tests
 * then read the live engine, shell and device through the returned run, so they dispose it only
 * after their last assertion. The mistake test calls DesktopApp.RunAsync instead, because it needs
 * the exit code of a refused command, not a run.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.SessionFramework;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The app's --scenario option without a window: the simulated phone driven frame by frame.</summary>
public sealed class ScenarioEndToEndTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it before the TempFolder that holds its
    /// data directory; nesting the await using inside the temp's scope gives that order. The text
    /// of standard error is taken as soon as RunHeadless returns, so anything written while
    /// disposing is not in it.
    /// </summary>
    private static async Task<(AppRun Run, int Exit, string Stderr)> RunAsync(TempFolder temp, string scenario, params string[] more)
    {
        File.WriteAllText(temp.File("scenario.txt"), scenario);
        var options = CommandLine.Parse(["--headless", "--scenario", temp.File("scenario.txt"), "--data-dir", temp.Path, .. more], out var error);
        Assert.Null(error);
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options!, new StringWriter(), stderr);
        Assert.NotNull(run);
        int exit = run!.RunHeadless(CancellationToken.None);
        return (run, exit, stderr.ToString());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public async Task TheScenarioOpensTheSurfaceSceneAndThePhoneFindsTheFloorItLooksAt(string language)
    {
        using var temp = new TempFolder();
        // There is no end or quit step here: getting past the last step, at frame 200, has to be
        // enough for RunHeadless to return 0.
        var (run, exit, stderr) = await RunAsync(temp,
            """
            0    scene ARSurface
            1    pose 0 1.4 -1.6 0 50
            100  hud on
            200  log done looking
            """, "--language", language);
        await using (run)
        {
            Assert.True(exit == 0, stderr);
            Assert.Contains("Scenario 'scenario.txt' started", stderr);
            Assert.Contains("Scenario: done looking", stderr);
            Assert.Equal(SceneNames.ARSurface, run.Engine.Scenes.ActiveScene.Name);
            Assert.True(run.DeviceScenario!.IsFinished);
            var planes = run.Engine.FindObjectOfType<ArPlaneManager>()!;
            Assert.Contains(planes.Planes, p => p.Classification == PlaneClassification.Floor);
            // The device's line (hidden until asked for) reports it, beside the shell's back control rather than under it.
            Assert.Contains("AR session tracking", run.Device.Hud.Line);
            // Both rectangles are looked up by object name and compared in screen space, so
            // renaming Panel, Status or HostBack in the scene tree breaks this test with a null
            // dereference rather than a failed assertion.
            var status = (RectTransform)run.Engine.Find("Device Heads-Up")!.Transform.Find("Panel")!.Find("Status")!;
            var back = (RectTransform)run.Engine.Find("HostBack")!.Transform;
            Assert.True(run.Shell.BackVisible(EntryScenes.Entry, EntryScenes.Home));
            // Right to left, the back control is at the top right and the line keeps clear of it there.
            bool clear = language == "ar" ? status.ScreenRect.XMax < back.ScreenRect.X : status.ScreenRect.X > back.ScreenRect.XMax;
            Assert.True(clear, $"heads-up text at {status.ScreenRect}, back at {back.ScreenRect}");
        }
    }

    [Fact]
    public async Task ATapOnTheBackControlLeavesTheArSceneForTheCatalogue()
    {
        using var temp = new TempFolder();
        // The back control sits at the top left: 24 + 250 / 2 canvas units in, 24 + 124 / 2 down, half that in pixels.
        var (run, exit, stderr) = await RunAsync(temp,
            """
            0    scene 3-GroundPlane
            1    pose 0 1.4 -1.6 0 50
            90   tap 74 917
            120  end
            """);
        await using (run)
        {
            Assert.True(exit == 0, stderr);
            Assert.Contains("Host shell: back to the catalogue.", stderr);
            Assert.Equal(EntryScenes.Home, run.Engine.Scenes.ActiveScene.Name);
            Assert.True(run.Shell.CatalogueVisible(EntryScenes.Home));
        }
    }

    [Theory]
    [InlineData("true", null, SceneNames.ARSurface, "ARSurface IS Supported on this device")]
    [InlineData("false", null, SceneNames.GroundPlane, "Not Supported Device")]
    // The module asks for one name, the phone has the services under another.
    [InlineData("true", "org.example.phone.ar", SceneNames.GroundPlane, "Not Supported Device")]
    public async Task TheArServicesSettingDecidesWhereTheBackendSwitchGoes(string installed, string? phonePackage, string expected, string logLine)
    {
        using var temp = new TempFolder();
        string[] phone = phonePackage is null ? [] : ["--phone-ar-services-package-name", phonePackage];
        // The quit at frame 60 has to end the run while the log step at frame 600 is still
        // pending; its text on standard error would show that the quit was ignored.
        var (run, exit, stderr) = await RunAsync(temp,
            """
            0    scene SwitchARBackend
            60   quit
            600  log never reached
            """,
            ["--ar-services-installed", installed, "--ar-services-package-name", "org.example.ar", .. phone]);
        await using (run)
        {
            Assert.True(exit == 0, stderr);
            Assert.Equal(expected, run.Engine.Scenes.ActiveScene.Name);
            Assert.Contains(logLine, stderr);
            // In the third case the phone does have the services, but as org.example.phone.ar, so
            // the query for org.example.ar is false and the switch goes to the ground plane, just
            // as when nothing is installed.
            Assert.Equal(expected == SceneNames.ARSurface, run.Device.Android.PackageManager.IsInstalled("org.example.ar"));
            if (phonePackage is not null) Assert.True(run.Device.Android.PackageManager.IsInstalled(phonePackage));
            Assert.DoesNotContain("never reached", stderr);
        }
    }

    [Fact]
    public async Task TheEmulationSettingReachesTheMarkerSdk()
    {
        using var temp = new TempFolder();
        var (run, exit, stderr) = await RunAsync(temp, "0 scene 3-GroundPlane\n30 end\n", "--emulation", "true");
        await using (run)
        {
            Assert.True(exit == 0, stderr);
            // The setting must show up twice: as the camera's flag and as the emulator's ground
            // plane object in the scene.
            Assert.True(run.Engine.FindObjectOfType<MarkerArCamera>()!.IsEmulation);
            Assert.NotNull(run.Engine.Find(MarkerArCamera.EmulatorGroundPlaneName));
        }
    }

    [Fact]
    public async Task AScenarioWithMistakesIsRefusedBeforeAnythingRuns()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("bad.txt"), "0 scene ARSurface\n10 glide fast\n");
        var stderr = new StringWriter();

        int exit = await DesktopApp.RunAsync(["--headless", "--scenario", temp.File("bad.txt"), "--data-dir", temp.Path], new StringWriter(), stderr, null);

        // Only the second line is wrong, yet the valid first line must not be played: the whole
        // file is rejected with exit code 2, naming the file and the line.
        Assert.Equal(2, exit);
        Assert.Contains("bad.txt", stderr.ToString());
        Assert.Contains("line 2", stderr.ToString());
    }
}
