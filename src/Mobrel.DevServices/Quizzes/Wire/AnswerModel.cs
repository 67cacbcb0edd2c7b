using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>
/// Reply of the answers route. The service capitalises <c>Success</c> and <c>Message</c> here (and only here),
/// so the names are spelled out rather than left to a naming policy.
/// </summary>
public sealed class AnswerModel
{
    [JsonPropertyName("Success")] public bool Success { get; init; }
    [JsonPropertyName("data")] public IReadOnlyList<Datum>? Data { get; init; }
    [JsonPropertyName("Message")] public string? Message { get; init; }
}
