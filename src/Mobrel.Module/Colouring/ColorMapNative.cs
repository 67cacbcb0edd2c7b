using System.Reflection;
using System.Runtime.InteropServices;

namespace Mobrel.Module.Colouring;

/// <summary>
/// The native page rectifier, "MobrelColorMap" with its C entry point "ImageProc". The library is looked for beside
/// the app (where the build copies it) before the system's usual places, and loaded on the first call. When it is
/// missing <see cref="Available"/> is false and callers say so in the log; nothing here throws for that.
/// </summary>
internal static partial class ColorMapNative
{
    public const string LibraryName = "MobrelColorMap";

    private static readonly Lazy<bool> Loaded = new(TryLoad, LazyThreadSafetyMode.ExecutionAndPublication);

    static ColorMapNative()
    {
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(ColorMapNative).Assembly, Resolve);
        }
        catch (InvalidOperationException)
        {
            // Another resolver is set for this assembly already; the default search then applies.
        }
    }

    /// <summary>Whether the library loaded (beside the app or from the system).</summary>
    public static bool Available => Loaded.Value;

    /// <summary>Where the library was found, for the log; "" when it was not.</summary>
    public static string LoadedFrom { get; private set; } = "";

    /// <summary>The file names the library has on this system, beside the app first.</summary>
    public static IEnumerable<string> Candidates()
    {
        var names = OperatingSystem.IsWindows() ? new[] { LibraryName + ".dll" }
            : OperatingSystem.IsMacOS() ? new[] { "lib" + LibraryName + ".dylib" }
            : new[] { "lib" + LibraryName + ".so" };
        foreach (var folder in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(ColorMapNative).Assembly.Location) })
        {
            if (string.IsNullOrEmpty(folder)) continue;
            foreach (var n in names) yield return Path.Combine(folder, n);
        }
    }

    /// <summary>
    /// For tests: stands in for the rectifier in the captures this thread asks for (the file entry here, the in-memory
    /// one in <see cref="MobrelManager"/>) and returns its status, for failures this machine cannot bring about (a
    /// data folder that takes no changes, when the tests run with rights that ignore it).
    /// </summary>
    [ThreadStatic] internal static Func<string, int>? StandIn;

    /// <summary>Calls the rectifier; false when the library is missing. The path goes as UTF-8, the corners in place.</summary>
    public static unsafe bool Rectify(string path, float[]? corners, int height, int width, out int status)
    {
        status = -1;
        if (StandIn is { } standIn)
        {
            status = standIn(path);
            return true;
        }
        if (!Available) return false;
        fixed (float* src = corners)
        {
            ImageProc(path, src, height, width);
        }
        status = MobrelColorMap_LastStatus();
        return true;
    }

    /// <summary>
    /// The in-memory rectifier: the page bounded by <paramref name="corners"/> of an RGB picture into
    /// <paramref name="dst"/> (<paramref name="width"/> × <paramref name="height"/>, packed RGB), white-balanced from
    /// its margin. False when the library is missing; otherwise <paramref name="status"/> is the library's (0 for a
    /// page). The buffers' own lengths go with the call, so the library never reads or writes past them.
    /// </summary>
    public static unsafe bool RectifyPixels(byte[] rgb, int srcW, int srcH, float[] corners, byte[] dst, int height, int width, int threads, out int status)
    {
        status = -1;
        if (!Available || !HasInMemoryEntry) return false;
        fixed (byte* s = rgb)
        fixed (float* c = corners)
        fixed (byte* d = dst)
        {
            status = MobrelColorMap_RectifyPixels(s, srcW, srcH, (long)srcW * 3, rgb.Length, corners.Length >= 8 ? c : null, d, dst.Length, height, width, threads);
        }
        return true;
    }

    /// <summary>
    /// The in-memory entry with the sizes as given, for tests of its size checks: the claimed byte counts must not be
    /// more than the buffers hold. Null when the library or the entry is missing.
    /// </summary>
    internal static unsafe int? RectifyPixelsAsGiven(byte[] src, int srcW, int srcH, long srcStride, float[] corners, byte[] dst, int height, int width)
    {
        if (!Available || !HasInMemoryEntry) return null;
        fixed (byte* s = src)
        fixed (float* c = corners)
        fixed (byte* d = dst)
        {
            return MobrelColorMap_RectifyPixels(s, srcW, srcH, srcStride, src.Length, c, d, dst.Length, height, width, 1);
        }
    }

    /// <summary>Whether the loaded library reads and writes JPEG files itself (built with libjpeg).</summary>
    public static bool HasJpeg => Available && HasExport("MobrelColorMap_HasJpeg") && MobrelColorMap_HasJpeg() != 0;

    /// <summary>Whether the loaded library has the in-memory entry (an older build beside the app may not).</summary>
    public static bool HasInMemoryEntry => Available && HasExport("MobrelColorMap_RectifyPixels");

    private static bool HasExport(string name) => handle != IntPtr.Zero ? NativeLibrary.TryGetExport(handle, name, out _) : true;

    /// <summary>The warp alone (benchmarks, tests); false when the library is missing.</summary>
    public static unsafe bool Warp(byte[] src, int srcW, int srcH, float[] corners, byte[] dst, int dstW, int dstH, int threads, out int status)
    {
        status = -1;
        if (!Available) return false;
        fixed (byte* s = src)
        fixed (float* c = corners)
        fixed (byte* d = dst)
        {
            status = MobrelColorMap_Warp(s, srcW, srcH, srcW * 3, c, d, dstW, dstH, threads);
        }
        return true;
    }

    /// <summary>The white-balance rule alone on packed RGB; null when the library is missing, else whether it applied.</summary>
    public static unsafe bool? WhiteBalance(byte[] rgb, int w, int h)
    {
        if (!Available) return null;
        if (rgb.Length != w * h * 3) throw new ArgumentException("The buffer does not hold the picture.", nameof(rgb));
        fixed (byte* p = rgb)
        {
            return MobrelColorMap_WhiteBalance(p, w, h) != 0;
        }
    }

    /// <summary>What a status of the rectifier means.</summary>
    public static string StatusText(int status) =>
        Available ? Marshal.PtrToStringUTF8(MobrelColorMap_StatusText(status)) ?? "" : "the rectifier is not installed";

    [LibraryImport(LibraryName, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe partial void ImageProc(string imgPath, float* src, int height, int width);

    [LibraryImport(LibraryName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int MobrelColorMap_LastStatus();

    [LibraryImport(LibraryName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr MobrelColorMap_StatusText(int status);

    [LibraryImport(LibraryName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe partial int MobrelColorMap_Warp(byte* src, int srcW, int srcH, int srcStride, float* corners, byte* dst, int dstW, int dstH, int threads);

    [LibraryImport(LibraryName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe partial int MobrelColorMap_WhiteBalance(byte* rgb, int w, int h);

    [LibraryImport(LibraryName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe partial int MobrelColorMap_RectifyPixels(byte* src, int srcW, int srcH, long srcStride, long srcBytes, float* corners, byte* dst, long dstBytes, int height, int width, int threads);

    [LibraryImport(LibraryName)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int MobrelColorMap_HasJpeg();

    private static bool TryLoad()
    {
        try
        {
            return Resolve(LibraryName, typeof(ColorMapNative).Assembly, null) != IntPtr.Zero
                || NativeLibrary.TryLoad(LibraryName, typeof(ColorMapNative).Assembly, null, out _);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static IntPtr handle;

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != LibraryName) return IntPtr.Zero;
        if (handle != IntPtr.Zero) return handle;
        foreach (var candidate in Candidates())
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var h))
            {
                // The library must be ours: a file of that name without the entry point is no rectifier.
                if (!NativeLibrary.TryGetExport(h, "ImageProc", out _) || !NativeLibrary.TryGetExport(h, "MobrelColorMap_LastStatus", out _))
                {
                    NativeLibrary.Free(h);
                    continue;
                }
                LoadedFrom = candidate;
                return handle = h;
            }
        }
        if (NativeLibrary.TryLoad(name, assembly, searchPath, out var system)
            && NativeLibrary.TryGetExport(system, "ImageProc", out _) && NativeLibrary.TryGetExport(system, "MobrelColorMap_LastStatus", out _))
        {
            LoadedFrom = name;
            return handle = system;
        }
        return IntPtr.Zero;
    }
}
