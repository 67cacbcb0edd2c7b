/*
 * Subscribes to the runtime's own event source and tallies sampled allocations by type name while
 * On is set; SceneBenchmark sets it only around app frames, so bare frames stay out, and the tally
 * runs on across blocks until Top prints it.
 */
using System.Diagnostics.Tracing;

namespace Mobrel.Bench.Scenes;

/// <summary>Samples the runtime's allocation ticks (about one per 100 KB) by type, to see what a frame allocates.</summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> counts = new();
    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event's name.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public string Top(int n)
    {
        lock (counts) return string.Join("\n", counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"    {kv.Value,5} {kv.Key}"));
    }
}
