namespace Mobrel.Platform.Scenarios;

/// <summary>One parsed line of a scenario: at which frame, what to do, and its arguments.</summary>
/// <param name="Frame">Frame of the scenario (0 is its first frame).</param>
/// <param name="Line">Line number in the script, for messages.</param>
/// <param name="Numbers">The numeric arguments in order.</param>
/// <param name="Words">The word arguments in order (names, switches).</param>
/// <param name="Text">Free text (a host message's payload, a log line, a file path).</param>
public sealed record ScenarioStep(int Frame, int Line, ScenarioVerb Verb, float[] Numbers, string[] Words, string Text);
