using Mobrel.Module.Quiz.Wire;

namespace Mobrel.Module.Quiz;

/// <summary>What one answers fetch brought: its own result, whatever other fetches did meanwhile.</summary>
public sealed class AnswersFetch(string questionId)
{
    /// <summary>The question whose answers were asked for.</summary>
    public string QuestionId { get; } = questionId;

    /// <summary>True once the fetch has ended, successfully or not.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The answers read from its reply; null when it failed.</summary>
    public List<Datum>? Answers { get; internal set; }

    public bool Succeeded => Answers is not null;
}
