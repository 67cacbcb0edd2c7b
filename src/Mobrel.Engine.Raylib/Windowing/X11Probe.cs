using System.Runtime.InteropServices;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>
/// A connection to the X display, opened before the window library starts and held until it has connected.
/// An X server may reset itself when its last client leaves (Xvfb does unless started with -noreset); a probe that
/// opened and closed its connection just before the window library connected would itself cause that reset, and the
/// window library's connection would land in it. While this connection is open the server has a client and does not
/// reset. Opening retries for a short while, because another process leaving the same server may have set off a
/// reset just now.
/// </summary>
internal sealed partial class X11Probe : IDisposable
{
    private const string Library = "libX11.so.6";

    /// <summary>How long a display that refuses connections is given to come back (a reset takes milliseconds).</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private IntPtr display;

    private X11Probe(IntPtr display) => this.display = display;

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// Connects to the display named by DISPLAY and checks that it offers OpenGL (the GLX extension). Returns the open
    /// connection, to be disposed once the window is up, or null with why the window cannot open.
    /// </summary>
    public static X11Probe? Connect(out string? problem)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = OpenWithPatience();
            if (display == IntPtr.Zero)
            {
                problem = $"Mobrel cannot open its window: the display '{name}' does not answer.";
                return null;
            }
            // A round trip: the server has taken this client in before the window library comes.
            XSync(display, 0);
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                problem = $"Mobrel cannot open its window: the display '{name}' offers no OpenGL (its X server lacks the GLX extension).";
                return null;
            }
            problem = null;
            return new X11Probe(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "Mobrel cannot open its window: the X11 client library (libX11.so.6) is not installed.";
            return null;
        }
    }

    private static IntPtr OpenWithPatience()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int wait = 10;
        while (true)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero || waited.Elapsed >= Patience) return display;
            Thread.Sleep(wait);
            wait = Math.Min(wait * 2, 200);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
