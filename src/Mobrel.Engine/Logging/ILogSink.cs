namespace Mobrel.Engine.Logging;

/// <summary>Receives every log line; sinks may be called from the web threads, so they must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one line. May be called from any thread at once; an I/O or disposed error it throws is skipped by the log.</summary>
    void Write(LogEntry entry);
}
