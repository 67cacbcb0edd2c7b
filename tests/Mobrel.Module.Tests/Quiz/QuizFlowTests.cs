/*
 * Runs whole quizzes over real loopback HTTP and checks what the player would see. Play puts a
 * quiz's replies on the shared host and builds a rig on its address; tests then press buttons,
 * step frames and read the flow's index, the frog's row, the notices and the log. Replies and
 * frames advance separately, so a test waits for the answers before it presses and lets a hop land
 * before it relies on the result. The replies sit on a host that other tests share, so they are
 * cleared after each test.
 */
using Mobrel.DevServices.Faults;
using Mobrel.Module.Games.Frog;
using Mobrel.Module.Quiz;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>The quiz flow over the dev services: questions shown, answers laid out, presses judged into frog moves, and the end.</summary>
[Collection(QuizServiceCollection.Name)]
public sealed class QuizFlowTests(QuizService service) : IDisposable
{
    private Mobrel.DevServices.DevServicesHost Dev => service.Host;

    /// <summary>
    /// xUnit makes a new instance of the class for each test but keeps one service for the
    /// collection, so replies left here would still answer in the next test.
    /// </summary>
    public void Dispose() => Dev.Faults.ClearAll();

    private QuizRig Play(FakeQuiz quiz, int rows = 6)
    {
        // The replies are set before the rig exists, so the client's first request already finds
        // them.
        service.Serve(quiz);
        return new QuizRig(Dev.QuizBaseUrl, quiz.Id, Dev.CreateToken(), rows);
    }

    [Fact]
    public void Three_questions_of_four_answers_make_three_judgements_three_frog_moves_and_then_the_end()
    {
        // The list gives the number of answers per question and right gives the index of the right
        // one. Pressing 0, 3 and 2 against 0, 1 and 2 makes hop, fall, hop, which ends on row 2.
        var quiz = FakeQuiz.Of("three-by-four", [4, 4, 4], right: [0, 1, 2]);
        var rig = Play(quiz);

        Assert.Equal(["Answer 0.0", "Answer 0.1", "Answer 0.2", "Answer 0.3"], WaitForAnswers(rig));
        rig.Answer(0); // right: a hop
        rig.Land();
        Assert.Equal(1, rig.Board.Frog.currentRow);

        Assert.Equal("Question 1", WaitForQuestion(rig, 1));
        rig.Answer(3); // wrong: a fall
        rig.Host.Step();
        Assert.Equal("Fall", rig.Board.Animator.CurrentStateName);
        Assert.Equal(1, rig.Board.Frog.currentRow);

        Assert.Equal("Question 2", WaitForQuestion(rig, 2));
        rig.Answer(2); // right: a hop
        rig.Land();

        Assert.Equal(2, rig.Board.Frog.currentRow);
        Assert.Equal(3, rig.Count(QuestionManager.DisplayMessage));
        Assert.Equal(QuizEnding.AllAnswered, rig.Flow.Ending);
        Assert.True(rig.End.ActiveSelf);
        Assert.Equal("Question 2", rig.Question.Content);
        Assert.Empty(rig.ShownAnswers);

        // The answers stop after the final judgement: nothing moves the frog again.
        rig.Flow.CheckAnswer(2);
        // The press reaches CheckAnswer through the button's own handler, so both ways into the
        // judgement are tried after the end.
        rig.Buttons[2].Press();
        rig.Land();
        Assert.Equal(2, rig.Board.Frog.currentRow);
        // After the last judgement the index is 3, one past the last question, while the label
        // still shows Question 2.
        Assert.Equal(3, rig.Flow.currentQuestionIndex);
        Assert.Equal(0, rig.Count(FrogController.CompletionMessage));
    }

    [Fact]
    public void A_question_with_two_answers_shows_two_buttons_and_hides_the_others()
    {
        var rig = Play(FakeQuiz.Of("two-answers", [4, 2, 4], right: [0, 1, 0]));
        WaitForAnswers(rig);
        rig.Answer(0);
        rig.Land();
        WaitForQuestion(rig, 1);
        rig.Until(() => rig.Flow.AnswersShown, "answers");

        Assert.Equal(["Answer 1.0", "Answer 1.1"], rig.ShownAnswers);
        Assert.True(rig.Buttons[0].SceneObject.ActiveSelf && rig.Buttons[1].SceneObject.ActiveSelf);
        Assert.False(rig.Buttons[2].SceneObject.ActiveSelf || rig.Buttons[3].SceneObject.ActiveSelf);
        // A shown button's object carries its answer's id as its name.
        Assert.Equal(["a1-0", "a1-1"], rig.Buttons.Take(2).Select(b => b.SceneObject.Name));

        // A press with no answer behind it is ignored.
        rig.Flow.CheckAnswer(3);
        // Index 3 has a button but no answer in this question, and -1 has neither.
        rig.Flow.CheckAnswer(-1);
        // The triggers are read before the next step, because a frame may consume them.
        Assert.False(rig.Board.Animator.IsTriggerSet("Fall") || rig.Board.Animator.IsTriggerSet("jumpforward"));
        rig.Host.Step();
        Assert.Equal(1, rig.Flow.currentQuestionIndex);
        Assert.Equal(1, rig.Board.Frog.currentRow);
        Assert.True(rig.Flow.AnswersShown);
    }

    [Fact]
    public void More_answers_than_buttons_show_as_many_as_there_are_buttons()
    {
        // The right answer is the fifth, index 4, and gets no button; the layout stops at four
        // without failing.
        var rig = Play(FakeQuiz.Of("five-answers", [5], right: [4]));
        Assert.Equal(["Answer 0.0", "Answer 0.1", "Answer 0.2", "Answer 0.3"], WaitForAnswers(rig));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_mark_of_one_is_a_right_answer(int mark, bool hops)
    {
        // The second question keeps the first judgement from ending the quiz, and the mark in the
        // id gives each case paths of its own.
        var quiz = new FakeQuiz("marks-" + mark, [new FakeQuestion("q0", "Q", [new FakeAnswer("a", "A", mark)]), new FakeQuestion("q1", "Next", [new FakeAnswer("b", "B", 1)])]);
        var rig = Play(quiz);
        rig.Answer(0);
        rig.Host.Step();
        Assert.Equal(hops ? "JumpForward" : "Fall", rig.Board.Animator.CurrentStateName);
        // The row already counts one frame after the press, well before the one-second hop has
        // landed.
        Assert.Equal(hops ? 1 : 0, rig.Board.Frog.currentRow);
        // Either way the quiz goes on.
        Assert.Equal("Next", WaitForQuestion(rig, 1));
    }

    [Fact]
    public void When_the_frog_stands_on_its_last_row_the_quiz_ends_with_the_frog_home()
    {
        // Three rows are numbered 0 to 2, so two hops bring the frog home with two of the four
        // questions still unasked.
        var rig = Play(FakeQuiz.Of("frog-home", [2, 2, 2, 2], right: [0, 0, 0, 0]), rows: 3);
        rig.Answer(0);
        WaitForQuestion(rig, 1);
        rig.Answer(0);
        rig.Land();

        Assert.Equal(2, rig.Board.Frog.currentRow);
        Assert.Equal(QuizEnding.FrogHome, rig.Flow.Ending);
        Assert.True(rig.End.ActiveSelf);
        Assert.Equal(2, rig.Count(QuestionManager.DisplayMessage));
        Assert.Empty(rig.ShownAnswers);
    }

    [Fact]
    public void A_hand_over_after_the_last_question_keeps_the_end()
    {
        var rig = Play(FakeQuiz.Of("after-the-end", [2], right: [0]));
        rig.Answer(1);
        rig.Until(() => rig.End.ActiveSelf, "the end card");
        rig.Api.callFunctionFromHost("");
        // Unlike Until, this wait does not fail on a timeout: it steps until a second display is
        // logged or the patience runs out, and the checks below apply either way.
        rig.Host.StepUntilReal(() => rig.Count(QuestionManager.DisplayMessage) >= 2, QuizRig.Patience);
        rig.Host.Step(5);
        Assert.True(rig.End.ActiveSelf);
        Assert.Empty(rig.ShownAnswers);
        Assert.Equal(QuizEnding.AllAnswered, rig.Flow.Ending);
    }

    /// <summary>
    /// An empty list, a missing member and a null must all lead to the same notice.
    /// </summary>
    public static TheoryData<string, string> EmptyQuizzes => new()
    {
        { "empty data", """{"success":true,"data":[]}""" },
        { "no data member", """{"success":true}""" },
        { "null data", """{"success":true,"data":null}""" },
    };

    [Theory]
    [MemberData(nameof(EmptyQuizzes))]
    public void A_quiz_without_questions_asks_for_no_answers_and_says_so(string because, string body)
    {
        const string quiz = "empty-quiz";
        Dev.Faults.Set(service.QuestionsPath(quiz), new RouteFault { Body = body });
        var rig = new QuizRig(Dev.QuizBaseUrl, quiz, Dev.CreateToken());
        rig.Until(() => rig.Problem.ActiveSelf, "the notice (" + because + ")");
        // Ten more frames give an unwanted answers request time to show up before the counts are
        // read.
        rig.Host.Step(10);

        Assert.Equal(QuizProblem.NothingToAsk, rig.Flow.Problem);
        Assert.Equal(0, rig.Count(QuestionManager.DisplayMessage));
        Assert.Empty(rig.Api.answers);
        Assert.Equal(0, rig.Api.OpenRequests);
        Assert.Empty(rig.ShownAnswers);
    }

    [Fact]
    public void An_overtaken_answers_fetch_that_fails_later_leaves_the_newer_answers_alone()
    {
        var quiz = FakeQuiz.Of("overtaken-failure", [3], right: [0]);
        var rig = Play(quiz);
        WaitForAnswers(rig);

        // The next display's fetch is slow and will fail; a second display overtakes it with a good reply.
        var path = service.AnswersPath(quiz.Id, "q0");
        Dev.Faults.Set(path, new RouteFault { DelayMs = 1500, StatusCode = 500 });
        rig.Flow.DisplayQuestion();
        // The condition never holds, so this just lets 400 ms of real time pass. The first request
        // must reach the server and pick up the slow failure before the reply for the same path is
        // replaced.
        rig.Host.StepUntilReal(() => false, TimeSpan.FromMilliseconds(400));
        Dev.Faults.Set(path, new RouteFault { Body = quiz.AnswersJson(quiz.Questions[0]) });
        rig.Flow.DisplayQuestion();
        rig.Until(() => rig.Flow.AnswersShown, "the newer answers");
        // The error line proves that the slow failure has arrived; without this wait the checks
        // could pass before it did.
        rig.Until(() => rig.Log.Contains(Mobrel.Module.Quiz.JsonApiRequest.ErrorPrefix + "HTTP/1.1 500 Internal Server Error"), "the slow failure");
        rig.Host.Step(5);

        Assert.True(rig.Flow.AnswersShown);
        Assert.False(rig.Problem.ActiveSelf);
        Assert.Equal(["Answer 0.0", "Answer 0.1", "Answer 0.2"], rig.ShownAnswers);
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    [Fact]
    public void An_overtaken_answers_fetch_that_completes_last_does_not_lay_out_its_answers()
    {
        var quiz = FakeQuiz.Of("overtaken-success", [3], right: [0]);
        var rig = Play(quiz);
        WaitForAnswers(rig);

        // Two answers against the quiz's three, with other ids and texts, make it plain which
        // reply is held and which is shown.
        var stale = new FakeQuestion("q0", "Question 0", [new FakeAnswer("old-0", "Old 0", 1), new FakeAnswer("old-1", "Old 1", 0)]);
        var path = service.AnswersPath(quiz.Id, "q0");
        Dev.Faults.Set(path, new RouteFault { DelayMs = 1500, Body = quiz.AnswersJson(stale) });
        rig.Flow.DisplayQuestion();
        rig.Host.StepUntilReal(() => false, TimeSpan.FromMilliseconds(400));
        Dev.Faults.Set(path, new RouteFault { Body = quiz.AnswersJson(quiz.Questions[0]) });
        rig.Flow.DisplayQuestion();
        rig.Until(() => rig.Flow.AnswersShown, "the newer answers");
        // The count drops from 3 to 2 when the delayed reply replaces the newer one in the client.
        rig.Until(() => rig.Api.answers.Count == 2, "the slow reply to complete last");
        rig.Host.Step(5);

        // The client holds what completed last, as it should; the buttons keep the display's own answers.
        Assert.Equal("old-0", rig.Api.answers[0].id);
        Assert.Equal(["Answer 0.0", "Answer 0.1", "Answer 0.2"], rig.ShownAnswers);
        rig.Buttons[0].Press();
        rig.Host.Step();
        Assert.Equal(1, rig.Board.Frog.currentRow);
    }

    [Fact]
    public void Two_presses_in_one_frame_are_judged_once()
    {
        var rig = Play(FakeQuiz.Of("double-press", [2, 2, 2], right: [0, 0, 0]));
        rig.Answer(0);
        // No frame runs between these presses. Judging the second would advance the index to 2,
        // and index 1 is a wrong answer that would make the frog fall.
        rig.Buttons[0].Press();
        rig.Flow.CheckAnswer(1);
        rig.Land();
        Assert.Equal(1, rig.Flow.currentQuestionIndex);
        Assert.Equal(1, rig.Board.Frog.currentRow);
    }

    private static string[] WaitForAnswers(QuizRig rig)
    {
        rig.Until(() => rig.Flow.AnswersShown, "answers");
        return rig.ShownAnswers;
    }

    private static string WaitForQuestion(QuizRig rig, int index)
    {
        // The index alone is not enough, since the answers come in a separate reply. The index
        // must also be met exactly: a flow that has already gone past it times out.
        rig.Until(() => rig.Flow.currentQuestionIndex == index && rig.Flow.AnswersShown, "question " + index);
        return rig.Question.Content;
    }
}
