using System.Globalization;

namespace Mobrel.Desktop.Hosting;

/// <summary>
/// A host script: one step per line, played in order. Blank lines and lines starting with "#" are skipped. A line
/// starting with a keyword (wait, wait-scene, wait-log, language, choose, press, back, screenshot, quit) is that
/// step; any other line is a host message, <c>Object.Operation payload</c>.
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
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (TryParseLine(line, out var step, out var error)) steps.Add(step!);
            else problems.Add($"line {i + 1}: {error}");
        }
        errors = problems;
        return problems.Count == 0 ? steps : [];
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
