using System.Globalization;
using System.Numerics;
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
            foreach (var s in Steps) last = Math.Max(last, s.Frame + s.FramesAfter);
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
                {
                    Exactly(5);
                    var n = Numbers(5);
                    return new PoseStep(frame, line, new Vector3(n[0], n[1], n[2]), n[3], n[4]);
                }
            case "look":
                {
                    if (args.Length != 7 || args[3] != "at") throw Error(name, line, "'look' is written 'look X Y Z at TX TY TZ'");
                    var from = Numbers(3);
                    var to = Numbers(3, 4);
                    return new LookAtStep(frame, line, new Vector3(from[0], from[1], from[2]), new Vector3(to[0], to[1], to[2]));
                }
            case "glide":
                {
                    Exactly(6);
                    var n = Numbers(6);
                    return new GlideStep(frame, line, Frames(n[0]), new Vector3(n[1], n[2], n[3]), n[4], n[5]);
                }
            case "turn":
                {
                    Exactly(3);
                    var n = Numbers(3);
                    return new TurnStep(frame, line, Frames(n[0]), n[1], n[2]);
                }
            case "tap":
                {
                    if (args.Length == 1 && args[0] is "centre" or "center") return new TapStep(frame, line, null);
                    Exactly(2);
                    var n = Numbers(2);
                    return new TapStep(frame, line, new Vector2(n[0], n[1]));
                }
            case "press":
                if (rest.Trim().Length == 0) throw Error(name, line, "'press' needs the name or tag of a control, as in 'press NextButton'");
                return new PressStep(frame, line, rest.Trim());
            case "touch":
                {
                    if (args.Length is not (3 or 5)) throw Error(name, line, "'touch' is written 'touch down|move|up X Y [finger N]'");
                    var phase = args[0] switch
                    {
                        "down" => TouchPhase.Began,
                        "move" => TouchPhase.Moved,
                        "up" => TouchPhase.Ended,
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
                    return new TouchStep(frame, line, phase, new Vector2(xy[0], xy[1]), (int)finger);
                }
            case "key":
                Exactly(1);
                return new KeyStep(frame, line, KeyName(name, line, args[0]));
            case "hold":
                {
                    Exactly(2);
                    var n = Numbers(1, 1);
                    int frames = Frames(n[0]);
                    return new HoldStep(frame, line, KeyName(name, line, args[0]), frames);
                }
            case "fault":
                {
                    Exactly(2);
                    if (FaultName(args[0]) is not { } fault) throw Error(name, line, $"'{args[0]}' is not a fault (relocalizing, motion, light, features, ar-services, anchors)");
                    return new FaultStep(frame, line, fault, Switch(name, line, args[1]));
                }
            case "image":
                Exactly(2);
                if (args[1] is not ("limited" or "normal")) throw Error(name, line, "'image' is written 'image PAGE limited|normal'");
                return new ImageStep(frame, line, args[0], args[1] == "limited");
            case "status":
                if (args.Length == 1 && args[0] == "auto") return new StatusStep(frame, line, null);
                Exactly(2);
                if (!Enum.TryParse<MarkerSdk.Status>(args[0], false, out var st) || !Enum.IsDefined(st) || char.IsDigit(args[0][0]))
                    throw Error(name, line, $"'{args[0]}' is not a status (NO_POSE, LIMITED, TRACKED, EXTENDED_TRACKED)");
                if (!Enum.TryParse<MarkerSdk.StatusInfo>(args[1], false, out var si) || !Enum.IsDefined(si) || char.IsDigit(args[1][0]))
                    throw Error(name, line, $"'{args[1]}' is not a status information (NORMAL, UNKNOWN, RELOCALIZING, ...)");
                return new StatusStep(frame, line, new MarkerSdk.TargetStatus(st, si));
            case "reset":
                Exactly(0);
                return new ResetStep(frame, line);
            case "paint":
                {
                    if (args.Length < 7 || (args.Length - 3) % 2 != 0) throw Error(name, line, "'paint' is written 'paint PAGE CRAYON SIZE U1 V1 U2 V2 [U V ...]'");
                    if (!CrayonPalette.TryGetCrayon(args[1], out var crayon)) throw Error(name, line, $"'{args[1]}' is not a crayon ({string.Join(", ", CrayonPalette.Crayons.Select(c => c.Name))})");
                    if (!CrayonPalette.TryGetSize(args[2], out var radius)) throw Error(name, line, $"'{args[2]}' is not a brush size (small, medium, large)");
                    var n = Numbers(args.Length - 3, 3);
                    var points = new Vector2[n.Length / 2];
                    for (int k = 0; k < points.Length; k++) points[k] = new Vector2(n[2 * k], n[2 * k + 1]);
                    return new PaintStep(frame, line, args[0], crayon, radius, points);
                }
            case "paint-mode":
                if (args.Length is < 1 or > 2 || args[0] is not ("open" or "close") || (args[0] == "close" && args.Length == 2))
                    throw Error(name, line, "'paint-mode' is written 'paint-mode open [PAGE]' or 'paint-mode close'");
                return new PaintModeStep(frame, line, args[0] == "open", args.Length > 1 ? args[1] : null);
            case "hud":
                Exactly(1);
                return new HudStep(frame, line, Switch(name, line, args[0]));
            case "host":
                {
                    var hp = rest.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
                    if (hp.Length < 2) throw Error(name, line, "'host' is written 'host OBJECT OPERATION [PAYLOAD]'");
                    return new HostStep(frame, line, hp[0], hp[1], hp.Length > 2 ? hp[2] : "");
                }
            case "scene":
                if (rest.Length == 0) throw Error(name, line, "'scene' needs a scene name");
                return new SceneStep(frame, line, rest.Trim());
            case "screenshot":
                if (rest.Length == 0) throw Error(name, line, "'screenshot' needs a file path");
                return new ScreenshotStep(frame, line, rest.Trim());
            case "log":
                return new LogStep(frame, line, rest);
            case "end":
                Exactly(0);
                return new EndStep(frame, line);
            case "quit":
                Exactly(0);
                return new QuitStep(frame, line);
            default:
                throw Error(name, line, $"unknown command '{verb}'");
        }
    }

    private static Device.DeviceFault? FaultName(string word) => word.ToLowerInvariant() switch
    {
        "relocalizing" or "relocalising" => Device.DeviceFault.Relocalizing,
        "motion" => Device.DeviceFault.ExcessiveMotion,
        "light" => Device.DeviceFault.InsufficientLight,
        "features" => Device.DeviceFault.InsufficientFeatures,
        "ar-services" => Device.DeviceFault.ArServicesAbsent,
        "anchors" => Device.DeviceFault.AnchorsUnsupported,
        _ => null,
    };

    private static Key KeyName(string name, int line, string word)
    {
        var w = word.Length == 1 && char.IsDigit(word[0]) ? "Digit" + word : word;
        if (char.IsDigit(w[0]) || !Enum.TryParse<Key>(w, true, out var key) || !Enum.IsDefined(key) || key == Key.None) throw Error(name, line, $"'{word}' is not a key");
        return key;
    }

    private static bool Switch(string name, int line, string word) => word.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw Error(name, line, $"expected on or off, not '{word}'"),
    };

    private static ScenarioFormatException Error(string name, int line, string message) => new(name, line, message);
}
