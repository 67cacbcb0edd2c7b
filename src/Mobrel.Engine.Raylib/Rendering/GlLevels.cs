namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Puts a mipmap level of a texture on the GPU beside the levels it has, whole or a band of rows at a time, straight through the system's OpenGL
/// library: the window library can only make a texture with all its levels at once, which for a page-sized picture
/// re-sends the full-size level too and takes longer than a frame. Null where the library or its functions cannot
/// be found, or once a level did not go up; callers then make the whole texture anew as before.
/// </summary>
internal static unsafe class GlLevels
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const int UnsignedByte = 0x1401;
    private const int MaxLevel = 0x813D;
    private const int NoError = 0;

    private static readonly Api? Loaded = Load();
    private static bool failed;

    /// <summary>Whether levels can be added one at a time here.</summary>
    public static bool Available => Loaded is not null && !failed;

    /// <summary>
    /// Defines <paramref name="level"/> of texture <paramref name="id"/> from RGBA rows; false (and no more use of
    /// this path) when the driver refused it.
    /// </summary>
    public static bool SetLevel(uint id, int level, int width, int height, byte* rgba)
    {
        if (Loaded is not { } gl || failed) return false;
        gl.GetError(); // an older error is not this call's
        gl.BindTexture(Texture2D, id);
        gl.TexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, rgba);
        bool ok = gl.GetError() == NoError;
        gl.BindTexture(Texture2D, 0);
        if (!ok) failed = true;
        return ok;
    }

    /// <summary>
    /// Makes room for <paramref name="level"/> of texture <paramref name="id"/> without its pixels, for
    /// <see cref="SetRows"/> to fill a band at a time; false (and no more use of this path) when refused.
    /// </summary>
    public static bool AllocateLevel(uint id, int level, int width, int height) => SetLevel(id, level, width, height, null);

    /// <summary>Fills rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/> of a level made by <see cref="AllocateLevel"/>.</summary>
    public static bool SetRows(uint id, int level, int width, int y, int rows, byte* rgba)
    {
        if (Loaded is not { } gl || failed) return false;
        gl.GetError();
        gl.BindTexture(Texture2D, id);
        gl.TexSubImage2D(Texture2D, level, 0, y, width, rows, Rgba, UnsignedByte, rgba);
        bool ok = gl.GetError() == NoError;
        gl.BindTexture(Texture2D, 0);
        if (!ok) failed = true;
        return ok;
    }

    /// <summary>Tells the GPU the texture's levels stop at <paramref name="lastLevel"/>.</summary>
    public static void SetLastLevel(uint id, int lastLevel)
    {
        if (Loaded is not { } gl || failed) return;
        gl.BindTexture(Texture2D, id);
        gl.TexParameteri(Texture2D, MaxLevel, lastLevel);
        gl.BindTexture(Texture2D, 0);
    }

    private sealed class Api
    {
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D;
        public delegate* unmanaged<int> GetError;
    }

    private static Api? Load()
    {
        Span<IntPtr> f = stackalloc IntPtr[5];
        if (!GlLibrary.TryExports(["glBindTexture", "glTexImage2D", "glTexSubImage2D", "glTexParameteri", "glGetError"], f)) return null;
        return new Api
        {
            BindTexture = (delegate* unmanaged<int, uint, void>)f[0],
            TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)f[1],
            TexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)f[2],
            TexParameteri = (delegate* unmanaged<int, int, int, void>)f[3],
            GetError = (delegate* unmanaged<int>)f[4],
        };
    }
}
