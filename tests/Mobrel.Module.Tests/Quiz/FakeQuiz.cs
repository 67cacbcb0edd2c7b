using System.Text.Json;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>A quiz written as the service's JSON, for shapes the sample quizzes do not have.</summary>
public sealed record FakeQuiz(string Id, IReadOnlyList<FakeQuestion> Questions)
{
    /// <summary>A quiz of <paramref name="counts"/>[i] answers for question i; answer <paramref name="right"/>[i] is marked 1.</summary>
    public static FakeQuiz Of(string id, int[] counts, int[] right) => new(id, counts.Select((n, i) => new FakeQuestion(
        $"q{i}", $"Question {i}",
        Enumerable.Range(0, n).Select(k => new FakeAnswer($"a{i}-{k}", $"Answer {i}.{k}", k == right[i] ? 1 : 0)).ToList())).ToList());

    public string QuestionsJson() => JsonSerializer.Serialize(new
    {
        success = true,
        data = Questions.Select(q => new { id = q.Id, score = 10, active = 1, text_content = Text(q.Text) }),
    });

    public string AnswersJson(FakeQuestion q) => JsonSerializer.Serialize(new
    {
        Success = true,
        data = q.Answers.Select(a => new { id = a.Id, correct = a.Correct, active = 1, text_content = Text(a.Text), created_at = "2024-08-19T14:05:31.000000Z" }),
        Message = "ok",
    });

    private static object Text(string en) => new
    {
        original_text = en + " (original)",
        translations = new[] { new { name_translation = en, language = new { name = "English", code = "en" } } },
    };
}

public sealed record FakeQuestion(string Id, string Text, IReadOnlyList<FakeAnswer> Answers);

public sealed record FakeAnswer(string Id, string Text, int Correct);
