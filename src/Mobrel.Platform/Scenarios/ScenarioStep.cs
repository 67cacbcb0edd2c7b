using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Platform.Scenarios;

/// <summary>
/// One parsed line of a scenario: at which frame, and what to do with its arguments already read and checked (one
/// record type per command, docs/scenario-format.md).
/// </summary>
/// <param name="Frame">Frame of the scenario (0 is its first frame).</param>
/// <param name="Line">Line number in the script, for messages.</param>
public abstract record ScenarioStep(int Frame, int Line)
{
    /// <summary>The command of the line.</summary>
    public abstract ScenarioVerb Verb { get; }

    /// <summary>Frames after its own that the step still acts in (a glide's, a hold's, a tap's release).</summary>
    public virtual int FramesAfter => 0;
}

/// <summary>"pose X Y Z YAW PITCH": the device jumps there.</summary>
public sealed record PoseStep(int Frame, int Line, Vector3 Position, float Yaw, float Pitch) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Pose;
}

/// <summary>"look X Y Z at TX TY TZ": the device stands at one point looking at another.</summary>
public sealed record LookAtStep(int Frame, int Line, Vector3 Position, Vector3 Target) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.LookAt;
}

/// <summary>"glide FRAMES X Y Z YAW PITCH": the device moves there over the frames, turning the short way.</summary>
public sealed record GlideStep(int Frame, int Line, int Frames, Vector3 Position, float Yaw, float Pitch) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Glide;
    public override int FramesAfter => Frames - 1;
}

/// <summary>"turn FRAMES DYAW DPITCH": the device turns by the angles over the frames.</summary>
public sealed record TurnStep(int Frame, int Line, int Frames, float YawBy, float PitchBy) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Turn;
    public override int FramesAfter => Frames - 1;
}

/// <summary>"tap X Y" or "tap centre": finger 0 down this frame, up the next.</summary>
/// <param name="Point">Where, in screen pixels; null for the screen's centre.</param>
public sealed record TapStep(int Frame, int Line, Vector2? Point) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Tap;
    public override int FramesAfter => 1;
}

/// <summary>"press NAME": a tap on the control or collider object of that name or tag, found when its frame starts.</summary>
public sealed record PressStep(int Frame, int Line, string Name) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Press;
    public override int FramesAfter => 1;
}

/// <summary>"touch down|move|up X Y [finger N]".</summary>
/// <param name="Phase">Began (down), Moved (move) or Ended (up).</param>
public sealed record TouchStep(int Frame, int Line, TouchPhase Phase, Vector2 Point, int Finger) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => Phase switch
    {
        TouchPhase.Began => ScenarioVerb.TouchDown,
        TouchPhase.Moved => ScenarioVerb.TouchMove,
        _ => ScenarioVerb.TouchUp,
    };
}

/// <summary>"key NAME": the key is held for this frame.</summary>
public sealed record KeyStep(int Frame, int Line, Key Key) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Key;
}

/// <summary>"hold NAME FRAMES": the key is held for the frames.</summary>
public sealed record HoldStep(int Frame, int Line, Key Key, int Frames) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Hold;
    public override int FramesAfter => Frames - 1;
}

/// <summary>"fault NAME on|off".</summary>
public sealed record FaultStep(int Frame, int Line, DeviceFault Fault, bool On) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Fault;
}

/// <summary>"image PAGE limited|normal": how well the marker SDK sees a printed page.</summary>
public sealed record ImageStep(int Frame, int Line, string Page, bool Limited) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Image;
}

/// <summary>"status STATUS INFO" or "status auto".</summary>
/// <param name="Forced">The device-pose status the marker SDK reports instead of its own; null for "auto".</param>
public sealed record StatusStep(int Frame, int Line, TargetStatus? Forced) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Status;
}

/// <summary>"reset": the device's tracking starts again.</summary>
public sealed record ResetStep(int Frame, int Line) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Reset;
}

/// <summary>"paint PAGE CRAYON SIZE U1 V1 U2 V2 [U V ...]": a stroke through the page points.</summary>
/// <param name="Radius">The brush's radius as a share of the page.</param>
public sealed record PaintStep(int Frame, int Line, string Page, Color Crayon, float Radius, IReadOnlyList<Vector2> Points) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Paint;
}

/// <summary>"paint-mode open [PAGE]" or "paint-mode close".</summary>
/// <param name="Page">The page to open on; null for the one in view.</param>
public sealed record PaintModeStep(int Frame, int Line, bool Open, string? Page) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.PaintMode;
}

/// <summary>"hud on|off": the device's heads-up line.</summary>
public sealed record HudStep(int Frame, int Line, bool Shown) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Hud;
}

/// <summary>"host OBJECT OPERATION [PAYLOAD]": a host message to the module.</summary>
public sealed record HostStep(int Frame, int Line, string Object, string Operation, string Payload) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Host;
}

/// <summary>"scene NAME": loads a scene.</summary>
public sealed record SceneStep(int Frame, int Line, string Scene) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Scene;
}

/// <summary>"screenshot PATH": asks whoever runs the scenario for a screenshot.</summary>
public sealed record ScreenshotStep(int Frame, int Line, string Path) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Screenshot;
}

/// <summary>"log TEXT": a line in the log.</summary>
public sealed record LogStep(int Frame, int Line, string Text) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Log;
}

/// <summary>"end": the scenario ends here.</summary>
public sealed record EndStep(int Frame, int Line) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.End;
}

/// <summary>"quit": the scenario ends here and asks whoever runs it to quit.</summary>
public sealed record QuitStep(int Frame, int Line) : ScenarioStep(Frame, Line)
{
    public override ScenarioVerb Verb => ScenarioVerb.Quit;
}
