using System.Runtime.InteropServices;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The system's OpenGL library, for the few calls the window library does not offer the way they are needed.</summary>
internal static class GlLibrary
{
    private static readonly string[] Names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>
    /// The addresses of <paramref name="functions"/> from the first of the system's GL libraries that has them all;
    /// false where none has.
    /// </summary>
    public static bool TryExports(ReadOnlySpan<string> functions, Span<IntPtr> addresses)
    {
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            bool all = true;
            for (int i = 0; i < functions.Length && all; i++) all = NativeLibrary.TryGetExport(lib, functions[i], out addresses[i]);
            if (all) return true;
        }
        return false;
    }
}
