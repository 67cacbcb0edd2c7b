using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.Frog;
using Mobrel.Module.Quiz;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// The quiz of "Frog Game", wired as a scene editor would: the quiz client (on the object the host addresses), the
/// quiz flow, the frog's controller on the board's frog, and the panel a child plays with — the question on a card
/// and four big answer buttons in a 2 × 2 grid at the bottom of the screen, a bubble after each answer, a waiting
/// line, a kind problem card with "Try again", and the end card. The panel shows once the pond is placed.
/// </summary>
public static class QuizPanel
{
    public const string CanvasName = "QuizCanvas";
    public const string PanelName = "QuizPanel";
    public const string QuestionName = "QuestionText";
    public const string WaitingName = "QuizWaiting";
    public const string ProblemName = "QuizProblem";
    public const string TryAgainName = "TryAgainButton";
    public const string EndName = "QuizEnd";
    public const string FeedbackName = "AnswerFeedback";
    public const string PlayAgainName = "PlayAgainButton";

    /// <summary>Seconds the right answer stays highlighted after a wrong one, before the next question.</summary>
    public const float RevealSeconds = 2.2f;

    /// <summary>Above the placement hints, below the shell.</summary>
    public const int SortingOrder = 20;

    /// <summary>Answer buttons in canvas units (the canvas is 1080 wide): half that on a 540-pixel-wide phone.</summary>
    public static readonly Vector2 AnswerSize = new(500, 170);

    public const float AnswerGap = 24f;
    public const float BottomMargin = 48f;
    public const float QuestionHeight = 250f;

    /// <summary>The warm yellow of "Try again", the app's call to act.</summary>
    public static readonly Color TryAgainColour = Color.FromHex("#FFB703");

    public static readonly Color CardColour = new(1f, 0.97f, 0.88f, 0.96f);

    /// <summary>One bright colour per answer, so a child can say "the blue one".</summary>
    public static readonly Color[] AnswerColours =
    [
        Color.FromHex("#FFD54F"), Color.FromHex("#4FC3F7"), Color.FromHex("#F48FB1"), Color.FromHex("#AED581"),
    ];

    public static QuizPanelParts Build(SceneContext ctx, FrogGameParts game)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var tap = game.TapToPlace;
        IBoardPlacement placed = new PlacedWhen(() => tap is { IsDestroyed: false, hasPlacedObject: true });

        FrogController? frog = null;
        var frogObject = game.Frog;
        // Without the sample content the pond is a plain one; a plain frog keeps the game playable on it.
        if (frogObject is null && game.Rows.Length > 0 && game.Pond.Transform.Parent is { } content)
            frogObject = PlainFrog.Build(ctx.Engine, content, game.Rows[0].Position);
        if (frogObject is not null)
        {
            frog = frogObject.AddComponent<FrogController>();
            frog.rows = game.Rows;
            frog.ARtaptoplaceScript = placed;
        }

        var canvas = UIFactory.Canvas(ctx, CanvasName, SortingOrder);
        var panel = UIFactory.Element(canvas.Transform, PanelName);
        panel.Stretch();
        // On a wide screen the question and answers over the middle would hide the pond the child placed there:
        // they move, a little smaller, to the right part of the screen.
        ResponsiveRect.On(panel, RectPlacement.Span(new Vector2(0.56f, 0f), new Vector2(0.98f, 1f)) with { Scale = 0.82f });

        var questionCard = UIFactory.Panel(panel, "QuestionCard", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), CardColour, 44f);
        questionCard.RaycastTarget = false;
        questionCard.RectTransform.Pivot = new Vector2(0.5f, 0f);
        questionCard.RectTransform.SizeDelta = new Vector2(2 * AnswerSize.X + AnswerGap, QuestionHeight);
        questionCard.RectTransform.AnchoredPosition = new Vector2(0, BottomMargin + 2 * AnswerSize.Y + 2 * AnswerGap);
        var question = UIFactory.Label(questionCard.Transform, QuestionName, "", 54, EntryScenes.Ink);
        question.Bold = true;
        question.Wrap = true;
        question.RaycastTarget = false;
        question.RectTransform.Stretch(36, 20, 36, 20);

        var buttons = new Button[4];
        QuestionManager flow = null!;
        for (int i = 0; i < buttons.Length; i++)
        {
            int k = i;
            var b = UIFactory.Button(panel, "Answer" + i, "", () => flow.CheckAnswer(k), AnswerColours[i], 50);
            var rt = b.SceneObject.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = AnswerSize;
            int column = i % 2, row = 1 - i / 2;
            rt.AnchoredPosition = new Vector2((column == 0 ? -1 : 1) * (AnswerSize.X + AnswerGap) / 2, BottomMargin + row * (AnswerSize.Y + AnswerGap));
            var label = b.SceneObject.GetComponentInChildren<Text>()!;
            label.Bold = true;
            label.Wrap = true;
            label.Color = EntryScenes.Ink;
            label.RectTransform.Stretch(20, 10, 20, 10);
            b.SceneObject.SetActive(false);
            buttons[i] = b;
        }

        var waiting = UIFactory.Panel(panel, WaitingName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), CardColour, 44f);
        waiting.RaycastTarget = false;
        waiting.RectTransform.Pivot = new Vector2(0.5f, 0f);
        waiting.RectTransform.SizeDelta = new Vector2(2 * AnswerSize.X + AnswerGap, 2 * AnswerSize.Y + AnswerGap);
        waiting.RectTransform.AnchoredPosition = new Vector2(0, BottomMargin);
        var waitingLine = UIFactory.LocalizedLabel(waiting.Transform, "Line", "quiz.loading", 50, EntryScenes.Ink);
        waitingLine.RaycastTarget = false;

        // At the top, where the placing hints were: the pond in the middle stays in full view while the frog moves.
        var feedback = UIFactory.Panel(panel, FeedbackName, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), AnswerFeedback.RightColour, 60f);
        feedback.RaycastTarget = false;
        feedback.RectTransform.Pivot = new Vector2(0.5f, 1f);
        feedback.RectTransform.SizeDelta = new Vector2(640, 130);
        feedback.RectTransform.AnchoredPosition = new Vector2(0, -SurfaceHint.TopOffset);
        var feedbackLine = UIFactory.LocalizedLabel(feedback.Transform, "Line", "quiz.right", 64, Color.White);
        feedbackLine.Bold = true;
        feedbackLine.RaycastTarget = false;
        Sound.SpokenText.On(feedbackLine);
        feedback.SceneObject.SetActive(false);

        // The cards take the place of the question and the answers, so the pond and the frog stay in view; they take
        // the touches over them, so a tap on a card never reaches the room or a hidden answer.
        var problem = Card(panel, ProblemName);
        var problemTitle = UIFactory.LocalizedLabel(problem.Transform, "Title", "quiz.problemTitle", 80, EntryScenes.Ink);
        problemTitle.Bold = true;
        Place(problemTitle, 0.72f, 0.94f);
        var problemLine = UIFactory.LocalizedLabel(problem.Transform, "Line", "quiz.problemService", 50, EntryScenes.Ink);
        problemLine.Wrap = true;
        Place(problemLine, 0.38f, 0.7f);
        var tryAgain = UIFactory.Button(problem.Transform, TryAgainName, "", () => flow.TryAgain(), TryAgainColour, 56);
        var tryRect = tryAgain.SceneObject.GetComponent<RectTransform>()!;
        tryRect.AnchorMin = tryRect.AnchorMax = new Vector2(0.5f, 0.06f);
        tryRect.Pivot = new Vector2(0.5f, 0f);
        tryRect.SizeDelta = new Vector2(560, 170);
        tryRect.AnchoredPosition = Vector2.Zero;
        var tryLabel = tryAgain.SceneObject.GetComponentInChildren<Text>()!;
        tryLabel.SceneObject.AddComponent<LocalizedText>().Show("common.tryAgain");
        tryLabel.Bold = true;
        tryLabel.Color = EntryScenes.Ink;
        problem.SceneObject.SetActive(false);

        var end = Card(panel, EndName);
        var endTitle = UIFactory.LocalizedLabel(end.Transform, "Title", "quiz.endTitle", 110, EntryScenes.Ink);
        endTitle.Bold = true;
        endTitle.BestFit = true;
        Sound.SpokenText.On(endTitle);
        end.SceneObject.AddComponent<Sound.CueOnShow>().cue = Sound.SoundCue.Solved;
        Place(endTitle, 0.72f, 0.95f);
        var endLine = UIFactory.LocalizedLabel(end.Transform, "Line", "quiz.endAllAnswered", 54, EntryScenes.Ink);
        endLine.Wrap = true;
        endLine.BestFit = true;
        Place(endLine, 0.5f, 0.72f);
        var playAgain = UIFactory.Button(end.Transform, PlayAgainName, "", () => flow.PlayAgain(), TryAgainColour, 56);
        var againRect = playAgain.SceneObject.GetComponent<RectTransform>()!;
        againRect.AnchorMin = againRect.AnchorMax = new Vector2(0.5f, 0.22f);
        againRect.Pivot = new Vector2(0.5f, 0f);
        againRect.SizeDelta = new Vector2(600, 170);
        againRect.AnchoredPosition = Vector2.Zero;
        var againLabel = playAgain.SceneObject.GetComponentInChildren<Text>()!;
        againLabel.SceneObject.AddComponent<LocalizedText>().Show("common.playAgain");
        againLabel.Bold = true;
        againLabel.BestFit = true;
        againLabel.Color = EntryScenes.Ink;
        var endHint = UIFactory.LocalizedLabel(end.Transform, "BackHint", "quiz.endBackHint", 40, new Color(0.24f, 0.17f, 0.55f, 0.75f));
        endHint.Wrap = true;
        endHint.BestFit = true;
        Place(endHint, 0.03f, 0.2f);
        end.SceneObject.SetActive(false);

        var api = ctx.Create(HostObjects.JsonApiRequest).AddComponent<JsonApiRequest>();
        var managerObject = ctx.Create("QuestionManager");
        flow = managerObject.AddComponent<QuestionManager>();
        flow.questionText = question;
        flow.answerButtons = buttons;
        flow.frogController = frog;
        flow.jsonApi = api;
        flow.waitingNotice = waiting.SceneObject;
        flow.problemNotice = problem.SceneObject;
        flow.endNotice = end.SceneObject;
        flow.revealSeconds = RevealSeconds;
        api.questionManager = flow;

        var texts = managerObject.AddComponent<QuizCardTexts>();
        texts.manager = flow;
        texts.problemLine = problemLine.SceneObject.GetComponent<LocalizedText>();
        texts.endLine = endLine.SceneObject.GetComponent<LocalizedText>();
        texts.waitingLine = waitingLine.SceneObject.GetComponent<LocalizedText>();
        var bubble = managerObject.AddComponent<AnswerFeedback>();
        bubble.manager = flow;
        bubble.bubble = feedback;
        bubble.line = feedbackLine.SceneObject.GetComponent<LocalizedText>();
        var reveal = managerObject.AddComponent<RightAnswerReveal>();
        reveal.manager = flow;
        var gate = managerObject.AddComponent<QuizPanelGate>();
        gate.placement = placed;
        gate.panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);

        return new QuizPanelParts(api, flow, frog, question, buttons, waiting.SceneObject, problem.SceneObject, tryAgain, end.SceneObject, playAgain);
    }

    private static Image Card(RectTransform parent, string name)
    {
        var card = UIFactory.Panel(parent, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Color.White, 56f);
        card.RectTransform.Pivot = new Vector2(0.5f, 0f);
        card.RectTransform.SizeDelta = new Vector2(2 * AnswerSize.X + AnswerGap, QuestionHeight + 2 * AnswerSize.Y + 2 * AnswerGap);
        card.RectTransform.AnchoredPosition = new Vector2(0, BottomMargin);
        return card;
    }

    private static void Place(Text label, float y0, float y1)
    {
        label.RaycastTarget = false;
        label.RectTransform.AnchorMin = new Vector2(0.06f, y0);
        label.RectTransform.AnchorMax = new Vector2(0.94f, y1);
        label.RectTransform.SizeDelta = Vector2.Zero;
    }
}

/// <summary>The quiz objects of "Frog Game", for tests and the scene's other parts.</summary>
public sealed record QuizPanelParts(JsonApiRequest Client, QuestionManager Flow, FrogController? Frog, Text Question, Button[] Answers,
    SceneObject Waiting, SceneObject Problem, Button TryAgain, SceneObject End, Button PlayAgain);
