namespace Mobrel.Engine.Logging;

/// <summary>Receives every log line; sinks may be called from the web threads, so they must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one line. May be called from any thread; must not throw for ordinary I/O trouble.</summary>
    void Write(LogEntry entry);
}
