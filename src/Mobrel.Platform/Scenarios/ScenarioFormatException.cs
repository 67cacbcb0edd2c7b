namespace Mobrel.Platform.Scenarios;

/// <summary>A scenario script that does not follow the format; the message names the line.</summary>
public sealed class ScenarioFormatException : Exception
{
    public ScenarioFormatException(string message) : base(message) { }
}
