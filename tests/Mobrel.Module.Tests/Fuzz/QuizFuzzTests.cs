/*
 * Runs batches of quizzes against the quiz service with one reply of each quiz spoiled, and counts
 * how each one ends. ServeHostile sets the routes for a quiz before its rig is created, and Mutate
 * produces the damaged texts. The test then steps all rigs in turn until each has decided or
 * patience runs out, checks their logs, and clears the faults before the next batch. All random
 * choices come from one seeded generator, so the order of the draws matters for repeating a seed.
 */
using System.Diagnostics;
using System.Text;
using Mobrel.DevServices.Faults;
using Mobrel.Module.Tests.Quiz;
using Mobrel.TestSupport.Waiting;
using Xunit.Abstractions;

namespace Mobrel.Module.Tests.Fuzz;

/// <summary>
/// Seeded mutated quiz replies and HTTP faults (401, 404, 500, slow, dropped, truncated) from the real quiz service:
/// every quiz either starts or shows its problem notice, nothing escapes a frame, and the token is never logged.
/// </summary>
[Collection(QuizServiceCollection.Name)]
public sealed class QuizFuzzTests(QuizService service, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Quizzes in a batch wait for their replies side by side, so one slow reply does not hold up
    /// the whole run.
    /// </summary>
    private const int Batch = 8;

    /// <summary>
    /// The service outlives this test, and a failed assertion skips the clearing inside the loop;
    /// faults left behind would reach the next test.
    /// </summary>
    public void Dispose() => service.Host.Faults.ClearAll();

    [Fact]
    public void MutatedRepliesAndHttpFaultsEndInAQuizOrAKindProblemAndNeverInACrash()
    {
        var seed = FuzzBudget.Seed(1871);
        var random = new Random(seed);
        var dev = service.Host;
        var token = dev.CreateToken();
        var budget = FuzzBudget.Time(4);
        var clock = Stopwatch.StartNew();
        long tried = 0, crashes = 0, started = 0, problems = 0, undecided = 0, peak = 0;
        var firstCrash = "";

        // The budget is checked only between batches, so a batch once begun is finished and
        // judged.
        while (clock.Elapsed < budget)
        {
            var rigs = new List<QuizRig>();
            for (int b = 0; b < Batch; b++)
            {
                var quiz = FakeQuiz.Of(Guid.NewGuid().ToString(), [random.Next(1, 5), random.Next(1, 5)], [0, 0]);
                ServeHostile(random, quiz);
                // The time-out of 0.5 s lies inside the 100 to 899 ms range of the delay fault, so
                // slow replies land on both sides of it.
                rigs.Add(new QuizRig(dev.QuizBaseUrl, quiz.Id, token, configure: api => api.requestTimeoutSeconds = 0.5f));
                tried++;
            }
            // Every quiz decides by its own request time-out; the patience only stops a hung run (a busy machine
            // can hold a batch's replies up for seconds).
            var until = DateTime.UtcNow + Poll.Patience;
            while (DateTime.UtcNow < until && rigs.Any(r => !Decided(r)))
            {
                foreach (var rig in rigs)
                {
                    // Caught per rig so that the others go on; only the first exception is kept,
                    // as the failure message.
                    try { rig.Host.Step(); }
                    catch (Exception ex) { if (crashes++ == 0) firstCrash = ex.ToString(); }
                }
                Thread.Sleep(1);
            }
            foreach (var rig in rigs)
            {
                // Shown answers are looked at first, so a quiz that also shows its notice counts
                // as started.
                if (rig.Flow.AnswersShown) started++;
                else if (rig.Problem.ActiveSelf) problems++;
                else undecided++;
                Assert.DoesNotContain(rig.Log, l => l.Contains(token, StringComparison.Ordinal));
                // One entry must stay one line, even when a reply's text holds a line break, as
                // the huge-texts mutation plants.
                Assert.DoesNotContain(rig.Log, l => l.Contains('\n'));
            }
            // No collection is forced, so the figure includes garbage not yet collected.
            peak = Math.Max(peak, GC.GetTotalMemory(false));
            dev.Faults.ClearAll();
        }

        output.WriteLine($"quiz fuzz: seed {seed}, {tried} quizzes in {clock.Elapsed.TotalSeconds:0.0} s, {crashes} crashes, " +
            $"{started} started, {problems} showed the problem notice, {undecided} undecided, peak managed memory {peak >> 20} MiB");
        Assert.True(crashes == 0, firstCrash);
        Assert.True(undecided == 0, $"{undecided} quizzes neither started nor showed their problem");
        // Guards against a pass in which no quiz was tried.
        Assert.True(tried >= Batch);
    }

    private static bool Decided(QuizRig r) => r.Flow.AnswersShown || r.Problem.ActiveSelf;

    /// <summary>
    /// Spoils one of two routes, the question list or the first question's answers, and serves the
    /// other one intact. The second question's answers are always good, so a failure traces back to
    /// a single reply.
    /// </summary>
    private void ServeHostile(Random r, FakeQuiz quiz)
    {
        var faults = service.Host.Faults;
        var questions = service.QuestionsPath(quiz.Id);
        var answers = service.AnswersPath(quiz.Id, quiz.Questions[0].Id);
        faults.Set(service.AnswersPath(quiz.Id, quiz.Questions[1].Id), new RouteFault { Body = quiz.AnswersJson(quiz.Questions[1]) });
        // Either reply may be the hostile one.
        bool onQuestions = r.Next(2) == 0;
        faults.Set(onQuestions ? answers : questions, new RouteFault { Body = onQuestions ? quiz.AnswersJson(quiz.Questions[0]) : quiz.QuestionsJson() });
        var good = onQuestions ? quiz.QuestionsJson() : quiz.AnswersJson(quiz.Questions[0]);
        // Draws 0 to 3 pick one HTTP fault each; 4 to 8 all mutate the body, five draws in nine.
        faults.Set(onQuestions ? questions : answers, r.Next(9) switch
        {
            0 => new RouteFault { StatusCode = r.Next(3) switch { 0 => 401, 1 => 404, _ => 500 } },
            1 => new RouteFault { DelayMs = r.Next(100, 900), Body = good },
            2 => new RouteFault { DropConnection = true },
            3 => new RouteFault { TruncateBody = true, Body = good },
            _ => new RouteFault { Body = Mutate(r, good) },
        });
    }

    /// <summary>
    /// Returns a damaged copy of a good reply. Some results are still valid JSON or even unchanged,
    /// so the quiz may rightly start.
    /// </summary>
    private static string Mutate(Random r, string json)
    {
        var sb = new StringBuilder(json);
        switch (r.Next(6))
        {
            case 0: // characters changed here and there
                {
                    const string junk = "{}[]\",:0n\\ \u0000é";
                    // Overwrites 1 to 5 characters in place, so the length stays the same; two
                    // passes may hit the same spot.
                    for (int i = r.Next(1, 6); i > 0 && sb.Length > 0; i--) sb[r.Next(sb.Length)] = junk[r.Next(junk.Length)];
                    return sb.ToString();
                }
            case 1: // cut anywhere
                // The upper bound is exclusive, so at least the last character goes, and a draw of
                // 0 leaves an empty body.
                return json[..r.Next(json.Length)];
            case 2: // a member's type swapped
                {
                    string[] members = ["\"id\":", "\"correct\":", "\"active\":", "\"data\":", "\"text_content\":", "\"translations\":", "\"language\":", "\"code\":", "\"created_at\":"];
                    string[] values = ["null", "1e999", "-1", "\"x\"", "[]", "{}", "true", "[[[[[[[[[[[[]]]]]]]]]]]]", "99999999999"];
                    var m = members[r.Next(members.Length)];
                    int at = json.IndexOf(m, StringComparison.Ordinal);
                    // A reply without the drawn member goes out as it is.
                    if (at < 0) return json;
                    return json[..(at + m.Length)] + values[r.Next(values.Length)] + "," + json[(at + m.Length)..];
                }
            case 3: // huge texts
                // The doubled backslashes put JSON escapes into the body, so the line break and
                // the lone surrogate appear only once the reader decodes the text.
                return json.Replace("Question 0", new string('Q', r.Next(10_000, 400_000))).Replace("Answer 0.0", "A\\n[ERROR] Network error\\ud800");
            case 4: // nesting deeper than any reader allows
                return new string('[', 10_000) + new string(']', 10_000);
            default: // many questions or answers
                {
                    // The 8 skips the characters of "data":[ so that the slice holds the array's
                    // items without its brackets. Joining 100 to 1999 copies with commas keeps the
                    // array well formed while repeating the same ids.
                    var one = json.Contains("\"data\":[{", StringComparison.Ordinal) ? json[(json.IndexOf("\"data\":[", StringComparison.Ordinal) + 8)..json.LastIndexOf(']')] : "{}";
                    return json.Replace(one, string.Join(",", Enumerable.Repeat(one, r.Next(100, 2000))));
                }
        }
    }
}
