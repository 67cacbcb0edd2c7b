/*
 * Tags each parsed scenario step with its command, read through ScenarioStep.Verb.
 */
namespace Mobrel.Platform.Scenarios;

/// <summary>The commands of a scenario line (docs/scenario-format.md).</summary>
public enum ScenarioVerb
{
    Pose,
    LookAt,
    Glide,
    Turn,
    Tap,
    Press,
    TouchDown,
    TouchMove,
    /// <summary>
    /// TouchStep reports this for any phase other than Began or Moved.
    /// </summary>
    TouchUp,
    Key,
    Hold,
    Fault,
    Image,
    Status,
    Reset,
    Paint,
    PaintMode,
    Hud,
    Host,
    Scene,
    Screenshot,
    Log,
    End,
    Quit,
}
