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
        Span<IntPtr> f = stackalloc IntPtr[4];
        if (!GlLibrary.TryExports(["glBindTexture", "glCopyTexSubImage2D", "glReadPixels", "glPixelStorei"], f)) return null;
        return new Api
        {
            BindTexture = (delegate* unmanaged<int, uint, void>)f[0],
            CopyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)f[1],
            ReadPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)f[2],
            PixelStorei = (delegate* unmanaged<int, int, void>)f[3],
        };
    }
}
