using Mobrel.Engine.Logging;

namespace Mobrel.Desktop.App;

/// <summary>Writes log lines to a text writer (standard error, normally), one per line.</summary>
public sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    private readonly Lock gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        lock (gate)
        {
            writer.WriteLine(entry.ToString());
            writer.Flush();
        }
    }
}
