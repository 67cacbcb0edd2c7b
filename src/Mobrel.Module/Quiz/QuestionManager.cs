using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.Frog;
using Mobrel.Module.Quiz.Wire;

namespace Mobrel.Module.Quiz;

/// <summary>
/// The quiz flow of "Frog Game": shows the current question, lays its answers out on up to four buttons, judges a
/// press by the service's mark and turns it into a move of the frog (a hop for a right answer, a fall for a wrong
/// one), then goes on to the next question. It begins with the quiz client's hand-over.
/// </summary>
/// <remarks>
/// Sound behaviour where a literal reading would let the child down: the answers of a question are laid out only
/// from that question's own fetch, and only while that question is still the one shown; presses are taken only
/// while answers are shown, once each; after the last judgement (or once the frog stands on its last row) the
/// buttons go away and the end card comes, so nothing more moves the frog. A failed fetch offers "Try again",
/// which picks up where the quiz was. With <see cref="revealSeconds"/> set, a wrong answer leaves the buttons up
/// for that long with the right one named in <see cref="RevealedAnswer"/>, so the child sees what was right before
/// the next question comes; <see cref="PlayAgain"/> starts an ended quiz over with the frog on its first row.
/// </remarks>
public sealed class QuestionManager : Behaviour
{
    public const string DisplayMessage = "display";
    public const string ActiveMessagePrefix = "Active  :  : : : :";

    /// <summary>Shows the current question's text. Set in the scene.</summary>
    public Text? questionText;

    /// <summary>The answer buttons in display order (four). Set in the scene; each calls <see cref="CheckAnswer"/> with its index.</summary>
    public Button[] answerButtons = [];

    /// <summary>The frog the answers move. Set in the scene.</summary>
    public FrogController? frogController;

    /// <summary>The quiz client. Set in the scene.</summary>
    public JsonApiRequest? jsonApi;

    /// <summary>The quiz's questions, from the client at hand-over.</summary>
    public List<Data> questions = new();

    /// <summary>The answers laid out on the buttons: answer k belongs to button k.</summary>
    public List<Datum> Answers = new();

    /// <summary>The question shown. Grows by one per judged answer.</summary>
    public int currentQuestionIndex;

    /// <summary>Shown while the questions or a question's answers are on their way (scene setting, may be null).</summary>
    public SceneObject? waitingNotice;

    /// <summary>The friendly message with "Try again" (scene setting, may be null).</summary>
    public SceneObject? problemNotice;

    /// <summary>The end card (scene setting, may be null).</summary>
    public SceneObject? endNotice;

    /// <summary>Seconds between the last judgement and the end card, so the child sees the frog's last move.</summary>
    public float endDelaySeconds = 1.5f;

    /// <summary>Seconds the right answer stays shown after a wrong one (0: the next question comes at once).</summary>
    public float revealSeconds;

    private int display;
    private bool answersShown;

    /// <summary>The button of the right answer while it is shown after a wrong one; -1 otherwise.</summary>
    public int RevealedAnswer { get; private set; } = -1;

    /// <summary>Why the quiz cannot go on just now (None while it can).</summary>
    public QuizProblem Problem { get; private set; }

    /// <summary>How the quiz ended (None while it goes on).</summary>
    public QuizEnding Ending { get; private set; }

    /// <summary>Raised for every judged answer: true for a right one (the frog hops), false for a wrong one (it falls).</summary>
    public event Action<bool>? Judged;

    /// <summary>True while the buttons carry the current question's answers and a press is judged.</summary>
    public bool AnswersShown => answersShown;

    protected override void OnEnable() => Engine.Strings.LanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => Engine.Strings.LanguageChanged -= OnLanguageChanged;

    protected override void OnDestroy() => Engine.Strings.LanguageChanged -= OnLanguageChanged;

    // The records carry every translation, so a language switch retells the question and its answers at once.
    private void OnLanguageChanged(string code)
    {
        if (jsonApi is null) return;
        jsonApi.languageCode = code;
        if (currentQuestionIndex >= 0 && currentQuestionIndex < questions.Count && questionText is not null)
            questionText.Content = jsonApi.TextOf(questions[currentQuestionIndex]?.text_content);
        if (answersShown) LabelAnswers();
    }

    /// <summary>Hand-over from the client, once the first question's answers are in.</summary>
    public void getData()
    {
        if (jsonApi is null) return;
        questions = jsonApi.questions;
        Answers = jsonApi.answers;
        foreach (var answer in Answers)
            Engine.Log.Info(ActiveMessagePrefix + (answer?.active ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        DisplayQuestion();
    }

    /// <summary>Shows question <see cref="currentQuestionIndex"/> and fetches its answers.</summary>
    public void DisplayQuestion()
    {
        Engine.Log.Info(DisplayMessage);
        if (Ending != QuizEnding.None) return;
        if (currentQuestionIndex >= questions.Count)
        {
            // A hand-over after the last question has been judged: the quiz is over.
            if (questions.Count > 0) Finish(QuizEnding.AllAnswered);
            else NoQuestions();
            return;
        }
        var question = currentQuestionIndex >= 0 ? questions[currentQuestionIndex] : null;
        if (question is null)
        {
            NoQuestions();
            return;
        }
        HideAnswers();
        RevealedAnswer = -1;
        SetProblem(QuizProblem.None);
        SetActive(waitingNotice, true);
        if (questionText is not null) questionText.Content = jsonApi?.TextOf(question.text_content) ?? "";
        if (jsonApi is null) return;
        display++;
        StartRoutine(FetchAnswers(display, currentQuestionIndex, question.id ?? ""));
    }

    /// <summary>Judges the answer on button <paramref name="selectedAnswer"/> and moves the frog.</summary>
    public void CheckAnswer(int selectedAnswer)
    {
        if (!answersShown || selectedAnswer < 0 || selectedAnswer >= Answers.Count || Answers[selectedAnswer] is not { } answer)
        {
            Engine.Log.Info($"An answer press ({selectedAnswer}) with no answer shown for it is ignored.");
            return;
        }
        answersShown = false;
        bool right = answer.correct == 1;
        if (right) frogController?.JumpToNextRow("forward");
        else frogController?.Fall();
        currentQuestionIndex++;
        Judged?.Invoke(right);
        int rightOne = right ? -1 : Answers.FindIndex(a => a?.correct == 1);
        if (rightOne >= 0 && rightOne < answerButtons.Length && revealSeconds > 0f)
        {
            RevealedAnswer = rightOne;
            StartRoutine(GoOnAfterReveal(display));
            return;
        }
        GoOn();
    }

    /// <summary>Starts an ended quiz over: the first question again, the frog back on its first row.</summary>
    public void PlayAgain()
    {
        if (Ending == QuizEnding.None) return;
        Ending = QuizEnding.None;
        SetActive(endNotice, false);
        currentQuestionIndex = 0;
        frogController?.BackToStart();
        DisplayQuestion();
    }

    private IEnumerator<Wait?> GoOnAfterReveal(int ticket)
    {
        yield return Wait.Seconds(revealSeconds);
        RevealedAnswer = -1;
        // A restart meanwhile (host, Try again) has shown its own question.
        if (ticket != display || Ending != QuizEnding.None) yield break;
        GoOn();
    }

    private void GoOn()
    {
        if (currentQuestionIndex >= questions.Count) Finish(QuizEnding.AllAnswered);
        else if (frogController is { OnLastRow: true }) Finish(QuizEnding.FrogHome);
        else
        {
            for (int i = 0; i < 4 && i < answerButtons.Length; i++) SetActive(answerButtons[i]?.SceneObject, false);
            DisplayQuestion();
        }
    }

    /// <summary>The client could not fetch (down, refused, unreadable): offer "Try again" unless the quiz can go on as it is.</summary>
    public void ServiceProblem()
    {
        // A host's restart that failed in the background leaves a quiz that is still playable alone.
        if (Ending != QuizEnding.None || answersShown) return;
        SetProblem(QuizProblem.ServiceUnavailable);
    }

    /// <summary>The quiz has nothing to ask.</summary>
    public void NoQuestions()
    {
        if (Ending != QuizEnding.None) return;
        SetProblem(QuizProblem.NothingToAsk);
    }

    /// <summary>"Try again": fetches what is missing and goes on from the question the child was at.</summary>
    public void TryAgain()
    {
        if (Ending != QuizEnding.None) return;
        SetProblem(QuizProblem.None);
        SetActive(waitingNotice, true);
        if (questions.Count == 0) jsonApi?.callFunctionFromHost("");
        else DisplayQuestion();
    }

    private IEnumerator<Wait?> FetchAnswers(int ticket, int index, string questionId)
    {
        var fetch = new AnswersFetch(questionId);
        yield return Wait.Run(jsonApi!.GetAnsweerFromApi(questionId, fetch));
        // Another display began meanwhile (a host restart, Try again): its own fetch decides.
        if (ticket != display || index != currentQuestionIndex || Ending != QuizEnding.None) yield break;
        if (fetch.Answers is not { } answers)
        {
            SetProblem(QuizProblem.ServiceUnavailable);
            yield break;
        }
        if (answers.Count == 0)
        {
            Engine.Log.Info("The question has no answers; nothing is laid out.");
            SetProblem(QuizProblem.NothingToAsk);
            yield break;
        }
        Answers = answers;
        LayOut();
    }

    private void LayOut()
    {
        for (int k = 0; k < Answers.Count && k < answerButtons.Length; k++)
        {
            var button = answerButtons[k];
            if (button is null || button.IsDestroyed) continue;
            button.SceneObject.SetActive(true);
            if (Answers[k]?.id is { } id) button.SceneObject.Name = id;
        }
        LabelAnswers();
        SetActive(waitingNotice, false);
        answersShown = true;
    }

    private void LabelAnswers()
    {
        for (int k = 0; k < Answers.Count && k < answerButtons.Length; k++)
        {
            var button = answerButtons[k];
            if (button is null || button.IsDestroyed) continue;
            var label = button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null) label.Content = jsonApi?.TextOf(Answers[k]?.text_content) ?? "";
        }
    }

    private void Finish(QuizEnding ending)
    {
        Ending = ending;
        HideAnswers();
        SetActive(waitingNotice, false);
        SetProblem(QuizProblem.None);
        StartRoutine(ShowEnd());
    }

    private IEnumerator<Wait?> ShowEnd()
    {
        if (endDelaySeconds > 0) yield return Wait.Seconds(endDelaySeconds);
        SetActive(endNotice, true);
    }

    private void HideAnswers()
    {
        answersShown = false;
        foreach (var button in answerButtons) SetActive(button?.SceneObject, false);
    }

    private void SetProblem(QuizProblem problem)
    {
        Problem = problem;
        if (problem != QuizProblem.None) SetActive(waitingNotice, false);
        SetActive(problemNotice, problem != QuizProblem.None);
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Alive(o) && o.ActiveSelf != active) o.SetActive(active);
    }
}
