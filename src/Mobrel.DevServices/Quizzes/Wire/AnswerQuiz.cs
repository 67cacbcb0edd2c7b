using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>
/// The quiz as nested in an answer's question. It carries more than <see cref="Quiz"/>: the schedule
/// (<c>starts_at</c>, <c>ends_at</c>, any JSON value, null when unscheduled) and its own timestamps.
/// </summary>
public sealed class AnswerQuiz
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("score")] public int Score { get; init; }
    [JsonPropertyName("level")] public string? Level { get; init; }
    [JsonPropertyName("type")] public string? Type { get; init; }
    [JsonPropertyName("published")] public int Published { get; init; }
    [JsonPropertyName("published_at")] public string? PublishedAt { get; init; }
    [JsonPropertyName("starts_at")] public object? StartsAt { get; init; }
    [JsonPropertyName("ends_at")] public object? EndsAt { get; init; }
    [JsonPropertyName("text_content")] public TextContent? TextContent { get; init; }
    [JsonPropertyName("created_at")] public string? CreatedAt { get; init; }
    [JsonPropertyName("updated_at")] public string? UpdatedAt { get; init; }
}
