namespace Mobrel.Engine.Logging;

/// <summary>One line of the engine log with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame)
{
    /// <summary>The line as "[LEVEL] message", as the console and files show it.</summary>
    public override string ToString() => $"[{Level.ToString().ToUpperInvariant()}] {Message}";
}
