using System.Globalization;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Steps;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// A host script: one step per line, played in order. Blank lines and lines starting with "#" are skipped. A line
/// starting with a keyword (wait, wait-scene, wait-log, language, choose, press, back, screenshot, quit) is that
/// step; a line starting with a frame number is a device scenario step (lines of them in a row are played together,
/// their frames counted from where the script reaches them); any other line is a host message,
/// <c>Object.Operation payload</c>.
/// </summary>
public static class HostScript
{
    /// <summary>Longest <c>wait</c>: no single step may hold a script (and the <c>quit</c> after it) for longer.</summary>
    public const float MaxWaitSeconds = 60f;

    /// <summary>
    /// The host script's own steps, each with how it is written and read (the same kind of table as the device
    /// steps' <see cref="Scenario.Verbs"/>); a new step is one more entry here, its <see cref="ScriptStepKind"/>, how it
    /// plays (<see cref="ScriptStep.Begin"/>) and a row in docs/scenario-format.md.
    /// </summary>
    public static StepVerbTable<ScriptStep> Verbs { get; } = new([
        Entry("wait", "wait SECONDS", a =>
        {
            if (!StepArgs.TryNumber(a.Rest, out var seconds) || !(seconds >= 0) || float.IsInfinity(seconds))
                throw a.Fail("wait needs a number of seconds, as in: wait 1.5");
            if (seconds > MaxWaitSeconds) throw a.Fail($"wait takes at most {MaxWaitSeconds:0} seconds");
            return new ScriptStep(ScriptStepKind.Wait, Seconds: seconds);
        }, "wait 1.5", "wait 0"),
        Text("wait-scene", "wait-scene NAME", ScriptStepKind.WaitScene, "wait-scene needs a scene name, as in: wait-scene VrMode", "wait-scene VrMode"),
        Text("wait-log", "wait-log TEXT", ScriptStepKind.WaitLog, "wait-log needs a text, as in: wait-log Loaded", "wait-log Content loaded: butterflylifecycle8"),
        Text("language", "language CODE", ScriptStepKind.Language, "language needs a code: en, fr, es or ar", "language fr"),
        Entry("choose", "choose ITEM [3d|ar]", a =>
        {
            if (a.Count is 0 or > 2 || (a.Count == 2 && a[1] is not ("3d" or "ar")))
                throw a.Fail("choose needs an item and, for a model, 3d or ar: choose butterflylifecycle8 3d");
            return new ScriptStep(ScriptStepKind.Choose, a[0], Extra: a.Count == 2 ? a[1] : "");
        }, "choose butterflylifecycle8 3d", "choose redapple ar", "choose fishpage"),
        Text("press", "press NAME", ScriptStepKind.Press, "press needs the name or tag of a control, as in: press NextButton", "press NextButton", "press Main Camera Button"),
        Bare("back", ScriptStepKind.Back),
        Text("screenshot", "screenshot FILE", ScriptStepKind.Screenshot, "screenshot needs a file name", "screenshot butterfly-fr.png"),
        Bare("quit", ScriptStepKind.Quit),
    ]);

    /// <summary>Reads a whole script; a line that is no step is reported with its number and nothing is played.</summary>
    public static IReadOnlyList<ScriptStep> Parse(string text, out IReadOnlyList<string> errors)
    {
        var steps = new List<ScriptStep>();
        var problems = new List<string>();
        var block = new List<StepLine>();
        foreach (var line in StepLine.Split(text))
        {
            if (line.IsFramed)
            {
                block.Add(line);
                continue;
            }
            AddScenario(block, steps, problems);
            if (TryRead(line, out var step, out var reason)) steps.Add(step!);
            else problems.Add(StepFormatException.Describe(line.Number, reason));
        }
        AddScenario(block, steps, problems);
        errors = problems;
        return problems.Count == 0 ? steps : [];
    }

    // A block of frame-numbered lines is one step; its mistakes name the script's own line numbers.
    private static void AddScenario(List<StepLine> block, List<ScriptStep> steps, List<string> problems)
    {
        if (block.Count == 0) return;
        int from = block[0].Number;
        try
        {
            var scenario = Scenario.Read(block, $"scenario steps from line {from}", source: null);
            steps.Add(new ScriptStep(ScriptStepKind.Scenario, from.ToString(CultureInfo.InvariantCulture), Device: scenario));
        }
        catch (StepFormatException e)
        {
            problems.Add(e.Short);
        }
        block.Clear();
    }

    /// <summary>Reads one step.</summary>
    public static bool TryParseLine(string line, out ScriptStep? step, out string error)
    {
        ArgumentNullException.ThrowIfNull(line);
        // A single line (from the command line or standard input) has no number: its mistake is the reason alone.
        return TryRead(new StepLine(1, line.Trim()), out step, out error);
    }

    // A line starting with one of the verbs is that step; any other line is a host message. The reason of a
    // mistake comes without the line number.
    private static bool TryRead(StepLine line, out ScriptStep? step, out string reason)
    {
        reason = "";
        try
        {
            step = Verbs.TryRead(line, line.Text, source: null);
        }
        catch (StepFormatException e)
        {
            step = null;
            reason = e.Reason;
            return false;
        }
        if (step is not null) return true;
        if (!HostCommand.TryParse(line.Text, out var message, out reason)) return false;
        step = new ScriptStep(ScriptStepKind.Send, Message: message);
        return true;
    }

    private static StepVerb<ScriptStep> Entry(string name, string usage, Func<StepArgs, ScriptStep> read, params string[] examples) =>
        new(name, usage, read, TakesText: false, examples);

    // A step whose argument is the rest of the line, '#' included, and may not be empty.
    private static StepVerb<ScriptStep> Text(string name, string usage, ScriptStepKind kind, string missing, params string[] examples) =>
        new(name, usage, a => a.Rest.Length > 0 ? new ScriptStep(kind, a.Rest) : throw a.Fail(missing), TakesText: true, examples);

    // A step that takes nothing after it.
    private static StepVerb<ScriptStep> Bare(string name, ScriptStepKind kind) =>
        new(name, name, a => a.Count == 0 ? new ScriptStep(kind) : throw a.Fail($"{name} takes nothing after it"), TakesText: false, [name]);
}
