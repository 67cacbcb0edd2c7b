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

    /// <summary>A log with no sinks that stamps each line with the frame <paramref name="frame"/> returns.</summary>
    public Log(Func<long> frame) => this.frame = frame;

    /// <summary>Secrets this log never writes.</summary>
    public SecretRedactor Secrets { get; } = new();

    /// <summary>A value (the quiz token) that no line of this log will ever show.</summary>
    public void AddSecret(string? secret) => Secrets.Add(secret);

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
        var text = message ?? "";
        // Redact before cutting: a cut could split a secret into pieces too short to recognise.
        text = Secrets.Redact(text);
        if (text.Length > MaxMessageLength)
            text = string.Concat(text.AsSpan(0, MaxMessageLength), $"…({text.Length} chars)");
        text = EscapeLoneSurrogates(text);
        var entry = new LogEntry(level, text, frame());
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            // A sink that fails (a full disk, a closed pipe, a writer that refuses a character) loses that line;
            // it never stops the frame that wrote it.
            try { s.Write(entry); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }

    // Half of a character pair cannot be written as UTF-8: whatever line carries one shows it as an escape.
    private static string EscapeLoneSurrogates(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) break;
        }
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
