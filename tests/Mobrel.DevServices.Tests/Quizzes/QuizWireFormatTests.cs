/*
 * Fetches the quiz service's two kinds of reply over HTTP and holds them against WireSchema and
 * against each other. The first test walks each quiz id the host offers, reads its questions, then
 * asks for the answers of each question by the id found there, so the second address depends on
 * the first reply. The second test takes the first question of the default quiz and checks
 * spelling and cross-references, which a schema walk does not compare. Both go through GetJson,
 * whose documents the caller must dispose.
 */
using System.Net;
using System.Text.Json;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Quizzes;

/// <summary>Both replies of the quiz service carry every member of the wire records, with the exact names and types.</summary>
public sealed class QuizWireFormatTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task Every_reply_of_every_quiz_carries_every_member_with_its_exact_name_and_type()
    {
        var token = services.Host.CreateToken();
        // Shared by all checks of this test: WireSchema.Check adds a record's name once it meets
        // an object of that kind. The last assertion can therefore notice a schema entry that no
        // reply exercised, for instance one that was null everywhere.
        var seen = new HashSet<string>();

        foreach (var quizId in services.Host.QuizIds)
        {
            using var questions = await GetJson($"{services.Host.QuizBaseUrl}/questions/quizzes/{quizId}", token);
            Assert.Empty(WireSchema.Check(questions.RootElement, "ApiResponse", seen));

            foreach (var question in questions.RootElement.GetProperty("data").EnumerateArray())
            {
                var questionId = question.GetProperty("id").GetString();
                using var answers = await GetJson($"{services.Host.QuizBaseUrl}/answers/quizzes/{quizId}/questions/{questionId}", token);
                Assert.Empty(WireSchema.Check(answers.RootElement, "AnswerModel", seen));
            }
        }

        // Every record, nested ones included, was met at least once: the checks above covered them all.
        Assert.Equal(WireSchema.RecordNames.Order(), seen.Order());
    }

    [Fact]
    public async Task Answers_reply_spells_Success_and_Message_with_capitals_and_nests_the_question_and_its_quiz()
    {
        var quizId = services.Host.DefaultQuizId;
        var token = services.Host.CreateToken();
        using var questions = await GetJson($"{services.Host.QuizBaseUrl}/questions/quizzes/{quizId}", token);
        var first = questions.RootElement.GetProperty("data")[0];
        var questionId = first.GetProperty("id").GetString();

        using var answers = await GetJson($"{services.Host.QuizBaseUrl}/answers/quizzes/{quizId}/questions/{questionId}", token);
        var root = answers.RootElement;

        Assert.True(root.GetProperty("Success").GetBoolean());
        // JsonElement looks names up by exact case, so finding Success does not rule out a second,
        // lower-case member beside it.
        Assert.False(root.TryGetProperty("success", out _));
        Assert.False(string.IsNullOrEmpty(root.GetProperty("Message").GetString()));
        foreach (var answer in root.GetProperty("data").EnumerateArray())
        {
            var nested = answer.GetProperty("question");
            Assert.Equal(questionId, nested.GetProperty("id").GetString());
            Assert.Equal(quizId, nested.GetProperty("quiz").GetProperty("id").GetString());
            Assert.Equal(
                first.GetProperty("text_content").GetProperty("original_text").GetString(),
                nested.GetProperty("text_content").GetProperty("original_text").GetString());
        }

        // The questions reply uses the lower-case spelling, and its questions name their quiz.
        Assert.True(questions.RootElement.GetProperty("success").GetBoolean());
        Assert.Equal(quizId, first.GetProperty("quiz").GetProperty("id").GetString());
    }

    private async Task<JsonDocument> GetJson(string url, string token)
    {
        using var response = await services.Client.SendAsync(ServicesFixture.Authorized(url, token));
        // Status and media type come before parsing, so an error reply fails here with its cause
        // and not later as a JSON exception.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }
}
