using System.Collections.Concurrent;
using System.Text;
using Mobrel.Desktop.HostStandIn;

namespace Mobrel.Desktop.App;

/// <summary>
/// The JSON-lines channel for another program playing the host: lines read from standard input on a thread of
/// their own become steps for the main loop; the module's messages and scene-loaded notices go out on standard
/// output, one JSON object per line.
/// No line can stop the reader: whatever goes wrong with a line (too long, not JSON, a text no string can hold,
/// any exception at all) is that line's refusal, reported with its line number, and reading goes on. What waits
/// for the main loop is bounded in steps and in characters, so a host sending faster than the app plays cannot
/// grow it without end; a <c>quit</c> is never refused for lack of room.
/// </summary>
public sealed class HostChannel
{
    /// <summary>Longest line read; the rest of a longer one is skipped.</summary>
    public const int MaxLineLength = 1 << 20;

    /// <summary>Most steps waiting for the main loop.</summary>
    public const int MaxPendingSteps = 1024;

    /// <summary>Most payload characters waiting for the main loop.</summary>
    public const long MaxPendingChars = 16L * 1024 * 1024;

    /// <summary>Most refusals kept for the main loop to report; later ones are counted only.</summary>
    public const int MaxPendingRefusals = 256;

    private readonly TextWriter output;
    private readonly Lock writeGate = new();
    private readonly ConcurrentQueue<ScriptStep> received = new();
    private readonly ConcurrentQueue<string> refused = new();
    private long pendingChars;
    private long unreportedRefusals;
    private long linesRead;
    private volatile bool inputEnded;

    public HostChannel(TextWriter output) => this.output = output;

    /// <summary>True once standard input has ended.</summary>
    public bool InputEnded => inputEnded;

    /// <summary>Lines read so far, blank ones included (the numbers in refusals count them).</summary>
    public long LinesRead => Interlocked.Read(ref linesRead);

    /// <summary>Starts reading <paramref name="input"/> in the background.</summary>
    public void StartReading(TextReader input)
    {
        var thread = new Thread(() => ReadAll(input)) { IsBackground = true, Name = "Host channel" };
        thread.Start();
    }

    /// <summary>Reads every line of <paramref name="input"/> on the calling thread; for tests and the reader thread.</summary>
    public void ReadAll(TextReader input)
    {
        var reader = new BoundedLineReader(input, MaxLineLength);
        try
        {
            while (true)
            {
                string? line;
                bool tooLong;
                try
                {
                    (line, tooLong) = reader.ReadLine();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    break;
                }
                if (line is null) break;
                long number = Interlocked.Increment(ref linesRead);
                if (tooLong)
                {
                    Refuse(number, "line longer than 1 MiB");
                    continue;
                }
                Accept(number, line);
            }
        }
        finally
        {
            inputEnded = true;
        }
    }

    private void Accept(long number, string line)
    {
        try
        {
            if (line.Trim().Length == 0) return;
            if (!JsonLine.TryParse(line, out var step, out var error))
            {
                Refuse(number, error);
                return;
            }
            long size = step!.Message.Payload?.Length ?? 0;
            bool quit = step.Kind == ScriptStepKind.Quit;
            if (!quit && (received.Count >= MaxPendingSteps || Interlocked.Read(ref pendingChars) + size > MaxPendingChars))
            {
                Refuse(number, $"{received.Count} steps are still waiting to be played");
                return;
            }
            Interlocked.Add(ref pendingChars, size);
            received.Enqueue(step);
        }
        catch (Exception e)
        {
            // Whatever this line made go wrong is this line's refusal; the channel reads on.
            Refuse(number, $"it could not be read ({e.GetType().Name})");
        }
    }

    private void Refuse(long number, string reason)
    {
        if (refused.Count >= MaxPendingRefusals)
        {
            Interlocked.Increment(ref unreportedRefusals);
            return;
        }
        refused.Enqueue($"line {number.ToString(System.Globalization.CultureInfo.InvariantCulture)} was refused ({reason})");
    }

    public bool TryTake(out ScriptStep step)
    {
        if (received.TryDequeue(out var s))
        {
            Interlocked.Add(ref pendingChars, -(s.Message.Payload?.Length ?? 0));
            step = s;
            return true;
        }
        step = null!;
        return false;
    }

    /// <summary>Refusals since the last call, each "line N was refused (reason)", and a count of those not kept.</summary>
    public bool TryTakeRefusal(out string reason)
    {
        if (refused.TryDequeue(out reason!)) return true;
        long dropped = Interlocked.Exchange(ref unreportedRefusals, 0);
        if (dropped == 0) return false;
        reason = $"{dropped} more lines were refused";
        return true;
    }

    public void Write(string jsonLine)
    {
        lock (writeGate)
        {
            output.WriteLine(jsonLine);
            output.Flush();
        }
    }

    /// <summary>Reads lines of at most a given length: the rest of a longer line is read and dropped, never kept.</summary>
    private sealed class BoundedLineReader(TextReader input, int maxLength)
    {
        private readonly char[] buffer = new char[8192];
        private readonly StringBuilder line = new();
        private int start;
        private int end;

        /// <summary>The next line without its ending, or null at the end; TooLong when it was cut.</summary>
        public (string? Line, bool TooLong) ReadLine()
        {
            line.Clear();
            bool tooLong = false;
            bool any = false;
            while (true)
            {
                if (start == end)
                {
                    end = input.Read(buffer, 0, buffer.Length);
                    start = 0;
                    if (end <= 0)
                    {
                        end = 0;
                        return any ? (tooLong ? "" : line.ToString(), tooLong) : (null, false);
                    }
                }
                any = true;
                int i = start;
                while (i < end && buffer[i] != '\n') i++;
                int take = i - start;
                if (!tooLong)
                {
                    if (line.Length + take > maxLength)
                    {
                        tooLong = true;
                        line.Clear();
                    }
                    else
                    {
                        line.Append(buffer, start, take);
                    }
                }
                if (i < end)
                {
                    start = i + 1;
                    if (tooLong) return ("", true);
                    if (line.Length > 0 && line[^1] == '\r') line.Length--;
                    return (line.ToString(), false);
                }
                start = end;
            }
        }
    }
}
