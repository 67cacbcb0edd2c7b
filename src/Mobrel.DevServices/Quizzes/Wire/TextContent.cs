/*
 * Carries the wording of questions, answers and both quiz shapes, so renaming a member here
 * changes the replies of both routes.
 */
using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>A text in its source language with its translations.</summary>
public sealed class TextContent
{
    [JsonPropertyName("id")] public string? Id { get; init; }
    [JsonPropertyName("original_text")] public string? OriginalText { get; init; }
    [JsonPropertyName("original_description")] public string? OriginalDescription { get; init; }
    [JsonPropertyName("original_language")] public Language? OriginalLanguage { get; init; }
    /// <summary>
    /// Null is written as null, an empty list as [].
    /// </summary>
    [JsonPropertyName("translations")] public IReadOnlyList<Translation>? Translations { get; init; }
}
