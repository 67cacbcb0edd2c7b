using Mobrel.DevServices.Quizzes.Wire;

namespace Mobrel.DevServices.Quizzes.Catalog;

/// <summary>A quiz the service knows, with everything its replies are built from.</summary>
internal sealed record QuizDefinition(
    string Id,
    TextContent Title,
    string Level,
    string PublishedAt,
    object? StartsAt,
    object? EndsAt,
    string CreatedAt,
    string UpdatedAt,
    IReadOnlyList<Take> Takes,
    IReadOnlyList<QuestionDefinition> Questions);
