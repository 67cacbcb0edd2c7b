namespace Mobrel.Engine.Logging;

/// <summary>Keeps log lines in memory, for tests and for the app's on-screen console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> entries = new();

    /// <summary>Keeps the line; thread-safe.</summary>
    public void Write(LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    /// <summary>A copy of the lines so far, in order; safe to read while other threads write.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The messages in order.</summary>
    public IReadOnlyList<string> Messages
    {
        get { lock (gate) return entries.Select(e => e.Message).ToArray(); }
    }

    /// <summary>Whether some line's message is exactly <paramref name="message"/>.</summary>
    public bool Contains(string message)
    {
        lock (gate) return entries.Any(e => e.Message == message);
    }

    /// <summary>Whether some line's message contains <paramref name="fragment"/> (ordinal).</summary>
    public bool ContainsPart(string fragment)
    {
        lock (gate) return entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Forgets every line kept so far.</summary>
    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
