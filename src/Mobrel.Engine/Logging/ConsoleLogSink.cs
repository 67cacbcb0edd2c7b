namespace Mobrel.Engine.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for a host channel.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Writes the line to standard error if it is at or above <see cref="MinimumLevel"/>; thread-safe.
    /// </summary>
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        lock (gate) Console.Error.WriteLine(entry.ToString());
    }
}
