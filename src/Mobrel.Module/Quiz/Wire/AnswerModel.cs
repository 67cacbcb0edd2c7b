namespace Mobrel.Module.Quiz.Wire;

/// <summary>The answers reply of the quiz service.</summary>
public sealed class AnswerModel
{
    /// <summary>Not consulted.</summary>
    public bool Success;

    /// <summary>The question's answers in display order; null when the reply has none.</summary>
    public List<Datum>? data;

    /// <summary>Not consulted.</summary>
    public string? Message;
}
