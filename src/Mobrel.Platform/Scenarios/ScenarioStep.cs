using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.Paint;
using Mobrel.Platform.Steps;

namespace Mobrel.Platform.Scenarios;

/// <summary>
/// One parsed line of a scenario: at which frame, and what to do with its arguments already read and checked (one
/// record type per command, docs/scenario-format.md). Each kind of step says how it is written (its entry in
/// <see cref="Scenario.Verbs"/>) and plays itself (<see cref="Apply"/>).
/// </summary>
/// <param name="Frame">Frame of the scenario (0 is its first frame).</param>
/// <param name="Line">Line number in the script, for messages.</param>
public abstract record ScenarioStep(int Frame, int Line)
{
    /// <summary>The command of the line.</summary>
    public abstract ScenarioVerb Verb { get; }

    /// <summary>Frames after its own that the step still acts in (a glide's, a hold's, a tap's release).</summary>
    public virtual int FramesAfter => 0;

    /// <summary>Plays the step at the start of its frame; true when the scenario ends with it.</summary>
    internal abstract bool Apply(ScenarioPlayer player);

    // An entry of the verb table; the step's frame is set by the reader once the line is read.
    private protected static StepVerb<ScenarioStep> Entry(string name, string usage, Func<StepArgs, ScenarioStep> read, params string[] examples) =>
        new(name, usage, read, TakesText: false, examples);

    private protected static StepVerb<ScenarioStep> TextEntry(string name, string usage, Func<StepArgs, ScenarioStep> read, params string[] examples) =>
        new(name, usage, read, TakesText: true, examples);
}

/// <summary>"pose X Y Z YAW PITCH": the device jumps there.</summary>
public sealed record PoseStep(int Frame, int Line, Vector3 Position, float Yaw, float Pitch) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("pose", "pose X Y Z YAW PITCH", a =>
    {
        a.Exactly(5);
        var n = a.Numbers(5);
        return new PoseStep(0, a.Line, new Vector3(n[0], n[1], n[2]), n[3], n[4]);
    }, "pose 0 1.4 -1.6 0 35");

    public override ScenarioVerb Verb => ScenarioVerb.Pose;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.Move(null);
        player.World.Rig.Set(Position, Yaw, Pitch);
        return false;
    }
}

/// <summary>"look X Y Z at TX TY TZ": the device stands at one point looking at another.</summary>
public sealed record LookAtStep(int Frame, int Line, Vector3 Position, Vector3 Target) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("look", "look X Y Z at TX TY TZ", a =>
    {
        if (a.Count != 7 || a[3] != "at") throw a.Fail("'look' is written 'look X Y Z at TX TY TZ'");
        var from = a.Numbers(3);
        var to = a.Numbers(3, 4);
        return new LookAtStep(0, a.Line, new Vector3(from[0], from[1], from[2]), new Vector3(to[0], to[1], to[2]));
    }, "look 0 1.4 -1.6 at -0.27 0.74 0.6");

    public override ScenarioVerb Verb => ScenarioVerb.LookAt;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.Move(null);
        player.World.Rig.LookAt(Position, Target);
        return false;
    }
}

/// <summary>"glide FRAMES X Y Z YAW PITCH": the device moves there over the frames, turning the short way.</summary>
public sealed record GlideStep(int Frame, int Line, int Frames, Vector3 Position, float Yaw, float Pitch) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("glide", "glide N X Y Z YAW PITCH", a =>
    {
        a.Exactly(6);
        var n = a.Numbers(6);
        return new GlideStep(0, a.Line, a.Frames(n[0]), new Vector3(n[1], n[2], n[3]), n[4], n[5]);
    }, "glide 90 0.3 1.4 -0.9 -10 50");

    public override ScenarioVerb Verb => ScenarioVerb.Glide;
    public override int FramesAfter => Frames - 1;

    internal override bool Apply(ScenarioPlayer player)
    {
        var rig = player.World.Rig;
        player.Move(new ScenarioPlayer.Motion(rig.Position, rig.Yaw, rig.Pitch, Position, Yaw, Pitch, Frames, shortWay: true));
        return false;
    }
}

/// <summary>"turn FRAMES DYAW DPITCH": the device turns by the angles over the frames.</summary>
public sealed record TurnStep(int Frame, int Line, int Frames, float YawBy, float PitchBy) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("turn", "turn N RIGHT DOWN", a =>
    {
        a.Exactly(3);
        var n = a.Numbers(3);
        return new TurnStep(0, a.Line, a.Frames(n[0]), n[1], n[2]);
    }, "turn 30 45 -10");

    public override ScenarioVerb Verb => ScenarioVerb.Turn;
    public override int FramesAfter => Frames - 1;

    internal override bool Apply(ScenarioPlayer player)
    {
        var rig = player.World.Rig;
        player.Move(new ScenarioPlayer.Motion(rig.Position, rig.Yaw, rig.Pitch, rig.Position, rig.Yaw - YawBy, rig.Pitch + PitchBy, Frames, shortWay: false));
        return false;
    }
}

/// <summary>"tap X Y" or "tap centre": finger 0 down this frame, up the next.</summary>
/// <param name="Point">Where, in screen pixels; null for the screen's centre.</param>
public sealed record TapStep(int Frame, int Line, Vector2? Point) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("tap", "tap X Y / tap centre", a =>
    {
        if (a.Count == 1 && a[0] is "centre" or "center") return new TapStep(0, a.Line, null);
        a.Exactly(2);
        var n = a.Numbers(2);
        return new TapStep(0, a.Line, new Vector2(n[0], n[1]));
    }, "tap 270 85", "tap centre", "tap center");

    public override ScenarioVerb Verb => ScenarioVerb.Tap;
    public override int FramesAfter => 1;

    internal override bool Apply(ScenarioPlayer player)
    {
        var screen = player.Engine.Screen;
        player.Tap(Point ?? new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
        return false;
    }
}

/// <summary>"press NAME": a tap on the control or collider object of that name or tag, found when its frame starts.</summary>
public sealed record PressStep(int Frame, int Line, string Name) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("press", "press NAME", a =>
    {
        if (a.Rest.Trim().Length == 0) throw a.Fail("'press' needs the name or tag of a control, as in 'press NextButton'");
        return new PressStep(0, a.Line, a.Rest.Trim());
    }, "press NextButton", "press Main Camera Button");

    public override ScenarioVerb Verb => ScenarioVerb.Press;
    public override int FramesAfter => 1;

    internal override bool Apply(ScenarioPlayer player)
    {
        // Found when its frame starts, where the last frame drew it: a finger taps what it sees.
        if (!PressTarget.TryFind(player.Engine, Name, out var point, out var problem)) throw new InvalidOperationException(problem);
        player.Tap(point);
        return false;
    }
}

/// <summary>"touch down|move|up X Y [finger N]".</summary>
/// <param name="Phase">Began (down), Moved (move) or Ended (up).</param>
public sealed record TouchStep(int Frame, int Line, TouchPhase Phase, Vector2 Point, int Finger) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("touch", "touch down|move|up X Y [finger N]", a =>
    {
        if (a.Count is not (3 or 5)) throw a.Fail("'touch' is written 'touch down|move|up X Y [finger N]'");
        var phase = a[0] switch
        {
            "down" => TouchPhase.Began,
            "move" => TouchPhase.Moved,
            "up" => TouchPhase.Ended,
            _ => throw a.Fail($"'{a[0]}' is not down, move or up"),
        };
        var xy = a.Numbers(2, 1);
        float finger = 0;
        if (a.Count == 5)
        {
            if (a[3] != "finger") throw a.Fail("expected 'finger N'");
            finger = a.Numbers(1, 4)[0];
            if (finger < 0 || finger > 9 || finger != MathF.Floor(finger)) throw a.Fail("a finger is 0 to 9");
        }
        return new TouchStep(0, a.Line, phase, new Vector2(xy[0], xy[1]), (int)finger);
    }, "touch down 200 400", "touch move 220 400 finger 1", "touch up 220 400");

    public override ScenarioVerb Verb => Phase switch
    {
        TouchPhase.Began => ScenarioVerb.TouchDown,
        TouchPhase.Moved => ScenarioVerb.TouchMove,
        _ => ScenarioVerb.TouchUp,
    };

    internal override bool Apply(ScenarioPlayer player)
    {
        player.Touch(this);
        return false;
    }
}

/// <summary>"key NAME": the key is held for this frame.</summary>
public sealed record KeyStep(int Frame, int Line, Key Key) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("key", "key NAME", a =>
    {
        a.Exactly(1);
        return new KeyStep(0, a.Line, KeyName(a, a[0]));
    }, "key P", "key F5", "key 1");

    public override ScenarioVerb Verb => ScenarioVerb.Key;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.HoldKey(Key, 1);
        return false;
    }

    internal static Key KeyName(StepArgs a, string word)
    {
        var w = word.Length == 1 && char.IsDigit(word[0]) ? "Digit" + word : word;
        if (char.IsDigit(w[0]) || !Enum.TryParse<Key>(w, true, out var key) || !Enum.IsDefined(key) || key == Key.None) throw a.Fail($"'{word}' is not a key");
        return key;
    }
}

/// <summary>"hold NAME FRAMES": the key is held for the frames.</summary>
public sealed record HoldStep(int Frame, int Line, Key Key, int Frames) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("hold", "hold NAME N", a =>
    {
        a.Exactly(2);
        var n = a.Numbers(1, 1);
        int frames = a.Frames(n[0]);
        return new HoldStep(0, a.Line, KeyStep.KeyName(a, a[0]), frames);
    }, "hold Left 30");

    public override ScenarioVerb Verb => ScenarioVerb.Hold;
    public override int FramesAfter => Frames - 1;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.HoldKey(Key, Frames);
        return false;
    }
}

/// <summary>"fault NAME on|off".</summary>
public sealed record FaultStep(int Frame, int Line, DeviceFault Fault, bool On) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("fault", "fault NAME on|off", a =>
    {
        a.Exactly(2);
        if (FaultName(a[0]) is not { } fault) throw a.Fail($"'{a[0]}' is not a fault (relocalizing, motion, light, features, ar-services, anchors)");
        return new FaultStep(0, a.Line, fault, a.Switch(a[1]));
    }, "fault light on", "fault motion off", "fault ar-services on");

    public override ScenarioVerb Verb => ScenarioVerb.Fault;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.World.SetFault(Fault, On);
        return false;
    }

    private static DeviceFault? FaultName(string word) => word.ToLowerInvariant() switch
    {
        "relocalizing" or "relocalising" => DeviceFault.Relocalizing,
        "motion" => DeviceFault.ExcessiveMotion,
        "light" => DeviceFault.InsufficientLight,
        "features" => DeviceFault.InsufficientFeatures,
        "ar-services" => DeviceFault.ArServicesAbsent,
        "anchors" => DeviceFault.AnchorsUnsupported,
        _ => null,
    };
}

/// <summary>"image PAGE limited|normal": how well the marker SDK sees a printed page.</summary>
public sealed record ImageStep(int Frame, int Line, string Page, bool Limited) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("image", "image PAGE limited|normal", a =>
    {
        a.Exactly(2);
        if (a[1] is not ("limited" or "normal")) throw a.Fail("'image' is written 'image PAGE limited|normal'");
        return new ImageStep(0, a.Line, a[0], a[1] == "limited");
    }, "image fishpage limited", "image fishpage normal");

    public override ScenarioVerb Verb => ScenarioVerb.Image;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.World.SetImageLimited(Page, Limited);
        return false;
    }
}

/// <summary>"status STATUS INFO" or "status auto".</summary>
/// <param name="Forced">The device-pose status the marker SDK reports instead of its own; null for "auto".</param>
public sealed record StatusStep(int Frame, int Line, TargetStatus? Forced) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("status", "status STATUS INFO / status auto", a =>
    {
        if (a.Count == 1 && a[0] == "auto") return new StatusStep(0, a.Line, null);
        a.Exactly(2);
        if (!Enum.TryParse<Status>(a[0], false, out var st) || !Enum.IsDefined(st) || char.IsDigit(a[0][0]))
            throw a.Fail($"'{a[0]}' is not a status (NO_POSE, LIMITED, TRACKED, EXTENDED_TRACKED)");
        if (!Enum.TryParse<StatusInfo>(a[1], false, out var si) || !Enum.IsDefined(si) || char.IsDigit(a[1][0]))
            throw a.Fail($"'{a[1]}' is not a status information (NORMAL, UNKNOWN, RELOCALIZING, ...)");
        return new StatusStep(0, a.Line, new TargetStatus(st, si));
    }, "status LIMITED UNKNOWN", "status auto");

    public override ScenarioVerb Verb => ScenarioVerb.Status;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.World.ForcedPoseStatus = Forced;
        return false;
    }
}

/// <summary>"reset": the device's tracking starts again.</summary>
public sealed record ResetStep(int Frame, int Line) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("reset", "reset", a =>
    {
        a.Exactly(0);
        return new ResetStep(0, a.Line);
    }, "reset");

    public override ScenarioVerb Verb => ScenarioVerb.Reset;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.World.ResetTracking();
        return false;
    }
}

/// <summary>"paint PAGE CRAYON SIZE U1 V1 U2 V2 [U V ...]": a stroke through the page points.</summary>
/// <param name="Radius">The brush's radius as a share of the page.</param>
public sealed record PaintStep(int Frame, int Line, string Page, Color Crayon, float Radius, IReadOnlyList<Vector2> Points) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("paint", "paint PAGE CRAYON SIZE U1 V1 U2 V2 [U V ...]", a =>
    {
        if (a.Count < 7 || (a.Count - 3) % 2 != 0) throw a.Fail("'paint' is written 'paint PAGE CRAYON SIZE U1 V1 U2 V2 [U V ...]'");
        if (!CrayonPalette.TryGetCrayon(a[1], out var crayon)) throw a.Fail($"'{a[1]}' is not a crayon ({string.Join(", ", CrayonPalette.Crayons.Select(c => c.Name))})");
        if (!CrayonPalette.TryGetSize(a[2], out var radius)) throw a.Fail($"'{a[2]}' is not a brush size (small, medium, large)");
        var n = a.Numbers(a.Count - 3, 3);
        var points = new Vector2[n.Length / 2];
        for (int k = 0; k < points.Length; k++) points[k] = new Vector2(n[2 * k], n[2 * k + 1]);
        return new PaintStep(0, a.Line, a[0], crayon, radius, points);
    }, "paint fishpage red large 0.411 0.429 0.653 0.429", "paint fishpage blue small 0.1 0.1 0.2 0.2 0.3 0.1");

    public override ScenarioVerb Verb => ScenarioVerb.Paint;

    internal override bool Apply(ScenarioPlayer player)
    {
        var page = player.World.FindPage(Page) ?? throw new InvalidOperationException($"no page '{Page}' in the room");
        for (int i = 0; i + 1 < Points.Count; i++)
            PagePainter.Stroke(page, Points[i], Points[i + 1], Crayon, Radius);
        page.Texture.Apply();
        return false;
    }
}

/// <summary>"paint-mode open [PAGE]" or "paint-mode close".</summary>
/// <param name="Page">The page to open on; null for the one in view.</param>
public sealed record PaintModeStep(int Frame, int Line, bool Open, string? Page) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("paint-mode", "paint-mode open [PAGE] / paint-mode close", a =>
    {
        if (a.Count is < 1 or > 2 || a[0] is not ("open" or "close") || (a[0] == "close" && a.Count == 2))
            throw a.Fail("'paint-mode' is written 'paint-mode open [PAGE]' or 'paint-mode close'");
        return new PaintModeStep(0, a.Line, a[0] == "open", a.Count > 1 ? a[1] : null);
    }, "paint-mode open", "paint-mode open fishpage", "paint-mode close");

    public override ScenarioVerb Verb => ScenarioVerb.PaintMode;

    internal override bool Apply(ScenarioPlayer player)
    {
        var world = player.World;
        if (!Open) world.Paint.Close();
        else world.Paint.Open(Page is { } name ? world.FindPage(name) ?? throw new InvalidOperationException($"no page '{name}' in the room") : null);
        return false;
    }
}

/// <summary>"hud on|off": the device's heads-up line.</summary>
public sealed record HudStep(int Frame, int Line, bool Shown) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("hud", "hud on|off", a =>
    {
        a.Exactly(1);
        return new HudStep(0, a.Line, a.Switch(a[0]));
    }, "hud on", "hud off");

    public override ScenarioVerb Verb => ScenarioVerb.Hud;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.World.Hud.Shown = Shown;
        return false;
    }
}

/// <summary>"host OBJECT OPERATION [PAYLOAD]": a host message to the module.</summary>
public sealed record HostStep(int Frame, int Line, string Object, string Operation, string Payload) : ScenarioStep(Frame, Line)
{
    // A host message's payload may hold '#': the rest of the line is the message.
    internal static readonly StepVerb<ScenarioStep> Syntax = TextEntry("host", "host OBJECT OPERATION [TEXT]", a =>
    {
        var hp = a.Rest.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (hp.Length < 2) throw a.Fail("'host' is written 'host OBJECT OPERATION [PAYLOAD]'");
        return new HostStep(0, a.Line, hp[0], hp[1], hp.Length > 2 ? hp[2] : "");
    }, "host SceneChanger Changescene Home", """host ARTapToPlace SpawnModel {"ARKey":"a#b","language":"en"}""");

    public override ScenarioVerb Verb => ScenarioVerb.Host;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.Engine.Host.Post(Object, Operation, Payload);
        return false;
    }
}

/// <summary>"scene NAME": loads a scene.</summary>
public sealed record SceneStep(int Frame, int Line, string Scene) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("scene", "scene NAME", a =>
    {
        if (a.Rest.Length == 0) throw a.Fail("'scene' needs a scene name");
        return new SceneStep(0, a.Line, a.Rest.Trim());
    }, "scene ARSurface", "scene 3-GroundPlane");

    public override ScenarioVerb Verb => ScenarioVerb.Scene;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.Engine.Scenes.LoadScene(Scene);
        return false;
    }
}

/// <summary>"screenshot PATH": asks whoever runs the scenario for a screenshot.</summary>
public sealed record ScreenshotStep(int Frame, int Line, string Path) : ScenarioStep(Frame, Line)
{
    // A path may hold '#'.
    internal static readonly StepVerb<ScenarioStep> Syntax = TextEntry("screenshot", "screenshot PATH", a =>
    {
        if (a.Rest.Length == 0) throw a.Fail("'screenshot' needs a file path");
        return new ScreenshotStep(0, a.Line, a.Rest.Trim());
    }, "screenshot shots/placed.png");

    public override ScenarioVerb Verb => ScenarioVerb.Screenshot;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.RequestScreenshot(Path);
        return false;
    }
}

/// <summary>"log TEXT": a line in the log.</summary>
public sealed record LogStep(int Frame, int Line, string Text) : ScenarioStep(Frame, Line)
{
    // A log line may hold '#'.
    internal static readonly StepVerb<ScenarioStep> Syntax = TextEntry("log", "log TEXT", a => new LogStep(0, a.Line, a.Rest),
        "log colouring the fish red and blue", "log step #2");

    public override ScenarioVerb Verb => ScenarioVerb.Log;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.Engine.Log.Info("Scenario: " + Text);
        return false;
    }
}

/// <summary>"end": the scenario ends here.</summary>
public sealed record EndStep(int Frame, int Line) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("end", "end", a =>
    {
        a.Exactly(0);
        return new EndStep(0, a.Line);
    }, "end");

    public override ScenarioVerb Verb => ScenarioVerb.End;

    internal override bool Apply(ScenarioPlayer player) => true;
}

/// <summary>"quit": the scenario ends here and asks whoever runs it to quit.</summary>
public sealed record QuitStep(int Frame, int Line) : ScenarioStep(Frame, Line)
{
    internal static readonly StepVerb<ScenarioStep> Syntax = Entry("quit", "quit", a =>
    {
        a.Exactly(0);
        return new QuitStep(0, a.Line);
    }, "quit");

    public override ScenarioVerb Verb => ScenarioVerb.Quit;

    internal override bool Apply(ScenarioPlayer player)
    {
        player.RequestQuit();
        return true;
    }
}
