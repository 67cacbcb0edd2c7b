namespace Mobrel.Engine.Logging;

/// <summary>
/// The engine log: information, warning and error lines sent to every sink. Every line passes two guards before
/// any sink sees it: secrets added with <see cref="AddSecret"/> are taken out (whatever line carries them), and a
/// line longer than <see cref="MaxMessageLength"/> is cut with its length shown, so no sink holds a megabyte line.
/// </summary>
public sealed class Log
{
    /// <summary>Longest message a sink receives; room for an exception with its stack.</summary>
    public const int MaxMessageLength = 16 * 1024;

    private readonly List<ILogSink> sinks = new();
    private readonly Func<long> frame;

    public Log(Func<long> frame) => this.frame = frame;

    /// <summary>Secrets this log never writes.</summary>
    public SecretRedactor Secrets { get; } = new();

    /// <summary>A value (the quiz token) that no line of this log will ever show.</summary>
    public void AddSecret(string? secret) => Secrets.Add(secret);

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
        var text = message ?? "";
        // Redact before cutting: a cut could split a secret into pieces too short to recognise.
        text = Secrets.Redact(text);
        if (text.Length > MaxMessageLength)
            text = string.Concat(text.AsSpan(0, MaxMessageLength), $"…({text.Length} chars)");
        var entry = new LogEntry(level, text, frame());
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
