namespace Mobrel.Engine.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for a host channel.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        lock (gate) Console.Error.WriteLine(entry.ToString());
    }
}
