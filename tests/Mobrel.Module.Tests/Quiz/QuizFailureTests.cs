/*
 * Makes the quiz service fail in different ways and checks that the player gets a notice and can
 * go on. A test sets a fault on the shared dev services or points the rig at a port that refuses,
 * waits for the problem notice, then clears the cause and calls TryAgain. Faults are matched by
 * the start of the path, so one entry covers all quizzes and questions under it. The last test
 * plays a whole quiz and then two failing fetches, and searches the log for any trace of the
 * token.
 */
using Mobrel.DevServices.Faults;
using Mobrel.Module.Quiz;
using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>
/// A quiz service that is down, slow, refusing or talking nonsense: the child gets a kind message with "Try again",
/// the log the error line, and nothing crashes or is lost; the token shows up nowhere.
/// </summary>
[Collection(QuizServiceCollection.Name)]
public sealed class QuizFailureTests(QuizService service) : IDisposable
{
    private Mobrel.DevServices.DevServicesHost Dev => service.Host;

    public void Dispose() => Dev.Faults.ClearAll();

    /// <summary>
    /// Each row is a case name, the fault and the start of a log line that must appear. The slow,
    /// cut-short and dropped cases ask only for the common prefix.
    /// </summary>
    public static TheoryData<string, RouteFault, string> Faults => new()
    {
        { "slow", new RouteFault { DelayMs = 3000 }, "Error: " },
        { "server error", new RouteFault { StatusCode = 500 }, "Error: HTTP/1.1 500 Internal Server Error" },
        { "unauthorised", new RouteFault { StatusCode = 401 }, "Error: HTTP/1.1 401 Unauthorized" },
        { "cut short", new RouteFault { TruncateBody = true }, "Error: " },
        { "connection dropped", new RouteFault { DropConnection = true }, "Error: " },
        { "not JSON", new RouteFault { Body = "<html>Maintenance</html>" }, "Error: the quiz service's reply could not be read" },
        { "a null integer", new RouteFault { Body = """{"data":[{"id":"q","active":null}]}""" }, "Error: the quiz service's reply could not be read" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_questions_fetch_offers_try_again_which_then_starts_the_quiz(string because, RouteFault fault, string errorLine)
    {
        Dev.Faults.Set("/api/v1/questions", fault);
        // One second is well under the 3000 ms delay of the slow case, so that fetch times out
        // instead of succeeding late.
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, Dev.CreateToken(), configure: api => api.requestTimeoutSeconds = 1f);
        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice (" + because + ")");

        Assert.Contains(rig.Log, l => l.StartsWith(errorLine, StringComparison.Ordinal));
        Assert.Equal(QuizProblem.ServiceUnavailable, rig.Flow.Problem);
        Assert.Equal("", rig.Question.Content);
        Assert.Empty(rig.ShownAnswers);
        Assert.False(rig.Waiting.ActiveSelf);

        // Cleared before the retry, which would otherwise meet the same fault again.
        Dev.Faults.ClearAll();
        rig.Flow.TryAgain();
        // Checked without a step in between: TryAgain itself must swap the problem notice for the
        // waiting one.
        Assert.False(rig.Problem.ActiveSelf);
        Assert.True(rig.Waiting.ActiveSelf);
        rig.Until(() => rig.Flow.AnswersShown, "the quiz after Try again");
        Assert.Equal("Which animal says moo?", rig.Question.Content);
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    [Fact]
    public void A_service_that_is_not_there_offers_try_again()
    {
        // Held to the end of the test, so the retry meets the same refusing port as the first try.
        using var refusing = new RefusingPort();
        var rig = new QuizRig(refusing.Url("api/v1"), Dev.DefaultQuizId, Dev.CreateToken());
        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice");
        Assert.Contains(rig.Log, l => l.StartsWith(JsonApiRequest.ErrorPrefix, StringComparison.Ordinal));
        Assert.Empty(rig.ShownAnswers);
        // Try again against the same empty port fails the same kind way.
        rig.Flow.TryAgain();
        // TryAgain hides the notice at once, so this waits for a second failure and not for the
        // first notice still showing.
        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice again");
    }

    [Fact]
    public void A_failure_in_the_middle_of_the_quiz_keeps_the_question_and_the_frog_and_try_again_goes_on_from_there()
    {
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, Dev.CreateToken());
        rig.Answer(0); // Cow: right
        rig.Land();
        rig.Until(() => rig.Flow.currentQuestionIndex == 1 && rig.Flow.AnswersShown, "question 2");
        // Set once question 2 has its answers, so the next fetch to fail is the one for question
        // 3. The questions themselves are already loaded, which is why its text can still appear.
        Dev.Faults.Set("/api/v1/answers", new RouteFault { StatusCode = 503 });
        rig.Answer(1); // Yellow: right

        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice");
        Assert.Equal("Can a fish swim?", rig.Question.Content);
        Assert.Empty(rig.ShownAnswers);
        rig.Land();
        // Two right answers put the frog on row 2, and index 2 is the third question; the failed
        // fetch takes back neither.
        Assert.Equal(2, rig.Board.Frog.currentRow);
        Assert.Equal(2, rig.Flow.currentQuestionIndex);

        Dev.Faults.ClearAll();
        rig.Flow.TryAgain();
        rig.Until(() => rig.Flow.AnswersShown, "the answers after Try again");
        Assert.Equal("Can a fish swim?", rig.Question.Content);
        Assert.Equal(["Yes", "No"], rig.ShownAnswers);
        // The retry fetches answers only and must not move the frog.
        Assert.Equal(2, rig.Board.Frog.currentRow);
    }

    [Fact]
    public void The_token_appears_in_no_log_line_of_a_whole_quiz_run_nor_of_its_failures()
    {
        var token = Dev.CreateToken();
        // Ten rows are more than the right answers given here can cross: of six questions only
        // numbers 0, 2 and 4 are answered right. The run therefore ends with all questions
        // answered.
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, token, rows: 10);
        // Every question, right and wrong answers in turn, to the end card.
        for (int q = 0; rig.Flow.Ending == QuizEnding.None; q++)
        {
            // After the last question no answers come, so the wait also accepts an ending; without
            // that it would time out.
            rig.Until(() => rig.Flow.AnswersShown || rig.Flow.Ending != QuizEnding.None, "question " + q);
            if (rig.Flow.Ending != QuizEnding.None) break;
            int pick = q % 2 == 0 ? rig.Flow.Answers.FindIndex(a => a.correct == 1) : rig.Flow.Answers.FindIndex(a => a.correct != 1);
            rig.Buttons[pick].Press();
        }
        rig.Until(() => rig.End.ActiveSelf, "the end card");
        Assert.Equal(QuizEnding.AllAnswered, rig.Flow.Ending);
        Assert.Equal(6, rig.Count(QuestionManager.DisplayMessage));

        // And a run whose requests are refused, and one whose token breaks the header.
        Dev.Faults.Set("/api/v1", new RouteFault { StatusCode = 401 });
        rig.Api.callFunctionFromHost("");
        rig.Until(() => rig.Log.Any(l => l.Contains("401", StringComparison.Ordinal)), "the refusal");
        // A line break inside the token would split the Authorization header in two. The client
        // must report that it cannot be sent, and do so without quoting the value.
        rig.Api.authToken = token + "\r\nX-Evil: 1";
        rig.Api.callFunctionFromHost("");
        rig.Until(() => rig.Log.Any(l => l.Contains("cannot be sent", StringComparison.Ordinal)), "the broken header");

        // The part after the last dot is searched for on its own, so a log line with only a piece
        // of the token is caught too. The length check makes sure the cut gave a piece long enough
        // to be telling.
        var signature = token[(token.LastIndexOf('.') + 1)..];
        Assert.True(signature.Length > 20);
        Assert.DoesNotContain(rig.Log, l => l.Contains(token, StringComparison.Ordinal) || l.Contains(signature, StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log, l => l.Contains("Bearer", StringComparison.OrdinalIgnoreCase));
        // The screen is searched as well as the log: the question and all four button labels,
        // hidden ones included.
        Assert.DoesNotContain(signature, rig.Question.Content + string.Join("", rig.Buttons.Select(QuizRig.Label)));
    }
}
