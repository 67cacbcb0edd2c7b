/*
 * Nests in each Datum of the answers reply and holds its quiz in turn, so the JSON runs from
 * answer to question to quiz.
 */
using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>The question an answer belongs to, as nested in the answers reply.</summary>
public sealed class Question
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("score")] public int Score { get; init; }
    [JsonPropertyName("level")] public string? Level { get; init; }
    [JsonPropertyName("type")] public string? Type { get; init; }
    [JsonPropertyName("active")] public int Active { get; init; }
    [JsonPropertyName("text_content")] public TextContent? TextContent { get; init; }
    /// <summary>
    /// AnswerQuiz rather than Quiz, because the quiz in this reply also has starts_at, ends_at,
    /// created_at and updated_at.
    /// </summary>
    [JsonPropertyName("quiz")] public AnswerQuiz? Quiz { get; init; }
    [JsonPropertyName("created_at")] public string? CreatedAt { get; init; }
    [JsonPropertyName("updated_at")] public string? UpdatedAt { get; init; }
}
