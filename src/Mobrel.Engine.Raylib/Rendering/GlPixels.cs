using System.Runtime.InteropServices;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Copies between the bound framebuffer and textures, and reads pixels into a buffer of the caller's, straight
/// through the system's OpenGL library (the window library's own calls allocate a fresh image every time). Not
/// available where the library or its functions cannot be found; callers then do without.
/// </summary>
internal static unsafe class GlPixels
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    private static readonly Api? Loaded = Load();

    public static bool Available => Loaded is not null;

    /// <summary>
    /// Copies a rectangle of the bound framebuffer (x, y from its bottom left) into texture <paramref name="id"/> at
    /// (<paramref name="toX"/>, <paramref name="toY"/>).
    /// </summary>
    public static void CopyFramebufferTo(uint id, int toX, int toY, int x, int y, int width, int height)
    {
        if (Loaded is not { } gl) return;
        gl.BindTexture(Texture2D, id);
        gl.CopyTexSubImage2D(Texture2D, 0, toX, toY, x, y, width, height);
        gl.BindTexture(Texture2D, 0);
    }

    /// <summary>Reads RGBA rows of the bound framebuffer, bottom row first, into <paramref name="rgba"/>.</summary>
    public static void Read(int x, int y, int width, int height, byte* rgba)
    {
        if (Loaded is not { } gl) return;
        gl.PixelStorei(PackAlignment, 4);
        gl.ReadPixels(x, y, width, height, Rgba, UnsignedByte, rgba);
    }

    private sealed class Api
    {
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void> CopyTexSubImage2D;
        public delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels;
        public delegate* unmanaged<int, int, void> PixelStorei;
    }

    private static Api? Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var copy)
                && NativeLibrary.TryGetExport(lib, "glReadPixels", out var read)
                && NativeLibrary.TryGetExport(lib, "glPixelStorei", out var store))
            {
                return new Api
                {
                    BindTexture = (delegate* unmanaged<int, uint, void>)bind,
                    CopyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)copy,
                    ReadPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read,
                    PixelStorei = (delegate* unmanaged<int, int, void>)store,
                };
            }
        }
        return null;
    }
}
