namespace Mobrel.Engine.Logging;

/// <summary>
/// Keeps the most recent log lines in memory, for tests and for the app's on-screen console. It is a ring: past
/// <see cref="Capacity"/> lines or <see cref="MaxChars"/> characters the oldest lines go, so a long run (or a host
/// flooding it) cannot grow it without end. <see cref="Total"/> still counts every line.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>Lines kept unless the caller picks another number.</summary>
    public const int DefaultCapacity = 50_000;
    /// <summary>Characters kept over all lines unless the caller picks another number (32 Mi).</summary>
    public const long DefaultMaxChars = 32L * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly Queue<LogEntry> entries = new();
    private long chars;
    private long total;

    /// <summary>An empty sink keeping at most <paramref name="capacity"/> lines and <paramref name="maxChars"/> characters (both at least 1).</summary>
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

    /// <summary>Keeps the line; thread-safe.</summary>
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

    /// <summary>A copy of the lines kept, oldest first; safe to read while other threads write.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The messages in order.</summary>
    public IReadOnlyList<string> Messages
    {
        get { lock (gate) return entries.Select(e => e.Message).ToArray(); }
    }

    /// <summary>Whether some kept line's message is exactly <paramref name="message"/>.</summary>
    public bool Contains(string message)
    {
        lock (gate) return entries.Any(e => e.Message == message);
    }

    /// <summary>Whether some kept line's message contains <paramref name="fragment"/> (ordinal).</summary>
    public bool ContainsPart(string fragment)
    {
        lock (gate) return entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Forgets every line kept so far and restarts <see cref="Total"/> at 0.</summary>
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
