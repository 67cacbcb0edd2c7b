using Mobrel.Engine.Logging;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>Remembers recent log lines so that a script can wait for one ("wait-log").</summary>
public sealed class LogWatch : ILogSink
{
    private const int Keep = 4096;
    private readonly Lock gate = new();
    private readonly Queue<string> recent = new();
    private long total;

    /// <summary>Lines written so far.</summary>
    public long Count
    {
        get { lock (gate) return total; }
    }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            recent.Enqueue(entry.Message);
            if (recent.Count > Keep) recent.Dequeue();
            total++;
        }
    }

    /// <summary>Whether a line written after the first <paramref name="since"/> lines holds <paramref name="text"/>.</summary>
    public bool SeenSince(long since, string text)
    {
        lock (gate)
        {
            long first = total - recent.Count;
            long index = first;
            foreach (var line in recent)
            {
                if (index++ >= since && line.Contains(text, StringComparison.Ordinal)) return true;
            }
            return false;
        }
    }
}
