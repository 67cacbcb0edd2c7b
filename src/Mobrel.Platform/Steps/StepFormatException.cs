namespace Mobrel.Platform.Steps;

/// <summary>
/// A step file (a device scenario or a host script) with a line that is no step. The one error of both formats:
/// "line N: reason", after the file's name when there is one ("demo.txt, line 4: ...").
/// </summary>
public sealed class StepFormatException : Exception
{
    /// <summary>A file that could not be read at all.</summary>
    public StepFormatException(string message) : base(message) { }

    /// <summary>A mistake on line <paramref name="line"/>, in the file named <paramref name="source"/> if given.</summary>
    public StepFormatException(int line, string reason, string? source = null)
        : base(source is null ? Describe(line, reason) : $"{source}, {Describe(line, reason)}")
    {
        Line = line;
        Reason = reason;
    }

    /// <summary>The line of the mistake (from 1); 0 when the file could not be read at all.</summary>
    public int Line { get; }

    /// <summary>What is wrong on that line, without the file's name and the line number.</summary>
    public string Reason { get; } = "";

    /// <summary>The mistake without the file's name: "line N: reason".</summary>
    public string Short => Line > 0 ? Describe(Line, Reason) : Message;

    /// <summary>How a mistake on a line reads, in both formats.</summary>
    public static string Describe(int line, string reason) => $"line {line}: {reason}";
}
