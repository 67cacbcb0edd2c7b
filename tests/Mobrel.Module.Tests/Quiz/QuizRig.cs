using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Quiz;
using Mobrel.Module.Tests.Frog;
using Mobrel.TestSupport.Headless;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>
/// A "Frog Game" quiz wired as its scene is: the client, the flow, a question label, four answer buttons (each
/// pressing <see cref="QuestionManager.CheckAnswer"/> with its index), the waiting, problem and end notices, and a
/// placed frog board of <paramref name="rows"/> rows. The client talks to the dev services over loopback.
/// </summary>
internal sealed class QuizRig
{
    public static readonly TimeSpan Patience = Poll.Patience;

    public readonly HeadlessHost Host = new();
    public JsonApiRequest Api = null!;
    public QuestionManager Flow = null!;
    public Text Question = null!;
    public Button[] Buttons = null!;
    public SceneObject Waiting = null!, Problem = null!, End = null!;
    public FrogBoard Board = null!;

    public QuizRig(string baseUrl, string quizId, string token, int rows = 6, Action<JsonApiRequest>? configure = null, string language = "en")
    {
        Host.Engine.SetService(new DeploymentSettings { QuizBaseUrl = baseUrl, QuizId = quizId, QuizToken = token });
        Host.Engine.Strings.SetLanguage(language);
        Host.Open(SceneNames.FrogGame, ctx =>
        {
            Board = new FrogBoard(ctx, rows);
            Board.Placed.hasPlacedObject = true;
            var canvas = UIFactory.Canvas(ctx, "QuizCanvas");
            Question = UIFactory.Label(canvas.Transform, "QuestionText", "");
            Waiting = ctx.Create("Waiting", canvas.Transform);
            Problem = ctx.Create("Problem", canvas.Transform);
            Problem.SetActive(false);
            End = ctx.Create("End", canvas.Transform);
            End.SetActive(false);

            var apiObject = ctx.Create("JsonApiRequest");
            Api = apiObject.AddComponent<JsonApiRequest>();
            configure?.Invoke(Api);
            Flow = ctx.Create("QuestionManager").AddComponent<QuestionManager>();
            Buttons = new Button[4];
            for (int i = 0; i < 4; i++)
            {
                int k = i;
                Buttons[i] = UIFactory.Button(canvas.Transform, "Answer" + i, "", () => Flow.CheckAnswer(k));
                Buttons[i].SceneObject.SetActive(false);
            }
            Flow.questionText = Question;
            Flow.answerButtons = Buttons;
            Flow.frogController = Board.Frog;
            Flow.jsonApi = Api;
            Flow.waitingNotice = Waiting;
            Flow.problemNotice = Problem;
            Flow.endNotice = End;
            Flow.endDelaySeconds = 0.5f;
            Api.questionManager = Flow;
        });
    }

    public IReadOnlyList<string> Log => Host.LogSink.Messages;

    public int Count(string line) => Log.Count(l => l == line);

    public string[] ShownAnswers => Buttons.Where(b => b.SceneObject.ActiveSelf).Select(b => Label(b)).ToArray();

    public static string Label(Button b) => b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    /// <summary>Steps until the condition holds (real I/O runs meanwhile); fails the test on timeout.</summary>
    public void Until(Func<bool> condition, string what)
    {
        Host.Until(condition, what);
    }

    /// <summary>Waits for the answers of the question shown, then presses button <paramref name="k"/> as the child does.</summary>
    public void Answer(int k)
    {
        Until(() => Flow.AnswersShown, "answers");
        Buttons[k].Press();
    }

    /// <summary>Lets the frog's hop land (each lasts a second).</summary>
    public void Land() => Host.StepSeconds(1.1f);
}
