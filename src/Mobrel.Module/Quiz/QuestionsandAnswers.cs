namespace Mobrel.Module.Quiz;

/// <summary>One question of the local quiz, as set in the scene.</summary>
public sealed class QuestionsandAnswers
{
    /// <summary>The question.</summary>
    public string Question = "";

    /// <summary>The options, one character each, in option order.</summary>
    public string Answer = "";

    /// <summary>Number of the right option, counted from 1.</summary>
    public int CorrectAnswer;
}
