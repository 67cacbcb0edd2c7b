/*
 * Runs the app in the test's own process with --headless and checks what it did from its scenes,
 * its sent host messages, its output and its exit code. Tests that inspect the engine start an
 * AppRun and look at it before disposing it; most let RunHeadless play to the end, while one steps
 * the frames itself. Tests that need only the exit code and the text call DesktopApp.RunAsync.
 * Runs that get as far as starting write into a temporary data folder of their own, so no state
 * passes between them.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The whole app without a window, with the embedded dev services and the generated sample content.</summary>
public sealed class HeadlessEndToEndTests
{
    /// <summary>
    /// Checks both ends of the path: the messages the host sent, and the model, label and scene
    /// that came of them.
    /// </summary>
    [Fact]
    public async Task TheScriptOpensTheButterflyInFrenchInVrModeThroughTheRealHostMessages()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("butterfly.txt"), ButterflyScript.Text());
        var options = CommandLine.Parse(["--headless", "--script", temp.File("butterfly.txt"), "--data-dir", temp.Path], out var error)!;
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var run = await AppRun.StartAsync(options, stdout, stderr);
        Assert.NotNull(run);
        await using (run)
        {
            // No service address is given in the options, so the run has to bring up its own; the
            // bundle address checked below is built from them.
            Assert.NotNull(run!.Endpoints.Embedded);
            int exit = run.RunHeadless(CancellationToken.None);
            Assert.True(exit == 0, stderr.ToString());

            Assert.Equal(SceneNames.VrMode, run.Engine.Scenes.ActiveScene.Name);
            var controller = run.Engine.Find(HostObjects.ContentController)!;
            // Assert.Single returns the only child, so a second model left under the controller
            // fails here as surely as a missing one.
            var model = Assert.Single(controller.Transform.Children).SceneObject;
            Assert.Equal("butterflylifecycle8", model.Name);
            Assert.True(model.ActiveInHierarchy);
            // Inactive children are searched too, so a label that is switched off still counts,
            // and Single throws unless exactly one renderer matches.
            var label = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.Name.Contains("Plane", StringComparison.Ordinal));
            Assert.Equal(["label_fr"], label.Materials.Select(m => m!.Name));

            var sent = run.Shell.Session.SentLog.Select(Mobrel.Desktop.HostStandIn.HostCommand.Format).ToList();
            // The whole list is compared, in order. The script's "language fr" sends no message of
            // its own: the choice shows up as "language":"fr" in the payload of the content
            // message.
            Assert.Equal(["SceneChanger.Changescene VrMode", """ContentController.startFunction {"ARKey":"butterflylifecycle8","language":"fr"}"""], sent);

            var log = stderr.ToString();
            Assert.Contains("Requesting bundle at " + run.Endpoints.Embedded!.ContentStoreUrl + "butterflylifecycle8-Android", log);
            Assert.Contains("""{"event":"sceneLoaded","scene":"VrMode"}""", stdout.ToString());

            // The run's quiz token is a secret: nowhere in what the app wrote.
            var token = run.Endpoints.Deployment.QuizToken;
            Assert.False(string.IsNullOrEmpty(token));
            Assert.DoesNotContain(token, log, StringComparison.Ordinal);
            Assert.DoesNotContain(token, stdout.ToString(), StringComparison.Ordinal);
        }
        // Read only after the run is disposed, so that whatever is logged while it closes is
        // searched as well.
        Assert.DoesNotContain(run.Endpoints.Deployment.QuizToken, File.ReadAllText(temp.File("mobrel.log")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AScriptsScenarioStepsPlayWhereTheScriptReachesThemAndTheScriptGoesOnAfterThem()
    {
        using var temp = new TempFolder();
        // Lines that start with a frame number form a scenario block inside the script, closed by
        // "30 end". The message after it must wait until the block has played.
        File.WriteAllText(temp.File("steps.txt"), """
            wait-scene Home
            0 log the block begins
            30 log the block ends
            30 end
            SceneChanger.Changescene VrMode
            wait-scene VrMode
            quit
            """);
        var options = CommandLine.Parse(["--headless", "--script", temp.File("steps.txt"), "--data-dir", temp.Path], out var error)!;
        Assert.Null(error);
        var stderr = new StringWriter();

        var run = await AppRun.StartAsync(options, new StringWriter(), stderr);
        Assert.NotNull(run);
        await using (run)
        {
            int exit = run!.RunHeadless(CancellationToken.None);
            var log = stderr.ToString();
            Assert.True(exit == 0, log);
            Assert.Equal(SceneNames.VrMode, run.Engine.Scenes.ActiveScene.Name);
            int home = log.IndexOf("Scene loaded: Home", StringComparison.Ordinal);
            int begins = log.IndexOf("Scenario: the block begins", StringComparison.Ordinal);
            int ends = log.IndexOf("Scenario: the block ends", StringComparison.Ordinal);
            int sent = log.IndexOf("Host sends SceneChanger.Changescene VrMode", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing line. Only the first position needs the check against
            // zero, because each later one must be greater than the one before it.
            Assert.True(home >= 0 && home < begins && begins < ends && ends < sent, log);
        }
    }

    // The window's run is handed over while its services may still be starting, so the first frame comes sooner.
    // No host step may be taken before they answer: a scene opened then would be built without their addresses.
    [Fact]
    public async Task ARunHandedOverBeforeItsServicesAnswerTakesNoHostStepWithoutThem()
    {
        using var temp = new TempFolder();
        var options = CommandLine.Parse(["--headless", "--send", "SceneChanger.Changescene ARDrawing", "--data-dir", temp.Path], out var error)!;
        Assert.Null(error);
        var stderr = new StringWriter();

        var run = await AppRun.StartAsync(options, TextWriter.Null, stderr, servicesMayFollow: true);
        Assert.NotNull(run);
        await using (run)
        {
            // The first scene is there before the first frame.
            Assert.Equal(EntryScenes.Entry, run!.Engine.Scenes.ActiveScene.Name);
            // RunHeadless is not called here, so the test is what moves the run: each round steps
            // the engine by a sixtieth of a second and then calls AfterFrame. A poll that gives up
            // is caught by the next assertion, which shows the log.
            Poll.TryUntil(() => run.Engine.Scenes.ActiveScene.Name == SceneNames.ARDrawing, () =>
            {
                run.Engine.Step(1f / 60f);
                run.AfterFrame();
            });
            Assert.True(run.Engine.Scenes.ActiveScene.Name == SceneNames.ARDrawing, stderr.ToString());
            var mapping = run.Engine.FindObjectOfType<Mobrel.Module.Colouring.ARColorMapping>()!;
            Assert.Equal(run.Endpoints.Deployment.ColoringStoreUrl, mapping.serverURL);
            // Equality alone would also hold if both addresses were empty; the prefix proves that
            // a real local one arrived.
            Assert.StartsWith("http://127.0.0.1:", mapping.serverURL, StringComparison.Ordinal);
            // Opening the scene must not have ended the run: the command line sends one message
            // and asks for no exit.
            Assert.Null(run.ExitCode);
        }
    }

    [Fact]
    public async Task MessagesOnStandardInputPlayTheHostAndNoticesComeBackAsJsonLines()
    {
        using var temp = new TempFolder();
        // The second line is deliberately not JSON. It must be reported by its number, counted
        // from one, and the lines after it must still be played.
        var stdin = new StringReader(
            """
            {"object":"SceneChanger","operation":"Changescene","payload":"VrMode"}
            not a message
            {"command":"wait-scene VrMode"}
            {"object":"ContentController","operation":"startFunction","payload":"{\"ARKey\":\"nosuchitem\",\"language\":\"en\"}"}
            {"command":"wait-log HTTP/1.1 404 Not Found"}
            {"command":"quit"}
            """);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = await DesktopApp.RunAsync(["--headless", "--data-dir", temp.Path, "--exit-after", "120"], stdout, stderr, stdin);

        Assert.True(exit == 0, stderr.ToString());
        var events = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Trimmed entries make the comparison independent of the line ending. The list is exact,
        // so any further notice on standard output would fail the test.
        Assert.Equal(["""{"event":"sceneLoaded","scene":"Entry"}""", """{"event":"sceneLoaded","scene":"VrMode"}"""], events);
        var log = stderr.ToString();
        Assert.Contains("Standard input: line 2 was refused (not valid JSON).", log);
        Assert.Contains("HTTP/1.1 404 Not Found", log);
        // The missing item has to end at the 404; its response body must not go on to be read as a
        // bundle.
        Assert.DoesNotContain("Not a valid asset bundle", log);
    }

    /// <summary>
    /// The trailing strings of a row are gathered into args. The first row has a known option with
    /// a bad message, so the reason comes without the usage; the other two fail as options and
    /// bring the usage with them.
    /// </summary>
    [Theory]
    [InlineData("--send \"NoOperationHere\": The message needs an object and an operation", false, "--send", "NoOperationHere")]
    [InlineData("Unknown option '--colour'.", true, "--colour", "blue")]
    [InlineData("--size needs WIDTHxHEIGHT", true, "--size", "huge")]
    public async Task AMistakeOnTheCommandLineEndsWithItsReasonAndExitCode2(string reason, bool withUsage, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Put last, so the mistaken option is read first, and no window is asked for should the
        // line be accepted after all.
        int exit = await DesktopApp.RunAsync([.. args, "--headless"], stdout, stderr, null);
        Assert.Equal(2, exit);
        var said = stderr.ToString();
        Assert.StartsWith(reason, said, StringComparison.Ordinal);
        // A malformed command line is answered with the usage too; nothing ran, so nothing went to standard output.
        Assert.Equal(withUsage, said.Contains(CommandLine.Usage, StringComparison.Ordinal));
        Assert.Empty(stdout.ToString());
    }

    [Fact]
    public async Task AScriptWithMistakesIsRefusedBeforeAnythingRuns()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("bad.txt"), "language fr\nwait soon\n");
        var stderr = new StringWriter();
        int exit = await DesktopApp.RunAsync(["--headless", "--script", temp.File("bad.txt"), "--data-dir", temp.Path], new StringWriter(), stderr, null);
        Assert.Equal(2, exit);
        Assert.Contains("line 2:", stderr.ToString());
    }
}
