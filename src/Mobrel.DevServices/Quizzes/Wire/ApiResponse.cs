using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>Reply of the questions route: the quiz's questions in the order they are asked.</summary>
public sealed class ApiResponse
{
    [JsonPropertyName("success")] public bool Success { get; init; }
    [JsonPropertyName("data")] public IReadOnlyList<Data>? Data { get; init; }
}
