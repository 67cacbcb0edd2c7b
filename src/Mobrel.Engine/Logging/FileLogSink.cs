namespace Mobrel.Engine.Logging;

/// <summary>
/// Writes log lines to a file (the app keeps one in its data directory), capped in size: once the file passes
/// <see cref="MaxBytes"/> it becomes "&lt;name&gt;.1" (replacing the older one) and a fresh file starts, so the log
/// on disk never holds more than about twice the cap, however long the app runs or however much it is sent.
/// </summary>
/// <remarks>
/// The file is the app's own: a symbolic link at its name is replaced by a file, never written through, and the cap
/// is measured on the file actually written. A disk that fills up (or any other write error) stops the file quietly:
/// later lines are dropped, <see cref="Failure"/> hears of it once, and closing never throws.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size in bytes at which the file rolls over unless the caller picks another (8 MiB).</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly Lock gate = new();
    private StreamWriter? writer;
    private bool disposed;
    private bool failed;

    /// <summary>Opens <paramref name="path"/> for appending (creating its folder); other processes may read it meanwhile.</summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
        : this(path, maxBytes, null)
    {
    }

    /// <summary>For tests: the file is opened through <paramref name="opener"/> (a disk that fills up is a stream that throws).</summary>
    internal FileLogSink(string path, long maxBytes, Func<string, bool, Stream>? opener)
    {
        this.opener = opener;
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        MaxBytes = maxBytes;
        writer = Open();
        // A file left over at its cap by an earlier run rolls over now rather than growing on.
        if (writer.BaseStream.Length >= maxBytes)
        {
            writer.Dispose();
            writer = Roll() ? Open() : Open(truncate: true);
        }
    }

    /// <summary>Told once, with the reason, when the file stops taking lines (a full disk, for one); the file is then silent.</summary>
    public Action<string>? Failure { get; set; }

    /// <summary>Whether writing failed and the file takes no more lines.</summary>
    public bool Failed => failed;

    /// <summary>The log file's path as given.</summary>
    public string Path { get; }

    /// <summary>Size at which the file rolls over.</summary>
    public long MaxBytes { get; }

    /// <summary>The previous file, kept once the current one rolled over.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>Appends the line with the local time in front, rolling over at <see cref="MaxBytes"/>; thread-safe.</summary>
    public void Write(LogEntry entry)
    {
        string? reason = null;
        lock (gate)
        {
            if (disposed || failed || writer is null) return;
            try
            {
                writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry}");
                if (writer.BaseStream.Length < MaxBytes) return;
                writer.Dispose();
                writer = null;
                writer = Roll() ? Open() : Open(truncate: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                reason = Stop(e);
            }
        }
        // Outside the lock: the listener may well log, and this sink then drops the line.
        if (reason is not null) Failure?.Invoke(reason);
    }

    /// <summary>Closes the file; later lines are dropped. A write that cannot finish (a full disk) does not throw here.</summary>
    public void Dispose()
    {
        string? reason = null;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try
            {
                writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = Stop(e);
            }
        }
        if (reason is not null) Failure?.Invoke(reason);
    }

    // The file takes no more lines; what the writer still holds is let go, and the file closed.
    private string? Stop(Exception e)
    {
        if (failed) return null;
        failed = true;
        var stream = writer?.BaseStream;
        writer = null;
        try
        {
            // Unbuffered (see OwnFile): closing has nothing left to write, so it does not fail again.
            stream?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Closed as far as it goes.
        }
        return $"The log file {LogText.Outside(Path)} stopped taking lines: {LogText.Outside(e.Message)}";
    }

    // Replacement rather than an exception for text UTF-8 cannot hold: a log line must never fail to be written.
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly Func<string, bool, Stream>? opener;

    private StreamWriter Open(bool truncate = false) =>
        new(opener?.Invoke(Path, truncate) ?? IO.OwnFile.OpenAppend(Path, truncate), Utf8) { AutoFlush = true };

    // When the old file cannot be moved aside, the current one starts again empty: the cap holds either way.
    private bool Roll()
    {
        try
        {
            File.Move(Path, PreviousPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
