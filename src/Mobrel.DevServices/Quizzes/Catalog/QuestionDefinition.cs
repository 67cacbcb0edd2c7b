using Mobrel.DevServices.Quizzes.Wire;

namespace Mobrel.DevServices.Quizzes.Catalog;

/// <summary>One question of a quiz and its answers in display order.</summary>
internal sealed record QuestionDefinition(
    string Id,
    TextContent Text,
    IReadOnlyList<AnswerDefinition> Answers,
    int Score = 10,
    int Active = 1);
