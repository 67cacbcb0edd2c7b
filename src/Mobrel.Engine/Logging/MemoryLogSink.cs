namespace Mobrel.Engine.Logging;

/// <summary>
/// Keeps the most recent log lines in memory, for tests and for the app's on-screen console. It is a ring: past
/// <see cref="Capacity"/> lines or <see cref="MaxChars"/> characters the oldest lines go, so a long run (or a host
/// flooding it) cannot grow it without end. <see cref="Total"/> still counts every line.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int DefaultCapacity = 50_000;
    public const long DefaultMaxChars = 32L * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly Queue<LogEntry> entries = new();
    private long chars;
    private long total;

    public MemoryLogSink(int capacity = DefaultCapacity, long maxChars = DefaultMaxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, 1);
        Capacity = capacity;
        MaxChars = maxChars;
    }

    /// <summary>Most lines kept.</summary>
    public int Capacity { get; }

    /// <summary>Most characters kept over all lines.</summary>
    public long MaxChars { get; }

    /// <summary>Lines written since the start (or the last <see cref="Clear"/>), kept or not.</summary>
    public long Total
    {
        get { lock (gate) return total; }
    }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            entries.Enqueue(entry);
            chars += entry.Message.Length;
            total++;
            while (entries.Count > Capacity || (chars > MaxChars && entries.Count > 1))
                chars -= entries.Dequeue().Message.Length;
        }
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
        lock (gate)
        {
            entries.Clear();
            chars = 0;
            total = 0;
        }
    }
}
