namespace Mobrel.Engine.Logging;

/// <summary>Keeps log lines in memory, for tests and for the app's on-screen console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> entries = new();

    public void Write(LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The messages in order.</summary>
    public IReadOnlyList<string> Messages
    {
        get { lock (gate) return entries.Select(e => e.Message).ToArray(); }
    }

    public bool Contains(string message)
    {
        lock (gate) return entries.Any(e => e.Message == message);
    }

    public bool ContainsPart(string fragment)
    {
        lock (gate) return entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
