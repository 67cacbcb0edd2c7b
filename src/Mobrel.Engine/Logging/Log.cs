namespace Mobrel.Engine.Logging;

/// <summary>The engine log: information, warning and error lines sent to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly Func<long> frame;

    /// <summary>A log with no sinks that stamps each line with the frame <paramref name="frame"/> returns.</summary>
    public Log(Func<long> frame) => this.frame = frame;

    /// <summary>Adds a sink; it receives every line written after. Thread-safe.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    /// <summary>Removes a sink; unknown sinks are ignored. Thread-safe.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning: something went wrong but the program carries on as designed.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error: something failed that should not have.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Sends the line to every sink, from any thread; a sink that fails with an I/O error or is disposed is skipped.
    /// Outside text reaches a line only through <see cref="LogText"/>.
    /// </summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? "", frame());
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s.Write(entry); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }
}
