using Mobrel.Platform.Steps;

namespace Mobrel.Platform.Scenarios;

/// <summary>
/// A deterministic script of device poses, touches, keys and faults at given frames (docs/scenario-format.md).
/// Each line is "FRAME COMMAND ARGUMENTS"; lines run in frame order, lines of one frame in file order.
/// </summary>
public sealed class Scenario
{
    /// <summary>
    /// Private, so that Parse, which sorts the steps, is the one place that builds a Scenario. The
    /// list is kept as given, not copied.
    /// </summary>
    private Scenario(string name, List<ScenarioStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }

    /// <summary>
    /// In playing order. The player walks this list with a single index and stops at the first step
    /// of a later frame, so an unsorted list would hold back steps that are due.
    /// </summary>
    public IReadOnlyList<ScenarioStep> Steps { get; }

    /// <summary>Frames the scenario lasts: one past its last step (or up to its "end").</summary>
    public int Length
    {
        get
        {
            // Steps are sorted, so this is the earliest end or quit. Whatever comes after it does
            // not count towards the length, just as the player stops there.
            var end = Steps.FirstOrDefault(s => s.Verb is ScenarioVerb.End or ScenarioVerb.Quit);
            if (end is not null) return end.Frame + 1;
            int last = 0;
            foreach (var s in Steps) last = Math.Max(last, s.Frame + s.FramesAfter);
            // Frames count from 0, so a script whose steps reach to frame 10 lasts 11 frames; one
            // without steps lasts 1. ScenarioRunner takes its limit on engine steps from this
            // number.
            return last + 1;
        }
    }

    /// <summary>
    /// Every command of a scenario line, each with how it is written and read; a new command is one more step record
    /// and one more entry here (and a row in docs/scenario-format.md).
    /// </summary>
    public static StepVerbTable<ScenarioStep> Verbs { get; } = new([
        PoseStep.Syntax, LookAtStep.Syntax, GlideStep.Syntax, TurnStep.Syntax, TapStep.Syntax, PressStep.Syntax,
        TouchStep.Syntax, KeyStep.Syntax, HoldStep.Syntax, FaultStep.Syntax, ImageStep.Syntax, StatusStep.Syntax,
        ResetStep.Syntax, PaintStep.Syntax, PaintModeStep.Syntax, HudStep.Syntax, HostStep.Syntax, SceneStep.Syntax,
        ScreenshotStep.Syntax, LogStep.Syntax, EndStep.Syntax, QuitStep.Syntax,
    ]);

    public static Scenario Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException ex) { throw new StepFormatException($"Scenario '{path}' could not be read: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { throw new StepFormatException($"Scenario '{path}' could not be read: {ex.Message}"); }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads a script; throws <see cref="StepFormatException"/> naming the first bad line.</summary>
    public static Scenario Parse(string text, string name = "scenario") => Read(StepLine.Split(text), name, name);

    /// <summary>
    /// Reads frame-numbered lines already cut out of a file (a host script's block of them, say), keeping their
    /// line numbers; throws <see cref="StepFormatException"/> naming the first bad line, after <paramref name="source"/>
    /// when it is given (a host script's mistakes name only the line).
    /// </summary>
    public static Scenario Read(IEnumerable<StepLine> lines, string name, string? source)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var steps = new List<ScenarioStep>();
        foreach (var line in lines)
        {
            int frame = line.Frame(out var rest, source);
            var verb = StepLine.VerbOf(rest);
            var step = Verbs.TryRead(line, rest, source) ?? throw new StepFormatException(line.Number, $"unknown command '{verb}'", source);
            steps.Add(step with { Frame = frame });
        }
        var ordered = steps.Select((s, index) => (s, index)).OrderBy(p => p.s.Frame).ThenBy(p => p.index).Select(p => p.s).ToList();
        return new Scenario(name, ordered);
    }
}
