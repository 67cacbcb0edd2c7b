using System.Collections.Concurrent;
using Mobrel.Desktop.Hosting;

namespace Mobrel.Desktop.App;

/// <summary>
/// The JSON-lines channel for another program playing the host: lines read from standard input on a thread of
/// their own become steps for the main loop; the module's messages and scene-loaded notices go out on standard
/// output, one JSON object per line.
/// </summary>
public sealed class HostChannel
{
    private readonly TextWriter output;
    private readonly Lock writeGate = new();
    private readonly ConcurrentQueue<ScriptStep> received = new();
    private readonly ConcurrentQueue<string> refused = new();

    public HostChannel(TextWriter output) => this.output = output;

    /// <summary>True once standard input has ended.</summary>
    public bool InputEnded { get; private set; }

    /// <summary>Starts reading <paramref name="input"/> in the background.</summary>
    public void StartReading(TextReader input)
    {
        var thread = new Thread(() => ReadAll(input)) { IsBackground = true, Name = "Host channel" };
        thread.Start();
    }

    private void ReadAll(TextReader input)
    {
        try
        {
            while (input.ReadLine() is { } line)
            {
                if (line.Trim().Length == 0) continue;
                if (JsonLine.TryParse(line, out var step, out var error)) received.Enqueue(step!);
                else refused.Enqueue(error);
            }
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        InputEnded = true;
    }

    public bool TryTake(out ScriptStep step)
    {
        if (received.TryDequeue(out var s))
        {
            step = s;
            return true;
        }
        step = null!;
        return false;
    }

    /// <summary>Reasons for lines that were refused since the last call.</summary>
    public bool TryTakeRefusal(out string reason) => refused.TryDequeue(out reason!);

    public void Write(string jsonLine)
    {
        lock (writeGate)
        {
            output.WriteLine(jsonLine);
            output.Flush();
        }
    }
}
