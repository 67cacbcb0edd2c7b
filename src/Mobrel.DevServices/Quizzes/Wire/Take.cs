using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>One student's take of a quiz, listed on every question of that quiz.</summary>
public sealed class Take
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("student_id")] public string? StudentId { get; init; }
    [JsonPropertyName("quiz_id")] public string? QuizId { get; init; }
}
