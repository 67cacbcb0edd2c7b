/*
 * Runs the quiz client and its question flow in a headless scene against real loopback servers,
 * and checks requests, screen and log together. Most tests use the dev services shared through the
 * collection, sometimes with a canned reply set as a fault. Others start a server of their own, to
 * record the raw requests or to send a reply of a chosen size. Each test builds a QuizRig and
 * steps it with Until while the network works, and only then asserts. Many end by checking that no
 * request is left open.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Mobrel.DevServices.Faults;
using Mobrel.Module.Quiz;
using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>The quiz service client over real HTTP: what it asks for, with which header, and how it reads what comes back.</summary>
[Collection(QuizServiceCollection.Name)]
public sealed class QuizClientTests(QuizService service) : IDisposable
{
    private Mobrel.DevServices.DevServicesHost Dev => service.Host;

    /// <summary>
    /// xUnit calls this after each test. The faults sit on the host the collection shares, so one
    /// left behind would change the replies the next test gets.
    /// </summary>
    public void Dispose() => Dev.Faults.ClearAll();

    private static readonly HttpClient Http = new();

    // The sample quiz as the service itself sends it, to compare what the app shows against.
    private async Task<JsonElement> AnswersOf(string questionId)
    {
        // Asks the service directly, without the client under test, so the expected ids do not
        // depend on the code being checked.
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{Dev.QuizBaseUrl}/answers/quizzes/{Dev.DefaultQuizId}/questions/{questionId}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Dev.CreateToken());
        using var response = await Http.SendAsync(request);
        // Clone detaches the element from its JsonDocument, so it can be returned without keeping
        // the document.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data").Clone();
    }

    [Fact]
    public async Task Start_fetches_the_default_quiz_in_english_and_shows_the_first_question_with_its_answers_on_buttons_named_after_them()
    {
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, Dev.CreateToken(), configure: api =>
        {
            // Whatever the scene gave them, a start goes back to the deployment's quiz and the child's language.
            api.quizId = "another-quiz";
            api.languageCode = "fr";
        });
        rig.Until(() => rig.Flow.AnswersShown, "the first question's answers");

        Assert.Equal(Dev.DefaultQuizId, rig.Api.quizId);
        Assert.Equal("en", rig.Api.languageCode);
        Assert.Equal("Which animal says moo?", rig.Question.Content);
        Assert.Equal(["Cow", "Duck", "Cat", "Frog"], rig.ShownAnswers);
        var answers = await AnswersOf(rig.Api.questions[0].id!);
        // The button objects carry the answers' ids in the service's order. All four buttons are
        // compared, so this works because the first question has exactly four answers.
        Assert.Equal(answers.EnumerateArray().Select(a => a.GetProperty("id").GetString()!), rig.Buttons.Select(b => b.SceneObject.Name));
        // The log: quiz id and language before the request, the hand-over's active values, one display.
        int id = rig.Log.ToList().IndexOf(Dev.DefaultQuizId);
        // IndexOf gives -1 when the id was not logged, and index 0 would then be compared by
        // accident; the first condition rules that out.
        Assert.True(id >= 0 && rig.Log[id + 1] == "en");
        // One line for each of the four answers handed over, all with an active value of 1.
        Assert.Equal(4, rig.Count(QuestionManager.ActiveMessagePrefix + "1"));
        Assert.Equal(1, rig.Count(QuestionManager.DisplayMessage));
        Assert.False(rig.Waiting.ActiveSelf);
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    [Fact]
    public void The_child_s_language_picks_the_translations_where_the_quiz_has_them()
    {
        // The rig sets the language before it opens the scene, so the first fetch already runs in
        // French and no switch is involved.
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, Dev.CreateToken(), language: "fr");
        rig.Until(() => rig.Flow.AnswersShown, "answers");
        Assert.Equal("fr", rig.Api.languageCode);
        Assert.Equal("Quel animal fait meuh ?", rig.Question.Content);
        Assert.Equal(["Vache", "Canard", "Chat", "Grenouille"], rig.ShownAnswers);
    }

    [Fact]
    public void A_language_switch_retells_the_question_and_its_answers_without_asking_the_service_again()
    {
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, Dev.CreateToken());
        rig.Until(() => rig.Flow.AnswersShown, "answers");
        // Counted before the switch, so the later comparison shows that retelling does not log a
        // second display.
        int displays = rig.Count(QuestionManager.DisplayMessage);

        // Nothing is stepped between the switch and the checks, so the new texts must come from
        // translations already held and appear within this call.
        rig.Host.Engine.Strings.SetLanguage("es");
        Assert.Equal("es", rig.Api.languageCode);
        Assert.Equal("¿Qué animal hace mu?", rig.Question.Content);
        Assert.Equal(["Vaca", "Pato", "Gato", "Rana"], rig.ShownAnswers);
        Assert.True(rig.Flow.AnswersShown);
        Assert.Equal(displays, rig.Count(QuestionManager.DisplayMessage));
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    [Fact]
    public void Requests_go_to_the_two_urls_with_the_one_authorization_header_and_identifiers_stay_one_path_segment()
    {
        const string token = "aaa.bbb.ccc";
        // Both ids hold characters that would change the URL if sent as they are: a slash adds a
        // segment, a question mark starts the query, a hash starts the fragment. "../quiz?x=1#top"
        // has to travel as "..%2Fquiz%3Fx%3D1%23top".
        const string quizId = "../quiz?x=1#top";
        const string questionId = "q/1 ?%";
        // Serialize adds the quotes and any escapes, so the id lands in the reply as a valid JSON
        // string. The ordinal replace touches the capital ID and leaves the member name "id"
        // alone.
        var questions = """{"data":[{"id":ID,"text_content":{"original_text":"Q"}}]}""".Replace("ID", JsonSerializer.Serialize(questionId), StringComparison.Ordinal);
        var answers = """{"data":[{"id":"a","correct":1,"text_content":{"original_text":"A"}}]}""";
        using var server = new RecordingQuizServer(path =>
            path.StartsWith("/api/v1/questions/", StringComparison.Ordinal) ? questions
            : path.StartsWith("/api/v1/answers/", StringComparison.Ordinal) ? answers : null);

        var rig = new QuizRig(server.BaseUrl, quizId, token);
        rig.Until(() => rig.Flow.AnswersShown, "answers");

        var requests = server.Requests.ToArray();
        // RawPath still has its percent signs, which is what shows that the escaping was done. The
        // comparison covers order and count too: the questions once, then this question's answers
        // twice.
        Assert.Equal(
            [
                "/api/v1/questions/quizzes/..%2Fquiz%3Fx%3D1%23top",
                "/api/v1/answers/quizzes/..%2Fquiz%3Fx%3D1%23top/questions/q%2F1%20%3F%25",
                "/api/v1/answers/quizzes/..%2Fquiz%3Fx%3D1%23top/questions/q%2F1%20%3F%25",
            ],
            requests.Select(r => r.RawPath));
        foreach (var (_, headers) in requests)
        {
            // GetValues returns null when the header is missing; the empty list turns that into a
            // readable mismatch. A single expected value also rules out the header being sent
            // twice.
            Assert.Equal(["Bearer " + token], headers.GetValues("Authorization") ?? []);
            // Nothing else of the app's own travels: every other header is the HTTP stack's.
            Assert.All(headers.AllKeys, k => Assert.Contains(k, new[] { "Authorization", "Host", "Accept-Encoding", "Connection" }));
        }
    }

    /// <summary>
    /// Escaping does not help with these ids, because dots are not reserved characters. URL
    /// handling folds them as path steps: "questions/quizzes/.." would become "questions/". The
    /// first two cases put the step in the quiz id, the last two in a question id that comes from
    /// the service.
    /// </summary>
    [Theory]
    [InlineData("..", "x")]
    [InlineData(".", "x")]
    [InlineData("quiz-1", "..")]
    [InlineData("quiz-1", ".")]
    public void An_id_that_is_a_path_step_is_refused_before_anything_is_sent(string quizId, string questionId)
    {
        var questions = """{"data":[{"id":ID,"text_content":{"original_text":"Q"}}]}""".Replace("ID", JsonSerializer.Serialize(questionId), StringComparison.Ordinal);
        // Whatever a collapsed path reaches answers as the quiz would, so a request that went out shows up.
        using var server = new RecordingQuizServer(path => path.StartsWith("/api/v1/questions/", StringComparison.Ordinal)
            ? questions
            : """{"data":[{"id":"a","correct":1,"text_content":{"original_text":"A"}}]}""");

        var rig = new QuizRig(server.BaseUrl, quizId, "aaa.bbb.ccc");
        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice");

        // The log names the id that was refused: the quiz id when that is the step, otherwise the
        // question id from the reply.
        var step = quizId is "." or ".." ? quizId : questionId;
        Assert.Contains(JsonApiRequest.ErrorPrefix + $"the quiz or question id \"{step}\" is a step in a path, not a name; nothing is sent.", rig.Log);
        // Only the questions of a proper quiz id were asked for; nothing went to a path the id folded away.
        Assert.Equal(quizId is "." or ".." ? [] : ["/api/v1/questions/quizzes/quiz-1"], server.Requests.Select(r => r.RawPath));
        Assert.Empty(rig.ShownAnswers);
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    /// <summary>
    /// With a declared length the client can know the size from the header; with a chunked reply it
    /// learns it only by counting what arrives. Both must end in the same refusal.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_past_the_size_limit_is_refused_with_the_reason_before_it_fills_the_memory(bool declaresItsLength)
    {
        // 24 MiB of questions, every one well formed: only its size is wrong.
        var one = System.Text.Encoding.UTF8.GetBytes("""{"id":"q","text_content":{"original_text":"Which animal says moo?"}},""");
        using var server = new LoopbackServer(async ctx =>
        {
            ctx.Response.ContentType = "application/json";
            // Whole copies only: 25,165,824 bytes divided by 69 for each entry gives 364,722
            // copies.
            int copies = 24 * 1024 * 1024 / one.Length;
            // 9 is the byte length of the opening {"data":[ and 4 that of the closing {}]}. The
            // sum must match what is written below, as HttpListener-style responses hold the body
            // to the declared length.
            if (declaresItsLength) ctx.Response.ContentLength64 = 9 + (long)copies * one.Length + 4;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync("""{"data":["""u8.ToArray());
            for (int i = 0; i < copies; i++) await ctx.Response.OutputStream.WriteAsync(one);
            // Each copy ends in a comma, so an empty object has to follow the last one to keep the
            // JSON well formed.
            await ctx.Response.OutputStream.WriteAsync("{}]}"u8.ToArray());
            ctx.Response.Close();
        });

        var rig = new QuizRig(server.Url("api/v1"), "quiz-1", "aaa.bbb.ccc");
        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice");

        Assert.Contains(rig.Log, l => l.StartsWith(JsonApiRequest.ErrorPrefix + "the reply", StringComparison.Ordinal)
            && l.Contains($"larger than the allowed {JsonApiRequest.DefaultMaxReplyBytes}", StringComparison.Ordinal));
        Assert.Empty(rig.Api.questions);
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    /// <summary>
    /// Holds functions instead of tokens because theory data is static and has no service at hand;
    /// the expired token can only be made once the test passes its host in.
    /// </summary>
    public static TheoryData<string, Func<Mobrel.DevServices.DevServicesHost, string>> RefusedTokens => new()
    {
        { "not a token", _ => "not-a-token" },
        { "expired", d => d.CreateToken(TimeSpan.FromMinutes(-5)) },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public void A_refused_token_logs_the_engine_s_error_and_shows_nothing_but_the_friendly_message(string because, Func<Mobrel.DevServices.DevServicesHost, string> token)
    {
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, token(Dev));
        rig.Until(() => rig.Problem.ActiveSelf, "the problem notice (" + because + ")");

        // All three tokens must lead to the same status line, whether the token is malformed, out
        // of date or empty.
        Assert.Contains(JsonApiRequest.ErrorPrefix + "HTTP/1.1 401 Unauthorized", rig.Log);
        Assert.Empty(rig.Api.questions);
        Assert.Equal("", rig.Question.Content);
        Assert.Empty(rig.ShownAnswers);
        Assert.False(rig.Waiting.ActiveSelf);
        Assert.Equal(QuizProblem.ServiceUnavailable, rig.Flow.Problem);
        Assert.Equal(0, rig.Count(QuestionManager.DisplayMessage));
        Assert.Equal(0, rig.Api.OpenRequests);
    }

    [Fact]
    public void A_reply_that_does_not_read_keeps_the_state_and_releases_its_request()
    {
        var rig = new QuizRig(Dev.QuizBaseUrl, Dev.DefaultQuizId, Dev.CreateToken());
        rig.Until(() => rig.Flow.AnswersShown, "answers");
        // The references are kept so that Assert.Same can prove the lists were not replaced, not
        // even by equal ones.
        var questions = rig.Api.questions;
        var answers = rig.Api.answers;
        // The number of errors so far; the wait below looks for one more, so an earlier line
        // cannot end it too soon.
        int errors = rig.Log.Count(l => l.StartsWith(JsonApiRequest.ErrorPrefix, StringComparison.Ordinal));

        // A null where an integer belongs: the reader refuses the whole reply.
        Dev.Faults.Set(service.QuestionsPath(Dev.DefaultQuizId), new RouteFault { Body = """{"success":true,"data":[{"id":"x","score":null}]}""" });
        // Starts another fetch while the first quiz is still on the screen.
        rig.Api.callFunctionFromHost("");
        rig.Until(() => rig.Log.Count(l => l.StartsWith(JsonApiRequest.ErrorPrefix, StringComparison.Ordinal)) > errors, "the error line");
        // A few more steps after the error line, so that a late change to the state would show
        // before the checks.
        rig.Host.Step(5);

        Assert.Contains(rig.Log, l => l.StartsWith(JsonApiRequest.ErrorPrefix + "the quiz service's reply could not be read", StringComparison.Ordinal));
        Assert.Same(questions, rig.Api.questions);
        Assert.Same(answers, rig.Api.answers);
        Assert.Equal(6, rig.Api.questions.Count);
        Assert.Equal(0, rig.Api.OpenRequests);
        // The quiz on the screen is still playable.
        Assert.True(rig.Flow.AnswersShown);
        Assert.False(rig.Problem.ActiveSelf);
        Assert.Equal(["Cow", "Duck", "Cat", "Frog"], rig.ShownAnswers);
    }

    /// <summary>
    /// Each row is a case name, a questions reply and an answers reply with the same content. The
    /// last row also leaves out the success flags and the second answer's correct value, and adds
    /// members the client does not know.
    /// </summary>
    public static TheoryData<string, string, string> LetterCases => new()
    {
        {
            "as the service writes them",
            """{"success":true,"data":[{"id":"q0","active":1,"text_content":{"original_text":"Original","translations":[{"name_translation":"Hello","language":{"code":"en"}}]}}]}""",
            """{"Success":true,"data":[{"id":"a0","correct":1,"text_content":{"original_text":"Yes"}},{"id":"a1","correct":0,"text_content":{"original_text":"No"}}],"Message":"ok"}"""
        },
        {
            "all capitals",
            """{"SUCCESS":true,"DATA":[{"ID":"q0","ACTIVE":1,"TEXT_CONTENT":{"ORIGINAL_TEXT":"Original","TRANSLATIONS":[{"NAME_TRANSLATION":"Hello","LANGUAGE":{"CODE":"en"}}]}}]}""",
            """{"SUCCESS":true,"DATA":[{"ID":"a0","CORRECT":1,"TEXT_CONTENT":{"ORIGINAL_TEXT":"Yes"}},{"ID":"a1","CORRECT":0,"TEXT_CONTENT":{"ORIGINAL_TEXT":"No"}}],"MESSAGE":"ok"}"""
        },
        {
            "mixed, with unknown members and missing ones",
            """{"Data":[{"Id":"q0","Text_Content":{"Original_Text":"Original","Translations":[{"Name_Translation":"Hello","Language":{"Code":"en","extra":[1,2]}}]},"colour":"blue"}],"more":{"x":null}}""",
            """{"Data":[{"Id":"a0","Correct":1,"Text_Content":{"Original_Text":"Yes"},"Created_At":"2024-08-19T14:05:31Z","question":{"quiz":{"starts_at":{"any":"thing"},"ends_at":7}}},{"iD":"a1","Text_Content":{"Original_Text":"No"}}]}"""
        },
    };

    [Theory]
    [MemberData(nameof(LetterCases))]
    public void Replies_read_the_same_whatever_the_letter_case_of_their_member_names(string because, string questions, string answers)
    {
        const string quiz = "letter-case-quiz";
        // A fault with only a body acts as a canned reply, so this quiz id needs no quiz behind it
        // in the service.
        Dev.Faults.Set(service.QuestionsPath(quiz), new RouteFault { Body = questions });
        Dev.Faults.Set(service.AnswersPath(quiz, "q0"), new RouteFault { Body = answers });
        var rig = new QuizRig(Dev.QuizBaseUrl, quiz, Dev.CreateToken());
        rig.Until(() => rig.Flow.AnswersShown, "answers (" + because + ")");

        // "Hello" comes from the English translation, not from original_text, so the nested
        // translation and language names must have been matched as well.
        Assert.Equal("Hello", rig.Question.Content);
        Assert.Equal(["Yes", "No"], rig.ShownAnswers);
        // Two answers fill only the first two of the four buttons, so the others are left out of
        // the comparison.
        Assert.Equal(["a0", "a1"], rig.Buttons.Take(2).Select(b => b.SceneObject.Name));
        // In the mixed case the second answer has no correct member and must read as 0, the same
        // as an explicit 0.
        Assert.Equal([1, 0], rig.Flow.Answers.Select(a => a.correct));
    }
}
