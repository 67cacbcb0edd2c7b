using System.Globalization;
using Mobrel.Engine.Input;
using Mobrel.Platform.Paint;

namespace Mobrel.Platform.Scenarios;

/// <summary>
/// A deterministic script of device poses, touches, keys and faults at given frames (docs/scenario-format.md).
/// Each line is "FRAME COMMAND ARGUMENTS"; lines run in frame order, lines of one frame in file order.
/// </summary>
public sealed class Scenario
{
    private Scenario(string name, List<ScenarioStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }

    public IReadOnlyList<ScenarioStep> Steps { get; }

    /// <summary>Frames the scenario lasts: one past its last step (or up to its "end").</summary>
    public int Length
    {
        get
        {
            var end = Steps.FirstOrDefault(s => s.Verb is ScenarioVerb.End or ScenarioVerb.Quit);
            if (end is not null) return end.Frame + 1;
            int last = 0;
            foreach (var s in Steps)
            {
                int extra = s.Verb switch
                {
                    ScenarioVerb.Glide or ScenarioVerb.Turn => (int)s.Numbers[0] - 1,
                    ScenarioVerb.Tap or ScenarioVerb.Press => 1,
                    ScenarioVerb.Hold => (int)s.Numbers[0] - 1,
                    _ => 0,
                };
                last = Math.Max(last, s.Frame + extra);
            }
            return last + 1;
        }
    }

    public static Scenario Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException ex) { throw new ScenarioFormatException($"Scenario '{path}' could not be read: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { throw new ScenarioFormatException($"Scenario '{path}' could not be read: {ex.Message}"); }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads a script; throws <see cref="ScenarioFormatException"/> naming the first bad line.</summary>
    public static Scenario Parse(string text, string name = "scenario")
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScenarioStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            var parts = trimmed.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            int lineNo = i + 1;
            if (parts.Length < 2) throw Error(name, lineNo, "expected a frame number and a command");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw Error(name, lineNo, $"'{parts[0]}' is not a frame number");
            var rest = parts.Length > 2 ? parts[2] : "";
            // A host message's payload, a log line or a path may hold '#'; elsewhere it starts a comment.
            if (parts[1] is not ("host" or "log" or "screenshot") && rest.IndexOf('#') is int h and >= 0) rest = rest[..h].TrimEnd();
            steps.Add(ParseCommand(name, lineNo, frame, parts[1].ToLowerInvariant(), rest));
        }
        var ordered = steps.Select((s, index) => (s, index)).OrderBy(p => p.s.Frame).ThenBy(p => p.index).Select(p => p.s).ToList();
        return new Scenario(name, ordered);
    }

    private static ScenarioStep ParseCommand(string name, int line, int frame, string verb, string rest)
    {
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        ScenarioStep Step(ScenarioVerb v, float[]? numbers = null, string[]? words = null, string text = "") =>
            new(frame, line, v, numbers ?? Array.Empty<float>(), words ?? Array.Empty<string>(), text);
        float[] Numbers(int count, int from = 0)
        {
            if (args.Length - from < count) throw Error(name, line, $"'{verb}' needs {count} number(s)");
            var n = new float[count];
            for (int k = 0; k < count; k++)
            {
                if (!float.TryParse(args[from + k], NumberStyles.Float, CultureInfo.InvariantCulture, out n[k]) || !float.IsFinite(n[k]))
                    throw Error(name, line, $"'{args[from + k]}' is not a number");
            }
            return n;
        }
        void Exactly(int count)
        {
            if (args.Length != count) throw Error(name, line, $"'{verb}' takes {count} argument(s), not {args.Length}");
        }
        int Frames(float value)
        {
            if (value < 1 || value != MathF.Floor(value)) throw Error(name, line, $"'{verb}' needs a whole number of frames of at least 1");
            return (int)value;
        }
        switch (verb)
        {
            case "pose":
                Exactly(5);
                return Step(ScenarioVerb.Pose, Numbers(5));
            case "look":
                if (args.Length != 7 || args[3] != "at") throw Error(name, line, "'look' is written 'look X Y Z at TX TY TZ'");
                return Step(ScenarioVerb.LookAt, Numbers(3).Concat(Numbers(3, 4)).ToArray());
            case "glide":
                Exactly(6);
            {
                var n = Numbers(6);
                Frames(n[0]);
                return Step(ScenarioVerb.Glide, n);
            }
            case "turn":
                Exactly(3);
            {
                var n = Numbers(3);
                Frames(n[0]);
                return Step(ScenarioVerb.Turn, n);
            }
            case "tap":
                if (args.Length == 1 && args[0] is "centre" or "center") return Step(ScenarioVerb.Tap, words: new[] { "centre" });
                Exactly(2);
                return Step(ScenarioVerb.Tap, Numbers(2));
            case "press":
                if (rest.Trim().Length == 0) throw Error(name, line, "'press' needs the name or tag of a control, as in 'press NextButton'");
                return Step(ScenarioVerb.Press, text: rest.Trim());
            case "touch":
            {
                if (args.Length is not (3 or 5)) throw Error(name, line, "'touch' is written 'touch down|move|up X Y [finger N]'");
                var v = args[0] switch
                {
                    "down" => ScenarioVerb.TouchDown,
                    "move" => ScenarioVerb.TouchMove,
                    "up" => ScenarioVerb.TouchUp,
                    _ => throw Error(name, line, $"'{args[0]}' is not down, move or up"),
                };
                var xy = Numbers(2, 1);
                float finger = 0;
                if (args.Length == 5)
                {
                    if (args[3] != "finger") throw Error(name, line, "expected 'finger N'");
                    finger = Numbers(1, 4)[0];
                    if (finger < 0 || finger > 9 || finger != MathF.Floor(finger)) throw Error(name, line, "a finger is 0 to 9");
                }
                return Step(v, new[] { xy[0], xy[1], finger });
            }
            case "key":
                Exactly(1);
                return Step(ScenarioVerb.Key, words: new[] { KeyName(name, line, args[0]) });
            case "hold":
                Exactly(2);
            {
                var n = Numbers(1, 1);
                Frames(n[0]);
                return Step(ScenarioVerb.Hold, n, new[] { KeyName(name, line, args[0]) });
            }
            case "fault":
                Exactly(2);
                if (FaultName(args[0]) is null) throw Error(name, line, $"'{args[0]}' is not a fault (relocalizing, motion, light, features, ar-services, anchors)");
                return Step(ScenarioVerb.Fault, words: new[] { args[0].ToLowerInvariant(), Switch(name, line, args[1]) });
            case "image":
                Exactly(2);
                if (args[1] is not ("limited" or "normal")) throw Error(name, line, "'image' is written 'image PAGE limited|normal'");
                return Step(ScenarioVerb.Image, words: new[] { args[0], args[1] });
            case "status":
                if (args.Length == 1 && args[0] == "auto") return Step(ScenarioVerb.Status, words: new[] { "auto" });
                Exactly(2);
                if (!Enum.TryParse<MarkerSdk.Status>(args[0], false, out var st) || !Enum.IsDefined(st) || char.IsDigit(args[0][0]))
                    throw Error(name, line, $"'{args[0]}' is not a status (NO_POSE, LIMITED, TRACKED, EXTENDED_TRACKED)");
                if (!Enum.TryParse<MarkerSdk.StatusInfo>(args[1], false, out var si) || !Enum.IsDefined(si) || char.IsDigit(args[1][0]))
                    throw Error(name, line, $"'{args[1]}' is not a status information (NORMAL, UNKNOWN, RELOCALIZING, ...)");
                return Step(ScenarioVerb.Status, words: new[] { args[0], args[1] });
            case "reset":
                Exactly(0);
                return Step(ScenarioVerb.Reset);
            case "paint":
            {
                if (args.Length < 7 || (args.Length - 3) % 2 != 0) throw Error(name, line, "'paint' is written 'paint PAGE CRAYON SIZE U1 V1 U2 V2 [U V ...]'");
                if (!CrayonPalette.TryGetCrayon(args[1], out _)) throw Error(name, line, $"'{args[1]}' is not a crayon ({string.Join(", ", CrayonPalette.Crayons.Select(c => c.Name))})");
                if (!CrayonPalette.TryGetSize(args[2], out _)) throw Error(name, line, $"'{args[2]}' is not a brush size (small, medium, large)");
                return Step(ScenarioVerb.Paint, Numbers(args.Length - 3, 3), new[] { args[0], args[1], args[2] });
            }
            case "paint-mode":
                if (args.Length is < 1 or > 2 || args[0] is not ("open" or "close") || (args[0] == "close" && args.Length == 2))
                    throw Error(name, line, "'paint-mode' is written 'paint-mode open [PAGE]' or 'paint-mode close'");
                return Step(ScenarioVerb.PaintMode, words: args);
            case "hud":
                Exactly(1);
                return Step(ScenarioVerb.Hud, words: new[] { Switch(name, line, args[0]) });
            case "host":
            {
                var hp = rest.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
                if (hp.Length < 2) throw Error(name, line, "'host' is written 'host OBJECT OPERATION [PAYLOAD]'");
                return Step(ScenarioVerb.Host, words: new[] { hp[0], hp[1] }, text: hp.Length > 2 ? hp[2] : "");
            }
            case "scene":
                if (rest.Length == 0) throw Error(name, line, "'scene' needs a scene name");
                return Step(ScenarioVerb.Scene, text: rest.Trim());
            case "screenshot":
                if (rest.Length == 0) throw Error(name, line, "'screenshot' needs a file path");
                return Step(ScenarioVerb.Screenshot, text: rest.Trim());
            case "log":
                return Step(ScenarioVerb.Log, text: rest);
            case "end":
                Exactly(0);
                return Step(ScenarioVerb.End);
            case "quit":
                Exactly(0);
                return Step(ScenarioVerb.Quit);
            default:
                throw Error(name, line, $"unknown command '{verb}'");
        }
    }

    internal static Device.DeviceFault? FaultName(string word) => word.ToLowerInvariant() switch
    {
        "relocalizing" or "relocalising" => Device.DeviceFault.Relocalizing,
        "motion" => Device.DeviceFault.ExcessiveMotion,
        "light" => Device.DeviceFault.InsufficientLight,
        "features" => Device.DeviceFault.InsufficientFeatures,
        "ar-services" => Device.DeviceFault.ArServicesAbsent,
        "anchors" => Device.DeviceFault.AnchorsUnsupported,
        _ => null,
    };

    private static string KeyName(string name, int line, string word)
    {
        var w = word.Length == 1 && char.IsDigit(word[0]) ? "Digit" + word : word;
        if (char.IsDigit(w[0]) || !Enum.TryParse<Key>(w, true, out var key) || !Enum.IsDefined(key) || key == Key.None) throw Error(name, line, $"'{word}' is not a key");
        return key.ToString();
    }

    private static string Switch(string name, int line, string word) => word.ToLowerInvariant() switch
    {
        "on" => "on",
        "off" => "off",
        _ => throw Error(name, line, $"expected on or off, not '{word}'"),
    };

    private static ScenarioFormatException Error(string name, int line, string message) => new($"{name}, line {line}: {message}");
}
