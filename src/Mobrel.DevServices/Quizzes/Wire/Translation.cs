/*
 * Pairs one translated name and description with their Language, as an element of TextContent's
 * translations.
 */
using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>One translation of a text.</summary>
public sealed class Translation
{
    [JsonPropertyName("name_translation")] public string? NameTranslation { get; init; }
    /// <summary>
    /// Stays in the JSON as null when unset.
    /// </summary>
    [JsonPropertyName("description_translation")] public string? DescriptionTranslation { get; init; }
    [JsonPropertyName("language")] public Language? Language { get; init; }
}
