using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>
/// Starts the window library and listens to what it says meanwhile. The library does not stop when its platform
/// layer fails to start (no display connection, no window, no OpenGL): it goes on to set up OpenGL through null
/// function pointers and the process dies of a segmentation fault. Its log line about the failure comes first, so
/// that line ends the process here instead, with a clear error on stderr and <see cref="DisplayCheck.NoDisplayExitCode"/>.
/// Its other warnings are kept for the engine's log.
/// </summary>
internal static unsafe partial class WindowStartup
{
    /// <summary>The window library's lines that mean its start-up failed and the next step would crash.</summary>
    private static readonly string[] FatalLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
        "GLAD: Cannot load OpenGL extensions",
    ];

    private static readonly List<string> heard = new();

    /// <summary>Whether a line of the window library says its start-up failed.</summary>
    public static bool IsFatal(string line)
    {
        foreach (var fatal in FatalLines)
            if (line.StartsWith(fatal, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The error shown when the window library failed to start, with what it said.</summary>
    public static string FailureMessage(string? display, IReadOnlyList<string> lines) =>
        $"Mobrel cannot open its window: the window library could not start on the display '{display}' " +
        $"({string.Join("; ", lines)}). If the display was just restarting, starting Mobrel again may work.";

    /// <summary>Opens the window library's window; returns the warnings it gave.</summary>
    public static List<string> InitWindow(int width, int height, string title)
    {
        bool listen = OperatingSystem.IsLinux();
        lock (heard)
        {
            heard.Clear();
            if (listen) RL.SetTraceLogCallback(&Heard);
            try
            {
                RL.InitWindow(width, height, title);
            }
            finally
            {
                if (listen) RL.SetTraceLogCallback(null);
            }
            return new List<string>(heard);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Heard(int level, sbyte* text, sbyte* args)
    {
        var line = Format(text, args);
        heard.Add(line);
        if (level < (int)TraceLogLevel.Warning || !IsFatal(line)) return;
        // Returning would let the library carry on into the crash.
        Console.Error.WriteLine(FailureMessage(Environment.GetEnvironmentVariable("DISPLAY"), heard));
        Console.Error.Flush();
        Environment.Exit(DisplayCheck.NoDisplayExitCode);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        try
        {
            int n = VsnPrintf(buffer, size, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return new string(format);
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
