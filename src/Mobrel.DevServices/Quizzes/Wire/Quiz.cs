/*
 * Sits under Data's quiz member; the answers reply nests AnswerQuiz instead, so a member added
 * here reaches only the questions route.
 */
using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>The quiz a question belongs to, as nested in the questions reply.</summary>
public sealed class Quiz
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("score")] public int Score { get; init; }
    [JsonPropertyName("level")] public string? Level { get; init; }
    [JsonPropertyName("type")] public string? Type { get; init; }
    /// <summary>
    /// Written as a JSON number, so a client must not expect true or false.
    /// </summary>
    [JsonPropertyName("published")] public int Published { get; init; }
    [JsonPropertyName("published_at")] public string? PublishedAt { get; init; }
    [JsonPropertyName("text_content")] public TextContent? TextContent { get; init; }
}
