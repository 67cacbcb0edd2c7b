/*
 * Builds a self-contained quiz scene in code and hands its pieces to a QuizManager. Build lays out
 * the camera, title, question card, four option buttons and a hidden closing card, then fills the
 * manager's fields. The manager is created before the buttons because each button's script needs a
 * reference to it, but it gets its questions, options and label only once all of them exist.
 * Colours come from EntryScenes and QuizPanel, so a change there shows here too.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Quiz;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// "Local Quiz": the quiz whose questions are set in the scene (<see cref="QuizManager"/>): a counting question and
/// four big number buttons; every press, right or wrong, brings the next question until none is left.
/// </summary>
public static class LocalQuizScene
{
    public const string SceneName = "Local Quiz";

    /// <summary>The questions: a text key, the options (one digit each) and the right option counted from 1.</summary>
    public static readonly (string Key, string Options, int Right)[] Questions =
    [
        ("quiz.local.addTwo", "3456", 2),
        ("quiz.local.legs", "2468", 2),
        ("quiz.local.fingers", "3579", 2),
        ("quiz.local.wheels", "2345", 3),
    ];

    /// <summary>
    /// The lambda drops the QuizManager that Build returns; code that calls Build directly can keep
    /// it.
    /// </summary>
    public static void Register(SceneCatalog catalog) => catalog.Register(SceneName, ctx => Build(ctx));

    public static QuizManager Build(SceneContext ctx)
    {
        // Runs before the question keys are looked up with Strings.Get further down.
        Strings.AppStrings.Install(ctx.Engine);
        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = EntryScenes.Backdrop;
        camera.Orthographic = true;

        var canvas = UIFactory.Canvas(ctx, "LocalQuizCanvas");
        UIFactory.Panel(canvas.Transform, "Background", Vector2.Zero, Vector2.One, EntryScenes.Backdrop).RaycastTarget = false;
        var title = UIFactory.LocalizedLabel(canvas.Transform, "Title", "quiz.localTitle", 84, EntryScenes.Ink);
        title.Bold = true;
        title.RectTransform.SetFixed(new Vector2(0.5f, 0.84f), new Vector2(1000, 140), Vector2.Zero);

        var card = UIFactory.Panel(canvas.Transform, "QuestionCard", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), Color.White, 48f);
        card.RaycastTarget = false;
        // Both anchors are the same point, so this alone gives the card its size.
        card.RectTransform.SizeDelta = new Vector2(960, 320);
        var question = UIFactory.Label(card.Transform, "Questiontext", "", 66, EntryScenes.Ink);
        question.Bold = true;
        question.Wrap = true;
        question.RaycastTarget = false;
        question.RectTransform.Stretch(40, 20, 40, 20);

        var quiz = ctx.Create("QuizManager").AddComponent<QuizManager>();
        // Four matches the digits in each Options string and the entries in
        // QuizPanel.AnswerColours; a fifth button would index past that array.
        var options = new Mobrel.Engine.Core.SceneObject[4];
        for (int i = 0; i < options.Length; i++)
        {
            var b = UIFactory.Button(canvas.Transform, "Option" + i, "", null, QuizPanel.AnswerColours[i], 96);
            var script = b.SceneObject.AddComponent<AnswersScript>();
            script.quizManager = quiz;
            b.OnClick.AddListener(script.Answer);
            var rt = b.SceneObject.GetComponent<RectTransform>()!;
            int column = i % 2, row = i / 2;
            // Buttons fill row by row: i = 3 gives column 1, row 1 and offset (240, -280). Centres
            // 480 apart across and 280 down leave 40 units between the 440 × 240 buttons both
            // ways.
            rt.SetFixed(new Vector2(0.5f, 0.38f), new Vector2(440, 240), new Vector2((column == 0 ? -1 : 1) * 240, row == 0 ? 0 : -280));
            var label = b.SceneObject.GetComponentInChildren<Text>()!;
            label.Bold = true;
            label.Color = EntryScenes.Ink;
            options[i] = b.SceneObject;
        }

        // Shares the question card's anchor and size, so it appears in the same place.
        var done = UIFactory.Panel(canvas.Transform, "Finished", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), Color.White, 48f);
        done.RectTransform.SizeDelta = new Vector2(960, 320);
        var doneLine = UIFactory.LocalizedLabel(done.Transform, "Line", "quiz.localDone", 66, EntryScenes.Ink);
        doneLine.Bold = true;
        doneLine.Wrap = true;
        doneLine.RectTransform.Stretch(40, 20, 40, 20);
        done.SceneObject.SetActive(false);

        // Each key is turned into text here, once, so the list holds plain strings. CorrectAnswer
        // stays counted from 1: "3456" with 2 means the digit 4.
        quiz.QnA = Questions.Select(q => new QuestionsandAnswers
        {
            Question = ctx.Engine.Strings.Get(q.Key),
            Answer = q.Options,
            CorrectAnswer = q.Right,
        }).ToList();
        quiz.options = options;
        quiz.Questiontext = question;
        // The questions are ours: each is said aloud when it shows, and so are the title and the last card.
        var voice = question.SceneObject.AddComponent<Sound.SpokenByText>();
        voice.label = question;
        // The label receives resolved text rather than keys, so the voice gets the keys
        // separately, in the same order as QnA.
        voice.keys = Questions.Select(q => q.Key).ToArray();
        Sound.SpeakerButton.Add(card.RectTransform, question, speak: false);
        Sound.SpokenText.On(title);
        Sound.SpokenText.On(doneLine);
        quiz.finishedNotice = done.SceneObject;
        return quiz;
    }
}
