/*
 * Shapes one entry of ApiResponse's data list; the attributes fix the wire names, since the
 * route's General serializer defaults would write the C# names unchanged.
 */
using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>One question inside the questions reply.</summary>
public sealed class Data
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("score")] public int Score { get; init; }
    [JsonPropertyName("level")] public string? Level { get; init; }
    [JsonPropertyName("type")] public string? Type { get; init; }
    [JsonPropertyName("active")] public int Active { get; init; }
    [JsonPropertyName("text_content")] public TextContent? TextContent { get; init; }
    [JsonPropertyName("quiz")] public Quiz? Quiz { get; init; }
    /// <summary>
    /// Null is written as null and an empty list as [], so the two differ for a client.
    /// </summary>
    [JsonPropertyName("takes")] public IReadOnlyList<Take>? Takes { get; init; }
}
