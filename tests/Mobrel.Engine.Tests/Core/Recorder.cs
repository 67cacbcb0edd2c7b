/*
 * Turns each lifecycle callback into a word in Journal, so that a test can compare whole sequences
 * of steps with one assertion.
 */
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Tests.Core;

/// <summary>Records its lifecycle steps into a shared journal, tagged with its name.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Giving several recorders the same list shows the order of steps across components.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Recorder? Peer;
    public SceneObject? Target;

    /// <summary>
    /// With Label "x" an update is written as "x:update"; without a label it is plain "update".
    /// </summary>
    private void Add(string step) => Journal.Add(Label.Length > 0 ? $"{Label}:{step}" : step);

    protected override void OnCreate() => Add("create");
    protected override void OnEnable() => Add("enable");
    protected override void Start() => Add("start");
    protected override void Update() => Add("update");
    protected override void LateUpdate() => Add("late");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");
}
