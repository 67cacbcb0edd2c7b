namespace Mobrel.Engine.Logging;

/// <summary>
/// Writes log lines to a file (the app keeps one in its data directory), capped in size: once the file passes
/// <see cref="MaxBytes"/> it becomes "&lt;name&gt;.1" (replacing the older one) and a fresh file starts, so the log
/// on disk never holds more than about twice the cap, however long the app runs or however much it is sent.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size in bytes at which the file rolls over unless the caller picks another (8 MiB).</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly Lock gate = new();
    private StreamWriter writer;
    private bool disposed;

    /// <summary>Opens <paramref name="path"/> for appending (creating its folder); other processes may read it meanwhile.</summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        MaxBytes = maxBytes;
        // A file left over at its cap by an earlier run rolls over now rather than growing on.
        bool fresh = File.Exists(path) && new FileInfo(path).Length >= maxBytes && !Roll();
        writer = Open(truncate: fresh);
    }

    /// <summary>The log file's path as given.</summary>
    public string Path { get; }

    /// <summary>Size at which the file rolls over.</summary>
    public long MaxBytes { get; }

    /// <summary>The previous file, kept once the current one rolled over.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>Appends the line with the local time in front, rolling over at <see cref="MaxBytes"/>; thread-safe.</summary>
    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            if (disposed) return;
            writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry}");
            if (writer.BaseStream.Length < MaxBytes) return;
            writer.Dispose();
            writer = Roll() ? Open() : Open(truncate: true);
        }
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            writer.Dispose();
        }
    }

    // Replacement rather than an exception for text UTF-8 cannot hold: a log line must never fail to be written.
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private StreamWriter Open(bool truncate = false) =>
        new(new FileStream(Path, truncate ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Utf8) { AutoFlush = true };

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
