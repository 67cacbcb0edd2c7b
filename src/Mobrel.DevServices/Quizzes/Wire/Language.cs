/*
 * Gives the language of a TextContent's original text or of one Translation, as a nested object.
 */
using System.Text.Json.Serialization;

namespace Mobrel.DevServices.Quizzes.Wire;

/// <summary>A language, named and coded.</summary>
public sealed class Language
{
    [JsonPropertyName("name")] public string? Name { get; init; }
    [JsonPropertyName("code")] public string? Code { get; init; }
}
