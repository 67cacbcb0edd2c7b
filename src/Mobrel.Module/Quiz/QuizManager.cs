using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Quiz;

/// <summary>
/// The local quiz: questions set in the scene, asked in random order, each once; every press, right or wrong,
/// logs the verdict, removes the question and draws the next. When none is left the options go away and the
/// scene's finished notice shows.
/// </summary>
public sealed class QuizManager : Behaviour
{
    /// <summary>Questions not yet asked. A question is removed once answered.</summary>
    public List<QuestionsandAnswers> QnA = new();

    /// <summary>The option buttons in order; each carries an <see cref="AnswersScript"/>, its first child the text label.</summary>
    public SceneObject[] options = [];

    /// <summary>Index into <see cref="QnA"/> of the question shown; −1 once none is left.</summary>
    public int currentQuestion;

    /// <summary>Shows the question. Set in the scene.</summary>
    public Text? Questiontext;

    /// <summary>Shown once every question has been asked (scene setting, may be null).</summary>
    public SceneObject? finishedNotice;

    protected override void Start() => generateQuestions();

    /// <summary>Draws a question not yet asked and shows it with its options.</summary>
    public void generateQuestions()
    {
        if (QnA.Count == 0)
        {
            currentQuestion = -1;
            if (Questiontext is not null) Questiontext.Content = "";
            foreach (var option in options)
                if (SceneObject.Alive(option)) option.SetActive(false);
            if (SceneObject.Alive(finishedNotice)) finishedNotice.SetActive(true);
            return;
        }
        currentQuestion = Engine.Random.Range(0, QnA.Count);
        if (Questiontext is not null) Questiontext.Content = QnA[currentQuestion]?.Question ?? "";
        setAnswers();
    }

    /// <summary>Puts option i's character on option i and marks the right one.</summary>
    public void setAnswers()
    {
        if (currentQuestion < 0 || currentQuestion >= QnA.Count) return;
        var entry = QnA[currentQuestion] ?? new QuestionsandAnswers();
        var letters = entry.Answer ?? "";
        for (int i = 0; i < options.Length; i++)
        {
            var option = options[i];
            if (!SceneObject.Alive(option)) continue;
            var script = option.GetComponent<AnswersScript>();
            if (script is not null) script.isCorrect = false;
            // An option without its character (a short Answer) is hidden rather than shown blank.
            bool has = i < letters.Length;
            option.SetActive(has);
            if (option.Transform.ChildCount > 0 && option.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } label)
                label.Content = has ? letters[i].ToString() : "";
            if (script is not null && entry.CorrectAnswer == i + 1) script.isCorrect = true;
        }
    }

    /// <summary>The question shown has been answered: it goes, and the next is drawn.</summary>
    public void Correct()
    {
        if (currentQuestion < 0 || currentQuestion >= QnA.Count) return;
        QnA.RemoveAt(currentQuestion);
        generateQuestions();
    }
}
