namespace Mobrel.Engine.Logging;

/// <summary>The engine log: information, warning and error lines sent to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly Func<long> frame;

    public Log(Func<long> frame) => this.frame = frame;

    public void AddSink(ILogSink sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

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
