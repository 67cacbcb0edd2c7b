using System.Runtime.InteropServices;

namespace Mobrel.Engine.Raylib.Hosting;

/// <summary>Opens and closes a connection to the X display: the window library crashes when it cannot.</summary>
internal static partial class X11Probe
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display named by DISPLAY answers, else why not.</summary>
    public static string? Problem()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"Mobrel cannot open its window: the display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer.";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Mobrel cannot open its window: the X11 client library (libX11.so.6) is not installed.";
        }
    }
}
