/*
 * Reads the host's sample quizzes through the same two HTTP addresses a client would use and
 * checks what they contain. ReadAll does the fetching for both tests: it lists the questions of
 * each quiz, then fetches the answers of each question, and returns plain records that outlive the
 * replies. One test checks sizes, id format, id uniqueness and the single right answer. The other
 * flattens everything into lists of questions, answers, texts and translations and looks for at
 * least one example of each unusual shape.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Mobrel.DevServices.Tests.Support;

namespace Mobrel.DevServices.Tests.Quizzes;

/// <summary>
/// The sample quizzes, read back over HTTP: enough ordinary questions to play with, and the awkward shapes the
/// app's quiz client and flow must handle.
/// </summary>
public sealed partial class SampleQuizTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task There_are_two_or_more_quizzes_of_five_or_more_questions_with_two_to_four_answers_and_one_right_answer()
    {
        var quizzes = await ReadAll();

        Assert.True(quizzes.Count >= 2);
        Assert.Equal(services.Host.DefaultQuizId, quizzes[0].Id);
        // Questions and answers of all quizzes share this set, so an id may not recur even between
        // a question and an answer. Add returns false on a repeat, which fails the test and names
        // the id.
        var ids = new HashSet<string>();
        foreach (var quiz in quizzes)
        {
            Assert.Matches(Uuid(), quiz.Id);
            Assert.True(quiz.Questions.Count >= 5, $"quiz {quiz.Id} has {quiz.Questions.Count} questions");
            foreach (var question in quiz.Questions)
            {
                Assert.Matches(Uuid(), question.Id);
                Assert.True(ids.Add(question.Id), $"question id {question.Id} repeats");
                Assert.InRange(question.Answers.Count, 2, 4);
                // Only the value 1 counts as right. Another number, such as the 2 that the next
                // test looks for, may stand beside it without breaking this rule.
                Assert.Single(question.Answers, a => a.GetProperty("correct").GetInt32() == 1);
                foreach (var answer in question.Answers)
                {
                    var answerId = answer.GetProperty("id").GetString()!;
                    Assert.Matches(Uuid(), answerId);
                    Assert.True(ids.Add(answerId), $"answer id {answerId} repeats");
                }
            }
        }
    }

    [Fact]
    public async Task The_awkward_shapes_are_there()
    {
        var quizzes = await ReadAll();
        var questions = quizzes.SelectMany(q => q.Questions).ToList();
        var answers = questions.SelectMany(q => q.Answers).ToList();
        var texts = questions.Select(q => q.Text).Concat(answers.Select(a => a.GetProperty("text_content"))).ToList();
        // EnumerateArray throws on anything but an array, so texts whose translations are null are
        // dropped first. An empty list adds nothing here, which is why that shape is looked for in
        // texts further down.
        var translations = texts
            .Select(t => t.GetProperty("translations"))
            .Where(t => t.ValueKind == JsonValueKind.Array)
            .SelectMany(t => t.EnumerateArray())
            .ToList();
        string? Code(JsonElement translation) => translation.GetProperty("language").GetProperty("code").GetString();

        Assert.Contains(questions, q => q.Answers.Count == 2);
        Assert.Contains(answers, a => a.GetProperty("correct").GetInt32() == 2);
        Assert.Contains(translations, t => t.GetProperty("name_translation").ValueKind == JsonValueKind.Null);
        // Narrower than the check before it: the null name has to belong to an "en" translation,
        // not just to some language.
        Assert.Contains(translations, t => Code(t) == "en" && t.GetProperty("name_translation").ValueKind == JsonValueKind.Null);
        // The comparison is by exact case, so "en" entries do not satisfy this one.
        Assert.Contains(translations, t => Code(t) == "EN");
        Assert.Contains(texts, t => t.GetProperty("translations") is { ValueKind: JsonValueKind.Array } list && list.GetArrayLength() == 0);
        foreach (var code in new[] { "en", "fr", "es" })
            Assert.Contains(translations, t => Code(t) == code);
    }

    private async Task<List<SampleQuiz>> ReadAll()
    {
        var token = services.Host.CreateToken();
        var quizzes = new List<SampleQuiz>();
        // Results keep the order of QuizIds; the first test relies on that when it expects the
        // default quiz at index 0.
        foreach (var quizId in services.Host.QuizIds)
        {
            var questions = new List<SampleQuestion>();
            using var reply = await Get($"{services.Host.QuizBaseUrl}/questions/quizzes/{quizId}", token);
            foreach (var question in reply.RootElement.GetProperty("data").EnumerateArray())
            {
                var id = question.GetProperty("id").GetString()!;
                using var answers = await Get($"{services.Host.QuizBaseUrl}/answers/quizzes/{quizId}/questions/{id}", token);
                // Clone detaches the elements from their JsonDocument. Both documents are disposed
                // before the tests look at the result, and reading an element that was not cloned
                // would then throw.
                questions.Add(new SampleQuestion(
                    id,
                    question.GetProperty("text_content").Clone(),
                    answers.RootElement.GetProperty("data").EnumerateArray().Select(a => a.Clone()).ToList()));
            }
            quizzes.Add(new SampleQuiz(quizId, questions));
        }
        return quizzes;
    }

    private async Task<JsonDocument> Get(string url, string token)
    {
        using var response = await services.Client.SendAsync(ServicesFixture.Authorized(url, token));
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Accepts lower-case hexadecimal only, in groups of 8-4-4-4-12.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex Uuid();

    private sealed record SampleQuiz(string Id, IReadOnlyList<SampleQuestion> Questions);

    private sealed record SampleQuestion(string Id, JsonElement Text, IReadOnlyList<JsonElement> Answers);
}
