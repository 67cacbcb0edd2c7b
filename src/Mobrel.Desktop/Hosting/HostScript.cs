using System.Globalization;
using Mobrel.Platform.Scenarios;

namespace Mobrel.Desktop.Hosting;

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

    /// <summary>Reads a whole script; a line that is no step is reported with its number and nothing is played.</summary>
    public static IReadOnlyList<ScriptStep> Parse(string text, out IReadOnlyList<string> errors)
    {
        var steps = new List<ScriptStep>();
        var problems = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int blockStart = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (StartsWithFrame(line))
            {
                if (blockStart < 0) blockStart = i;
                continue;
            }
            if (blockStart >= 0) AddScenario(lines, blockStart, i, steps, problems);
            blockStart = -1;
            if (TryParseLine(line, out var step, out var error)) steps.Add(step!);
            else problems.Add($"line {i + 1}: {error}");
        }
        if (blockStart >= 0) AddScenario(lines, blockStart, lines.Length, steps, problems);
        errors = problems;
        return problems.Count == 0 ? steps : [];
    }

    private static bool StartsWithFrame(string line)
    {
        int end = line.IndexOfAny([' ', '\t']);
        var word = end < 0 ? line : line[..end];
        return word.Length > 0 && word.All(char.IsAsciiDigit);
    }

    // The block's lines go to the scenario reader in their places (the script's other lines blank), so its
    // mistakes name the script's own line numbers.
    private static void AddScenario(string[] lines, int from, int to, List<ScriptStep> steps, List<string> problems)
    {
        var block = new string[to];
        for (int i = 0; i < to; i++) block[i] = i >= from ? lines[i] : "";
        try
        {
            var scenario = Scenario.Parse(string.Join('\n', block), $"scenario steps from line {from + 1}");
            steps.Add(new ScriptStep(ScriptStepKind.Scenario, (from + 1).ToString(CultureInfo.InvariantCulture), Device: scenario));
        }
        catch (ScenarioFormatException e)
        {
            problems.Add($"line {e.Line}: {e.Reason}");
        }
    }

    /// <summary>Reads one step.</summary>
    public static bool TryParseLine(string line, out ScriptStep? step, out string error)
    {
        step = null;
        error = "";
        var text = line.Trim();
        int space = text.IndexOf(' ');
        var word = space < 0 ? text : text[..space];
        var arg = space < 0 ? "" : text[(space + 1)..].Trim();

        switch (word)
        {
            case "wait":
                if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || float.IsInfinity(seconds))
                {
                    error = "wait needs a number of seconds, as in: wait 1.5";
                    return false;
                }
                if (seconds > MaxWaitSeconds)
                {
                    error = $"wait takes at most {MaxWaitSeconds:0} seconds";
                    return false;
                }
                step = new ScriptStep(ScriptStepKind.Wait, Seconds: seconds);
                return true;
            case "wait-scene":
                return Needs(arg, ScriptStepKind.WaitScene, "wait-scene needs a scene name, as in: wait-scene VrMode", out step, out error);
            case "wait-log":
                return Needs(arg, ScriptStepKind.WaitLog, "wait-log needs a text, as in: wait-log Loaded", out step, out error);
            case "language":
                return Needs(arg, ScriptStepKind.Language, "language needs a code: en, fr, es or ar", out step, out error);
            case "press":
                return Needs(arg, ScriptStepKind.Press, "press needs the name or tag of a control, as in: press NextButton", out step, out error);
            case "screenshot":
                return Needs(arg, ScriptStepKind.Screenshot, "screenshot needs a file name", out step, out error);
            case "choose":
                {
                    var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length is 0 or > 2 || (parts.Length == 2 && parts[1] is not ("3d" or "ar")))
                    {
                        error = "choose needs an item and, for a model, 3d or ar: choose butterflylifecycle8 3d";
                        return false;
                    }
                    step = new ScriptStep(ScriptStepKind.Choose, parts[0], Extra: parts.Length == 2 ? parts[1] : "");
                    return true;
                }
            case "back" or "quit":
                if (arg.Length > 0)
                {
                    error = $"{word} takes nothing after it";
                    return false;
                }
                step = new ScriptStep(word == "back" ? ScriptStepKind.Back : ScriptStepKind.Quit);
                return true;
        }

        if (!HostCommand.TryParse(text, out var message, out error)) return false;
        step = new ScriptStep(ScriptStepKind.Send, Message: message);
        return true;
    }

    private static bool Needs(string arg, ScriptStepKind kind, string usage, out ScriptStep? step, out string error)
    {
        step = arg.Length > 0 ? new ScriptStep(kind, arg) : null;
        error = arg.Length > 0 ? "" : usage;
        return step is not null;
    }
}
