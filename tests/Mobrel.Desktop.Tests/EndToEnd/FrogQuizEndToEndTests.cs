/*
 * Plays a six-question quiz from the host's choice of the tile to the ending, in one headless run.
 * The script supplies the host's steps and the answer presses, and the scenario supplies the
 * phone's pose and the tap. Both are written to a temporary folder and passed as options to the
 * run. RunHeadless drives it until the script quits, and the test then reads the scene, the sent
 * messages, the quiz state and the logs while the run is still undisposed.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.Frog;
using Mobrel.Module.Quiz;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The quiz tile played through the whole app without a window: the host's messages, the embedded quiz service, the pond, the presses.</summary>
public sealed class FrogQuizEndToEndTests
{
    // The answers of the sample quiz, by their ids (the answer buttons carry them as names): right, wrong, right,
    // right, wrong, right.
    private const string Script =
        """
        choose quiz
        wait-scene Frog Game
        press f03ef06c-dca2-5bbb-8692-66192fba2c1a
        press 2eb4ab03-e91b-5359-ad17-db0cbb1337ce
        press ef7fe5a2-69ee-5928-b79b-573e0b911cbc
        press debfe684-0290-5e0b-8ddd-56f9dee9e93c
        press 79afaa79-304a-5b64-895e-738d239b012b
        press 007f2adf-c093-54ce-855f-cb69d67b73bb
        wait 2
        quit
        """;

    // The phone looks at the floor; once the scene is open a tap puts the pond down.
    private const string Scenario =
        """
        0    pose 0 1.4 -1.6 0 50
        600  tap centre
        """;

    /// <summary>
    /// The scenario's tap comes at frame 600, and the script puts no wait between the scene opening
    /// and the first press, so a pass also shows that the presses reach a quiz that is ready for
    /// them.
    /// </summary>
    [Fact]
    public async Task The_quiz_tile_opens_the_frog_game_as_a_host_does_and_the_presses_play_it_to_the_end()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("quiz.txt"), Script);
        File.WriteAllText(temp.File("pond.txt"), Scenario);
        var options = CommandLine.Parse(["--headless", "--script", temp.File("quiz.txt"), "--scenario", temp.File("pond.txt"), "--data-dir", temp.Path,
            "--exit-after", "120"], out var error)!;
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var run = await AppRun.StartAsync(options, stdout, stderr);
        Assert.NotNull(run);
        // Declared outside the block because the log file is searched for it after the run is
        // disposed.
        string token;
        await using (run)
        {
            int exit = run!.RunHeadless(CancellationToken.None);
            var log = stderr.ToString();
            Assert.True(exit == 0, log);

            Assert.Equal(SceneNames.FrogGame, run.Engine.Scenes.ActiveScene.Name);
            var sent = run.Shell.Session.SentLog.Select(Mobrel.Desktop.HostStandIn.HostCommand.Format).ToList();
            Assert.Equal(
                [
                    """SceneSelector.SelectGameSceneFunction {"ARKey":"frog","language":"en","hasGame":"1","hasArdrawing":"0"}""",
                    """ARTapToPlace.SpawnModel {"ARKey":"frog","language":"en"}""",
                ],
                sent);

            var flow = run.Engine.FindObjectOfType<QuestionManager>()!;
            var frog = run.Engine.FindObjectOfType<FrogController>()!;
            Assert.Equal(QuizEnding.AllAnswered, flow.Ending);
            Assert.Equal(6, flow.currentQuestionIndex);
            // Four of the six presses are right. A wrong one moves the question index on but
            // leaves the row alone: 1, 1, 2, 3, 3, 4.
            Assert.Equal(4, frog.currentRow);
            Assert.True(System.Numerics.Vector3.Distance(frog.rows[4].Position, frog.Transform.Position) < 1e-4f);
            Assert.True(flow.endNotice!.ActiveInHierarchy);
            // One such line is expected per question; TrimEnd drops a carriage return that would
            // defeat EndsWith.
            Assert.Equal(6, log.Split('\n').Count(l => l.TrimEnd().EndsWith("] display", StringComparison.Ordinal)));

            token = run.Endpoints.Deployment.QuizToken;
            Assert.False(string.IsNullOrEmpty(token));
            Assert.DoesNotContain(token, log, StringComparison.Ordinal);
            Assert.DoesNotContain(token, stdout.ToString(), StringComparison.Ordinal);
        }
        Assert.DoesNotContain(token, File.ReadAllText(temp.File("mobrel.log")), StringComparison.Ordinal);
    }
}
