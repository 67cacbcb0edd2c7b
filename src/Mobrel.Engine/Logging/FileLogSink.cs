namespace Mobrel.Engine.Logging;

/// <summary>Appends log lines to a file (the app keeps one in its data directory).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly StreamWriter writer;

    /// <summary>Opens <paramref name="path"/> for appending (creating its folder); other processes may read it meanwhile.</summary>
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        Path = path;
    }

    /// <summary>The log file's path as given.</summary>
    public string Path { get; }

    /// <summary>Appends the line with the local time in front; thread-safe.</summary>
    public void Write(LogEntry entry)
    {
        lock (gate) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry}");
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
