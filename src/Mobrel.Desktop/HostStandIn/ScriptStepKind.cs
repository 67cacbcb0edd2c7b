namespace Mobrel.Desktop.HostStandIn;

/// <summary>What one step of a host script does.</summary>
public enum ScriptStepKind
{
    /// <summary>Send a host message (<c>Object.Operation payload</c>).</summary>
    Send,

    /// <summary><c>wait SECONDS</c>: let app time pass.</summary>
    Wait,

    /// <summary><c>wait-scene NAME</c>: wait for the module's scene-loaded notice of that scene.</summary>
    WaitScene,

    /// <summary><c>wait-log TEXT</c>: wait for a log line containing the text.</summary>
    WaitLog,

    /// <summary><c>language CODE</c>: choose the catalogue's language.</summary>
    Language,

    /// <summary><c>choose ITEM [3d|ar]</c>: tap an item of the catalogue.</summary>
    Choose,

    /// <summary>
    /// <c>press NAME</c>: tap the centre of the active control (or collider object) with that object name or tag,
    /// as a finger would; waits for it to be on screen and for the tap to be over.
    /// </summary>
    Press,

    /// <summary><c>back</c>: the back control, to the catalogue.</summary>
    Back,

    /// <summary><c>screenshot FILE</c>: write a PNG of the window.</summary>
    Screenshot,

    /// <summary><c>quit</c>: end the app.</summary>
    Quit,

    /// <summary>
    /// Lines that start with a frame number: device scenario steps (docs/scenario-format.md), one block of them as
    /// one step. Their frames count from the frame the script reaches the block; the script goes on once the block
    /// has played to its end.
    /// </summary>
    Scenario,
}
