/*
 * Plays the quiz that needs no service in a headless scene and reads back the labels, the
 * right-answer marks and the finished notice. Open builds one scene with a manager and its option
 * buttons and fills the fields the tests share, so it has to run before Letters, Marks or options
 * are read. Tests then press a button, or call Answer or Correct directly, and look at what the
 * manager shows next. The random-order test builds a host of its own for each seed instead of
 * using the shared one.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Quiz;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>The local quiz: options from the question's characters, one right option, each question once in random order.</summary>
public sealed class LocalQuizTests
{
    private readonly HeadlessHost host = new();
    private QuizManager quiz = null!;
    private SceneObject[] options = null!;
    private Text question = null!;
    private SceneObject finished = null!;

    /// <summary>
    /// Number for the next scene name, so two openings in one test become "Local quiz 0" and "Local
    /// quiz 1". xUnit makes a new instance for each test, which starts the count again.
    /// </summary>
    private int opened;

    private void Open(int optionCount, params QuestionsandAnswers[] qna)
    {
        // Seeded before the scene opens, because the first question has already been drawn and
        // shown when Open returns.
        host.Engine.Random.Seed(7);
        // A scene of its own per opening: the host registers a scene's builder once.
        host.Open("Local quiz " + opened++, ctx =>
        {
            var canvas = UIFactory.Canvas(ctx);
            question = UIFactory.Label(canvas.Transform, "Questiontext", "");
            finished = ctx.Create("Finished", canvas.Transform);
            finished.SetActive(false);
            // Added before the options because each AnswersScript needs a reference to it; the
            // manager's own fields are filled at the end of this builder.
            quiz = ctx.Create("QuizManager").AddComponent<QuizManager>();
            options = new SceneObject[optionCount];
            for (int i = 0; i < optionCount; i++)
            {
                var button = UIFactory.Button(canvas.Transform, "Option" + i, "");
                var script = button.SceneObject.AddComponent<AnswersScript>();
                script.quizManager = quiz;
                button.OnClick.AddListener(script.Answer);
                options[i] = button.SceneObject;
            }
            quiz.QnA = qna.ToList();
            quiz.options = options;
            quiz.Questiontext = question;
            quiz.finishedNotice = finished;
        });
    }

    private string[] Letters => options.Select(o => o.GetComponentInChildren<Text>(includeInactive: true)!.Content).ToArray();

    private bool[] Marks => options.Select(o => o.GetComponent<AnswersScript>()!.isCorrect).ToArray();

    [Fact]
    public void Answer_3456_with_correct_answer_2_reads_3_4_5_6_and_only_the_second_is_right()
    {
        // CorrectAnswer counts from 1 while options count from 0: 2 marks options[1], which reads
        // "4".
        Open(4, new QuestionsandAnswers { Question = "2 + 2 = ?", Answer = "3456", CorrectAnswer = 2 });
        Assert.Equal("2 + 2 = ?", question.Content);
        Assert.Equal(["3", "4", "5", "6"], Letters);
        Assert.Equal([false, true, false, false], Marks);
        Assert.All(options, o => Assert.True(o.ActiveSelf));
    }

    [Theory]
    [InlineData(1, AnswersScript.CorrectMessage)]
    [InlineData(0, AnswersScript.WrongMessage)]
    [InlineData(3, AnswersScript.WrongMessage)]
    public void A_press_logs_its_verdict_and_moves_on_right_or_wrong(int option, string verdict)
    {
        Open(4, new QuestionsandAnswers { Question = "2 + 2 = ?", Answer = "3456", CorrectAnswer = 2 });
        options[option].GetComponent<Button>()!.Press();
        Assert.Equal(1, host.LogSink.Messages.Count(l => l == verdict));
        // The only question leaves the list whether the press was right or wrong, so the finished
        // notice must appear in all three cases.
        Assert.Empty(quiz.QnA);
        Assert.True(finished.ActiveSelf);
    }

    [Fact]
    public void Three_questions_are_each_asked_once_in_random_order_and_then_the_quiz_says_it_is_done()
    {
        var qna = new[] { "A", "B", "C" }.Select(q => new QuestionsandAnswers { Question = q, Answer = "12", CorrectAnswer = 1 }).ToArray();
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            var local = new HeadlessHost();
            local.Engine.Random.Seed(seed);
            QuizManager q = null!;
            Text label = null!;
            SceneObject[] opts = [];
            local.Open("Local quiz", ctx =>
            {
                var canvas = UIFactory.Canvas(ctx);
                label = UIFactory.Label(canvas.Transform, "Questiontext", "");
                q = ctx.Create("QuizManager").AddComponent<QuizManager>();
                opts = Enumerable.Range(0, 2).Select(i =>
                {
                    var b = UIFactory.Button(canvas.Transform, "Option" + i, "");
                    var s = b.SceneObject.AddComponent<AnswersScript>();
                    s.quizManager = q;
                    return b.SceneObject;
                }).ToArray();
                // Copied for each seed, since the quiz removes questions from its list as they are
                // answered.
                q.QnA = qna.Select(x => new QuestionsandAnswers { Question = x.Question, Answer = x.Answer, CorrectAnswer = x.CorrectAnswer }).ToList();
                q.options = opts;
                q.Questiontext = label;
            });
            var asked = new List<string>();
            // A question stays in QnA while it is on the label and goes when it is answered, so
            // the last one is still read before the loop ends.
            while (q.QnA.Count > 0)
            {
                asked.Add(label.Content);
                // Even seeds press the right option and odd seeds the wrong one; both must move
                // on.
                opts[seed % 2].GetComponent<AnswersScript>()!.Answer();
            }
            Assert.Equal(["A", "B", "C"], asked.Order());
            orders.Add(string.Join("", asked));
            Assert.Equal("", label.Content);
            Assert.All(opts, o => Assert.False(o.ActiveSelf));
        }
        // Three questions have six possible orders; twelve seeds must give at least two of them.
        Assert.True(orders.Count > 1, "every seed asked in the same order");
    }

    [Fact]
    public void An_empty_quiz_and_short_answers_do_not_break_the_quiz()
    {
        // With no questions the quiz is finished at once and the index is -1, so Correct and
        // Answer must cope with having no current question.
        Open(4);
        Assert.True(finished.ActiveSelf);
        Assert.Equal(-1, quiz.currentQuestion);
        quiz.Correct();
        options[0].GetComponent<AnswersScript>()!.Answer();

        // Two awkward shapes: a right answer numbered past the two letters there are, and a null
        // answer, which counts as no letters.
        Open(4, new QuestionsandAnswers { Question = "Short", Answer = "ab", CorrectAnswer = 4 }, new QuestionsandAnswers { Question = "None", Answer = null!, CorrectAnswer = 1 });
        for (int i = 0; i < 2; i++)
        {
            // The order is random, so the expectation comes from the question shown: "ab" leaves
            // the first two of four options active, null leaves none.
            var shown = quiz.QnA[quiz.currentQuestion];
            int letters = (shown.Answer ?? "").Length;
            Assert.Equal(Enumerable.Range(0, 4).Select(k => k < letters), options.Select(o => o.ActiveSelf));
            quiz.Correct();
        }
        Assert.True(finished.ActiveSelf);
    }
}
