/*
 * Plays the frog quiz and the local quiz in an AR test rig and checks the question on screen, the
 * answer buttons and the frog's row. xUnit makes a new instance for each test, so a quiz server of
 * its own is started before the test body and stopped after it. Open hands that server's address,
 * quiz and token to the engine and then opens the frog scene. The frog tests replay
 * FindFloorAndTap to place the pond, wait through Until for answers, and press buttons by their
 * object names. The local quiz test builds its own rig and reads its questions from LocalQuizScene
 * instead.
 */
using System.Numerics;
using Mobrel.DevServices;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.Frog;
using Mobrel.Module.Quiz;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Frog;
using Mobrel.Scenes.Tests.Ar;

namespace Mobrel.Scenes.Tests.Frog;

/// <summary>"Frog Game" as the child meets it: find the floor, tap the pond down, then answer with big buttons and watch the frog.</summary>
/// <remarks>Its tap to place raises the process-wide content-arrival flag, so it runs apart from the other scenes that read it.</remarks>
[Collection(VrMode.VrModeStatics.Name)]
public sealed class FrogGameSceneTests : IAsyncLifetime
{
    /// <summary>
    /// The leading number sets when a line acts: the tap comes long after the pose, so the floor
    /// can be found first, and the end at 160 leaves the tap time to take effect.
    /// </summary>
    private const string FindFloorAndTap =
        """
        0    pose 0 1.4 -1.6 0 50
        150  tap centre
        160  end
        """;

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so no test sees the
    /// null.
    /// </summary>
    private DevServicesHost dev = null!;

    /// <summary>
    /// Port 0 asks the system for a free port, which keeps servers started at the same time from
    /// colliding.
    /// </summary>
    public async Task InitializeAsync() => dev = await DevServicesHost.StartAsync(new DevServicesOptions { Port = 0 });

    public async Task DisposeAsync() => await dev.DisposeAsync();

    /// <summary>
    /// The settings go in before the scene opens, because the quiz starts by itself and needs the
    /// address and token by then.
    /// </summary>
    private ArSceneRig Open()
    {
        var rig = new ArSceneRig();
        rig.Engine.SetService(new DeploymentSettings { QuizBaseUrl = dev.QuizBaseUrl, QuizId = dev.DefaultQuizId, QuizToken = dev.CreateToken() });
        return rig.Open(SceneNames.FrogGame);
    }

    private static QuestionManager Flow(ArSceneRig rig) => rig.Engine.FindObjectOfType<QuestionManager>()!;

    /// <summary>
    /// The condition is a delegate so that it is read afresh while the host runs; the quiz comes
    /// from a server, so the number of steps it takes isn't fixed.
    /// </summary>
    private static void Until(ArSceneRig rig, Func<bool> condition, string what) =>
        rig.Host.Until(condition, what);

    [Fact]
    public void The_quiz_waits_for_the_pond_then_shows_big_answer_buttons_named_after_the_answers()
    {
        var rig = Open();
        var panel = rig.Engine.FindObjectOfType<QuizPanelGate>()!.panel!;
        var flow = Flow(rig);
        Assert.NotNull(rig.Engine.Find(HostObjects.JsonApiRequest)!.GetComponent<JsonApiRequest>());

        // The quiz starts by itself, but stays out of the way until the pond is on the floor.
        Until(rig, () => flow.AnswersShown, "the first answers");
        // AnswersShown tells how far the quiz has got, not what the child sees: it is already true
        // here while the panel is still inactive.
        Assert.False(panel.ActiveSelf);
        rig.Play(FindFloorAndTap);
        rig.Host.Step();
        Assert.True(panel.ActiveSelf);

        Assert.Equal("Which animal says moo?", flow.questionText!.Content);
        // Pins the width that the literal 540 in the button check below relies on.
        Assert.Equal(540, rig.Engine.Screen.Width);
        foreach (var button in flow.answerButtons)
        {
            // Each button must be at least 48 px both ways and lie within the width. Its object
            // name must open like a GUID, eight hex digits and then four, because presses find the
            // button by that name while the child reads the Text below it.
            var rect = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.Width >= 48 && rect.Height >= 48, $"{button.Name} is {rect.Width} × {rect.Height} px");
            Assert.True(rect.X >= 0 && rect.X + rect.Width <= 540, $"{button.Name} leaves the screen");
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-", button.SceneObject.Name);
        }
        Assert.Equal(["Cow", "Duck", "Cat", "Frog"], flow.answerButtons.Select(b => b.SceneObject.GetComponentInChildren<Text>()!.Content));
    }

    [Fact]
    public void After_a_wrong_answer_the_right_one_stays_highlighted_before_the_next_question_and_the_end_card_plays_again()
    {
        var rig = Open();
        var flow = Flow(rig);
        rig.Play(FindFloorAndTap);
        Until(rig, () => flow.AnswersShown, "the first answers");
        // "Duck" is wrong; "Cow", on the first button, is right.
        rig.Play($"0 press {flow.answerButtons[1].SceneObject.Name}\n2 end");
        // RevealedAnswer is the index of the button being revealed: 0 for Cow although button 1
        // was pressed, and -1 again once the next question is up.
        Assert.Equal(0, flow.RevealedAnswer);
        // At 0.7 of the reveal time the old question must still stand.
        rig.Host.StepSeconds(QuizPanel.RevealSeconds * 0.7f);
        Assert.Equal("Which animal says moo?", flow.questionText!.Content);
        Assert.True(flow.answerButtons[0].SceneObject.ActiveInHierarchy, "the right answer is still on screen");
        Assert.Equal(1f, flow.answerButtons[0].GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(flow.answerButtons[1].GetComponent<CanvasGroup>()!.Alpha < 0.5f, "the wrong one fades");
        // False during the reveal, so the wait that follows really waits for the next question
        // instead of ending at once.
        Assert.False(flow.AnswersShown);

        Until(rig, () => flow.AnswersShown, "the second answers");
        Assert.Equal(-1, flow.RevealedAnswer);
        Assert.Equal("What colour is a banana?", flow.questionText!.Content);
        Assert.All(flow.answerButtons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.Alpha));

        // Right answers to the end: the end card offers another game, which starts at the first question and row.
        while (flow.Ending == QuizEnding.None)
        {
            // The ending has to be set by the time the last press has played out; otherwise this
            // would wait for answers that no longer come.
            Until(rig, () => flow.AnswersShown, "answers");
            // Answers and answerButtons share their index. An empty entry counts as not right, and
            // with no right answer the -1 would make the press below throw.
            int right = flow.Answers.FindIndex(a => a?.correct == 1);
            rig.Play($"0 press {flow.answerButtons[right].SceneObject.Name}\n2 end");
        }
        var end = rig.Engine.FindObjectOfType<QuestionManager>()!.endNotice!;
        Until(rig, () => end.ActiveSelf, "the end card");
        // The frog has to be off row 0 here, or the check for row 0 after the restart would prove
        // nothing.
        Assert.True(flow.frogController!.currentRow > 0);
        rig.Play($"0 press {QuizPanel.PlayAgainName}\n2 end");
        Assert.False(end.ActiveSelf);
        Assert.Equal(QuizEnding.None, flow.Ending);
        Assert.Equal(0, flow.frogController.currentRow);
        Until(rig, () => flow.AnswersShown, "the first answers again");
        Assert.Equal("Which animal says moo?", flow.questionText!.Content);
    }

    [Fact]
    public void Answers_pressed_by_name_make_the_frog_hop_on_the_placed_pond_and_fall_in_place()
    {
        var rig = Open();
        var flow = Flow(rig);
        rig.Play(FindFloorAndTap);
        Until(rig, () => flow.AnswersShown, "the first answers");
        var frog = flow.frogController!;
        var board = rig.Engine.Find(FrogGameScene.BoardName)!;
        Assert.True(rig.Engine.Find(HostObjects.ARTapToPlace)!.GetComponent<Module.Placement.Surface.ARTapToPlace>()!.hasPlacedObject);
        Assert.Equal(FrogBoardResources.RowCount, frog.rows.Length);
        Assert.True(Vector3.Distance(frog.rows[0].Position, frog.Transform.Position) < 1e-4f, "the frog starts on row 0");

        // Cow is right: the press names the answer's button, as a host script or a scenario does.
        rig.Play($"0 press {flow.answerButtons[0].SceneObject.Name}\n80 end");
        // The script ran on to 80 rather than 2, so the hop is over before the position is
        // measured.
        Assert.Equal(1, frog.currentRow);
        Assert.True(Vector3.Distance(frog.rows[1].Position, frog.Transform.Position) < 1e-4f, "the frog stands on row 1");

        Until(rig, () => flow.AnswersShown, "the second answers");
        // Taken once the second answers show, with the frog at rest; the check after the fall
        // compares with it exactly, without a tolerance.
        var before = frog.Transform.Position;
        rig.Play($"0 press {flow.answerButtons[0].SceneObject.Name}\n2 end"); // Blue: wrong
        Assert.Equal("Fall", frog.animator!.CurrentStateName);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, frog.currentRow);
        Assert.Equal(before, frog.Transform.Position);
        Assert.True(board.ActiveSelf);
    }

    [Fact]
    public void The_local_quiz_asks_its_questions_in_the_child_s_language_with_one_digit_per_button()
    {
        var rig = new ArSceneRig();
        Mobrel.Scenes.Strings.AppStrings.Install(rig.Engine);
        rig.Engine.Strings.SetLanguage("fr");
        rig.Open(LocalQuizScene.SceneName);
        var quiz = rig.Engine.FindObjectOfType<QuizManager>()!;
        // The questions may come in any order, so each text is looked for in the whole French set.
        var french = LocalQuizScene.Questions.Select(q => rig.Engine.Strings.GetIn("fr", q.Key)).ToHashSet();
        for (int i = 0; i < LocalQuizScene.Questions.Length; i++)
        {
            Assert.Contains(quiz.Questiontext!.Content, french);
            // The entry has to be read before the press, which uses the question up. Each
            // character of Answer is the label of one button, in order.
            var entry = quiz.QnA[quiz.currentQuestion];
            Assert.Equal(entry.Answer.Select(c => c.ToString()), quiz.options.Select(o => o.GetComponentInChildren<Text>()!.Content));
            Assert.Single(quiz.options, o => o.GetComponent<AnswersScript>()!.isCorrect);
            // The first button is pressed whether it is right or not; the list must be empty after
            // one press per question, so a wrong answer uses its question up too.
            quiz.options[0].GetComponent<Button>()!.Press();
        }
        Assert.Empty(quiz.QnA);
        Assert.True(rig.Engine.Find("Finished")!.ActiveSelf);
    }
}
