/*
 * Puts step lines through Scenario.Parse and HostScript.Parse and compares the steps, error texts
 * and line numbers that come out. Two tests loop over the verb tables, so a verb added to a table
 * is checked for examples and for its entry in the docs page without a change here. The two
 * parsers report mistakes differently, one by exception and one by a list, and the helpers Error
 * and ScriptErrors turn both into plain text. Only the culture test changes state outside itself,
 * and it puts that back.
 */
using System.Globalization;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Steps;

namespace Mobrel.Desktop.Tests.HostStandIn;

/// <summary>
/// Device scenarios and host scripts are read by one tokenizer into steps of two verb tables: the tables, the
/// docs page and the files in docs/ have to agree, and both formats have to report and read alike.
/// </summary>
public sealed class StepLanguageTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent that holds both Mobrel.slnx
    /// and a docs folder. The tests that read docs therefore have to run from inside a checkout;
    /// anywhere else this throws instead of letting them pass on no files.
    /// </summary>
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mobrel.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "docs"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository is not above the test's folder.");
    }

    /// <summary>
    /// A scenario's mistake arrives as a StepFormatException, and another type of exception goes
    /// through and fails the test. A text read without a mistake gives a sentence that matches no
    /// expected row.
    /// </summary>
    private static string Error(Action read)
    {
        try
        {
            read();
        }
        catch (StepFormatException e)
        {
            return e.Message;
        }
        return "(read without a mistake)";
    }

    /// <summary>
    /// A script's mistakes arrive as a list. With a mistake in it the script must yield no steps at
    /// all, not even those of its good lines. Joining the list means that one error too many also
    /// breaks the comparison.
    /// </summary>
    private static string ScriptErrors(string text)
    {
        var steps = HostScript.Parse(text, out var errors);
        Assert.Empty(steps);
        return string.Join(" | ", errors);
    }

    [Fact]
    public void EveryVerbReadsItsOwnExamplesInItsOwnFormat()
    {
        foreach (var verb in Scenario.Verbs.All)
        {
            Assert.NotEmpty(verb.Examples);
            foreach (var example in verb.Examples)
            {
                // The example's first word has to look up this very table entry, so an example
                // copied from another verb is caught.
                Assert.True(Scenario.Verbs.TryGet(StepLine.VerbOf(example), out var named) && ReferenceEquals(named, verb), $"'{example}' does not start with '{verb.Name}'");
                var step = Assert.Single(Scenario.Parse("7 " + example).Steps);
                Assert.Equal((7, 1), (step.Frame, step.Line));
                // The same line is a device step inside a host script too.
                var block = Assert.Single(HostScript.Parse("7 " + example, out var errors));
                Assert.Empty(errors);
                Assert.Equal(ScriptStepKind.Scenario, block.Kind);
                var inBlock = Assert.Single(block.Device!.Steps);
                // The script wraps device lines in one Scenario step that carries the parsed
                // scenario in Device. The step inside must match the one read on its own in type,
                // verb, frame and line.
                Assert.Equal((step.GetType(), step.Verb, step.Frame, step.Line), (inBlock.GetType(), inBlock.Verb, inBlock.Frame, inBlock.Line));
            }
        }
        foreach (var verb in HostScript.Verbs.All)
        {
            Assert.NotEmpty(verb.Examples);
            foreach (var example in verb.Examples)
            {
                var step = Assert.Single(HostScript.Parse(example, out var errors));
                Assert.Empty(errors);
                // Send is the kind of a host message, which no verb's example may turn into.
                Assert.NotEqual(ScriptStepKind.Send, step.Kind);
                // Keyword leads from the kind back to the verb's name, so a new verb needs its
                // kind, its parser and its keyword to agree.
                Assert.Equal(verb.Name, ScriptStep.Keyword(step.Kind));
            }
        }
    }

    [Fact]
    public void TheOnePageDocumentsEveryVerbOfBothFormats()
    {
        var page = File.ReadAllText(Path.Combine(Repo(), "docs", "scenario-format.md"));
        // The tables hold different StepVerb types, so they are joined as objects and cast back to
        // get the name. A verb counts as documented where its name follows a pipe and a backtick,
        // as at the start of a table cell; a mention in running text is not enough.
        var missing = Scenario.Verbs.All.Concat<object>(HostScript.Verbs.All)
            .Select(v => v is StepVerb<ScenarioStep> s ? s.Name : ((StepVerb<ScriptStep>)v).Name)
            .Where(name => !page.Contains("| `" + name, StringComparison.Ordinal))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryStepFileInTheDocsReadsWithoutAMistake()
    {
        var docs = Path.Combine(Repo(), "docs");
        // The frog game's file is named outright because it is a .txt directly in docs, which
        // neither search pattern reaches. New files in the searched places are picked up by
        // themselves.
        var scenarios = Directory.GetFiles(Path.Combine(docs, "scenarios"), "*.txt")
            .Concat(Directory.GetFiles(docs, "*.scenario")).Append(Path.Combine(docs, "frog-game-scenario.txt")).ToList();
        var scripts = Directory.GetFiles(Path.Combine(docs, "scripts"), "*.txt").Concat(Directory.GetFiles(docs, "*.script")).ToList();
        // A mistake in a scenario file throws from Load and fails here, while scripts need their
        // error list checked, with the path added to say which file is wrong. NotEmpty also
        // rejects a file that reads well but holds no step.
        Assert.All(scenarios, path => Assert.NotEmpty(Scenario.Load(path).Steps));
        Assert.All(scripts, path =>
        {
            var steps = HostScript.Parse(File.ReadAllText(path), out var errors);
            Assert.True(errors.Count == 0, path + ": " + string.Join("; ", errors));
            Assert.NotEmpty(steps);
        });
    }

    [Theory]
    // The same mistake reads the same in both formats: "line N: reason", after the file's name for a scenario file.
    [InlineData("0 pose 1 2 3", "demo.txt, line 1: 'pose' takes 5 argument(s), not 3", "line 2: 'pose' takes 5 argument(s), not 3")]
    [InlineData("0 fly 1", "demo.txt, line 1: unknown command 'fly'", "line 2: unknown command 'fly'")]
    [InlineData("0 glide 0 1 2 3 4 5", "demo.txt, line 1: 'glide' needs a whole number of frames of at least 1", "line 2: 'glide' needs a whole number of frames of at least 1")]
    [InlineData("0 pose 0 1,4 -1.6 0 35", "demo.txt, line 1: '1,4' is not a number", "line 2: '1,4' is not a number")]
    [InlineData("99999999999 tap centre", "demo.txt, line 1: '99999999999' is not a frame number", "line 2: '99999999999' is not a frame number")]
    public void ADeviceStepsMistakeReadsAlikeInAScenarioAndInAHostScript(string line, string inScenario, string inScript)
    {
        Assert.Equal(inScenario, Error(() => Scenario.Parse(line, "demo.txt")));
        Assert.Equal(inScript, ScriptErrors("wait-scene Home\n" + line));
    }

    [Theory]
    [InlineData("wait soon", "line 1: wait needs a number of seconds, as in: wait 1.5")]
    [InlineData("wait 1,5", "line 1: wait needs a number of seconds, as in: wait 1.5")]
    [InlineData("back now", "line 1: back takes nothing after it")]
    [InlineData("choose puzzle 4d", "line 1: choose needs an item and, for a model, 3d or ar: choose butterflylifecycle8 3d")]
    [InlineData("\n\nscreenshot", "line 3: screenshot needs a file name")]
    public void AHostStepsMistakeNamesItsLine(string text, string expected) => Assert.Equal(expected, ScriptErrors(text));

    [Fact]
    public void NumbersReadWithADotWhateverTheMachinesLanguage()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A machine whose language writes 1,5 (and 1.000 for a thousand): a script means the same on every machine.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            var pose = Assert.IsType<PoseStep>(Assert.Single(Scenario.Parse("0 pose 0 1.4 -1.6 0 35").Steps));
            // Under this culture a parser that followed the machine would take the dot for a group
            // separator and read 1.4 as 14.
            Assert.Equal(1.4f, pose.Position.Y);
            Assert.Equal(1.5f, Assert.Single(HostScript.Parse("wait 1.5", out _)).Seconds);
        }
        finally
        {
            // Put back even when an assertion fails, or code that runs later on this thread would
            // read and write numbers with a comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    // A text argument keeps '#'; after any other step's arguments '#' starts a comment, in both formats.
    [InlineData("0 log step #2 done", "step #2 done")]
    [InlineData("0 screenshot shots/#1.png", "shots/#1.png")]
    [InlineData("0 press NextButton  # the comment goes", "NextButton")]
    public void ACommentEndsAStepUnlessItsVerbTakesAText(string line, string argument)
    {
        var step = Assert.Single(Scenario.Parse(line).Steps);
        // The step's type decides where its text is found. Another type gives an empty text, which
        // no row expects, so a line read as the wrong step fails too.
        Assert.Equal(argument, step switch
        {
            LogStep l => l.Text,
            ScreenshotStep s => s.Path,
            PressStep p => p.Name,
            _ => "",
        });
    }

    /// <summary>
    /// wait-log takes a text and keeps its "# twice", while choose and back lose what follows the
    /// '#'. Inside a word, as in Next#Button, the '#' belongs to the argument. The verb's case is
    /// ignored and the argument keeps its own.
    /// </summary>
    [Theory]
    [InlineData("wait-log Loaded # twice", ScriptStepKind.WaitLog, "Loaded # twice")]
    [InlineData("press Next#Button", ScriptStepKind.Press, "Next#Button")]
    [InlineData("choose fishpage # the fish", ScriptStepKind.Choose, "fishpage")]
    [InlineData("back  # to the catalogue", ScriptStepKind.Back, "")]
    [InlineData("WAIT-SCENE Home", ScriptStepKind.WaitScene, "Home")]
    public void AHostStepReadsItsArgumentByTheSameRules(string line, ScriptStepKind kind, string argument)
    {
        var step = Assert.Single(HostScript.Parse(line, out var errors));
        Assert.Empty(errors);
        Assert.Equal((kind, argument), (step.Kind, step.Argument));
    }
}
