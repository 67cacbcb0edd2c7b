using Mobrel.Engine.Core;

namespace Mobrel.Module.Quiz;

/// <summary>One option button of the local quiz: knows whether it is the right one and reports a press.</summary>
public sealed class AnswersScript : Behaviour
{
    public const string CorrectMessage = "Correct Answer";
    public const string WrongMessage = "Wrong Answer";

    /// <summary>Whether this option is the right one for the question shown. Set by the quiz.</summary>
    public bool isCorrect;

    /// <summary>The quiz this option belongs to. Set in the scene.</summary>
    public QuizManager? quizManager;

    /// <summary>The option's press: logs the verdict and moves the quiz on, right or wrong.</summary>
    public void Answer()
    {
        Engine.Log.Info(isCorrect ? CorrectMessage : WrongMessage);
        quizManager?.Correct();
    }
}
