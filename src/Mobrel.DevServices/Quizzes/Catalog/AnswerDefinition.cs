using Mobrel.DevServices.Quizzes.Wire;

namespace Mobrel.DevServices.Quizzes.Catalog;

/// <summary>One answer; <paramref name="Correct"/> is sent as it is (1 is right, anything else wrong).</summary>
internal sealed record AnswerDefinition(string Id, TextContent Text, int Correct, int Active = 1);
