using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;
using System.Text;

namespace Mobrel.TestSupport.Memory;

/// <summary>
/// Names what one thread allocated while it was on, for a no-garbage test's failure to say what to look for.
/// The runtime reports every allocation only when the process was started with its allocation events on
/// (<see cref="EnvironmentHint"/>); otherwise the trace stays empty and costs nothing.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    /// <summary>How to start a test run whose traces name the allocations.</summary>
    public const string EnvironmentHint =
        "DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath=/dev/null DOTNET_EventPipeConfig='Microsoft-Windows-DotNETRuntime:0x280000:5'";

    private const int AllocationEvent = 20;
    private const long GcKeyword = 0x1, TypeKeyword = 0x80000, EveryAllocationKeyword = 0x200000;

    private readonly ConcurrentQueue<(ulong Thread, IntPtr Type, ulong Bytes)> seen = new();
    private readonly ulong thread = CurrentOsThread();
    private volatile bool on;

    /// <summary>Starts recording what the calling thread allocates.</summary>
    public void Start() => on = true;

    public void Stop() => on = false;

    /// <summary>
    /// The types the thread that made this trace allocated while it was on, with their bytes, largest first; or a
    /// line saying how to see them. Waits a moment: the runtime hands its events over on a thread of its own.
    /// </summary>
    public string Describe()
    {
        Thread.Sleep(1000);
        var bytes = new Dictionary<string, ulong>();
        foreach (var (t, type, size) in seen)
        {
            if (t != thread) continue;
            string name;
            try { name = Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(type))?.FullName ?? "(unknown type)"; }
            catch (ArgumentException) { name = "(unknown type)"; }
            bytes[name] = bytes.GetValueOrDefault(name) + size;
        }
        if (bytes.Count == 0) return "(to see the types allocated, run with " + EnvironmentHint + ")";
        var text = new StringBuilder("allocated:");
        foreach (var (name, size) in bytes.OrderByDescending(b => b.Value).Take(25)) text.Append("\n  ").Append(size).Append(" B ").Append(name);
        return text.ToString();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(GcKeyword | TypeKeyword | EveryAllocationKeyword));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventId != AllocationEvent || e.Payload is not { Count: >= 4 } p) return;
        if (p[1] is IntPtr type && p[3] is ulong size) seen.Enqueue(((ulong)e.OSThreadId, type, size));
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static ulong CurrentOsThread() => OperatingSystem.IsLinux() ? (ulong)GetTid() : 0;
}
