namespace Mobrel.Engine.Logging;

/// <summary>Receives every log line; sinks may be called from the web threads, so they must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
