/*
 * Polls the QuestionManager on every update and compares its state with what was last shown, so a
 * line is set again only when something changes. It picks texts only; showing and hiding the cards
 * happens elsewhere.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Quiz;

namespace Mobrel.Scenes.Frog;

/// <summary>Puts the right line on the waiting card (questions or answers), the problem card (what went wrong) and the end card (how the quiz ended).</summary>
public sealed class QuizCardTexts : Behaviour
{
    public QuestionManager? manager;
    public LocalizedText? problemLine;
    public LocalizedText? endLine;
    public LocalizedText? waitingLine;

    private QuizProblem shownProblem = QuizProblem.None;
    private QuizEnding shownEnding = QuizEnding.None;
    /// <summary>
    /// Starts false to match the "quiz.loading" text that QuizPanel gives the waiting line.
    /// </summary>
    private bool waitingForAnswers;

    protected override void Update()
    {
        if (manager is not { IsDestroyed: false }) return;
        // A return to None is ignored and shownProblem keeps its value, so the same problem coming
        // back needs no new text.
        if (manager.Problem != shownProblem && manager.Problem != QuizProblem.None)
        {
            shownProblem = manager.Problem;
            problemLine?.Show(shownProblem == QuizProblem.NothingToAsk ? "quiz.problemEmpty" : "quiz.problemService");
        }
        bool forAnswers = manager.questions.Count > 0;
        if (forAnswers != waitingForAnswers)
        {
            waitingForAnswers = forAnswers;
            waitingLine?.Show(forAnswers ? "quiz.answersLoading" : "quiz.loading");
        }
        if (manager.Ending != shownEnding)
        {
            shownEnding = manager.Ending;
            endLine?.Show(shownEnding == QuizEnding.FrogHome ? "quiz.endFrogHome" : "quiz.endAllAnswered");
        }
    }
}
