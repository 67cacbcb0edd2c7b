namespace Mobrel.Platform.Scenarios;

/// <summary>A scenario script that does not follow the format; the message names the line.</summary>
public sealed class ScenarioFormatException : Exception
{
    public ScenarioFormatException(string message) : base(message) { }

    /// <summary>A mistake on line <paramref name="line"/> of the script named <paramref name="name"/>.</summary>
    public ScenarioFormatException(string name, int line, string reason) : base($"{name}, line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    /// <summary>The line of the mistake (from 1); 0 when the script could not be read at all.</summary>
    public int Line { get; }

    /// <summary>What is wrong on that line, without the script's name and the line number.</summary>
    public string Reason { get; } = "";
}
