using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>One answer of a question; <c>correct</c> 1 marks the right one, any other value a wrong one.</summary>
public sealed class Datum
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("correct")] public int Correct { get; init; }
    [JsonPropertyName("active")] public int Active { get; init; }
    [JsonPropertyName("text_content")] public TextContent? TextContent { get; init; }
    [JsonPropertyName("question")] public Question? Question { get; init; }
    [JsonPropertyName("created_at")] public string? CreatedAt { get; init; }
    [JsonPropertyName("updated_at")] public string? UpdatedAt { get; init; }
}
