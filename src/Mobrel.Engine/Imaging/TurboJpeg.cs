using System.Runtime.InteropServices;

namespace Mobrel.Engine.Imaging;

/// <summary>
/// The seam to the system's libturbojpeg (its stable "tj" API, which every version from 1.2 on exports, the 3.x
/// line included). Loaded once, on first use; when the library is missing or lacks a function, <see cref="Available"/>
/// is false and callers use another encoder. Nothing here throws or logs.
/// </summary>
internal static class TurboJpeg
{
    /// <summary>Largest width or height a baseline JPEG frame can state (16-bit fields).</summary>
    public const int MaxSide = 65535;

    private const int PixelFormatRgb = 0;   // TJPF_RGB
    private const int PixelFormatRgba = 7;  // TJPF_RGBA: the fourth byte is skipped
    private const int Subsample420 = 2;     // TJSAMP_420

    private static readonly string[] LibraryNames =
    {
        "libturbojpeg.so.0", "libturbojpeg.so", "libturbojpeg.0.dylib", "libturbojpeg.dylib", "turbojpeg.dll", "turbojpeg",
    };

    private static readonly Lazy<Functions?> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr InitCompressFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CompressFn(IntPtr handle, IntPtr src, int width, int pitch, int height, int pixelFormat,
        ref IntPtr jpegBuf, ref CULong jpegSize, int subsamp, int quality, int flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr buffer);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DestroyFn(IntPtr handle);

    private sealed record Functions(InitCompressFn Init, CompressFn Compress, FreeFn Free, DestroyFn Destroy);

    /// <summary>Whether the library loaded with every function the encoder needs.</summary>
    public static bool Available => Loaded.Value is not null;

    /// <summary>
    /// Encodes tightly packed RGB (3 bytes a pixel) or RGBA (4, alpha ignored) rows, top row first, as a baseline
    /// JPEG with 4:2:0 chroma. Returns null when the library is absent, the arguments do not describe the buffer,
    /// or the library reports an error.
    /// </summary>
    public static byte[]? Encode(byte[] pixels, int width, int height, int bytesPerPixel, int quality)
    {
        var f = Loaded.Value;
        if (f is null || pixels is null || !BufferMatches(pixels.LongLength, width, height, bytesPerPixel)) return null;
        int pitch = width * bytesPerPixel;
        // The library's scale starts at 1; libjpeg treats 0 as 1 too.
        quality = Math.Clamp(quality, 1, 100);

        IntPtr handle = IntPtr.Zero, jpeg = IntPtr.Zero;
        var pin = default(GCHandle);
        try
        {
            handle = f.Init();
            if (handle == IntPtr.Zero) return null;
            pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            var size = new CULong(0);
            int format = bytesPerPixel == 4 ? PixelFormatRgba : PixelFormatRgb;
            int rc = f.Compress(handle, pin.AddrOfPinnedObject(), width, pitch, height, format,
                ref jpeg, ref size, Subsample420, quality, 0);
            ulong length = size.Value;
            if (rc != 0 || jpeg == IntPtr.Zero || length < 4 || length > int.MaxValue) return null;
            var result = new byte[(int)length];
            Marshal.Copy(jpeg, result, 0, result.Length);
            return result;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
        finally
        {
            if (pin.IsAllocated) pin.Free();
            if (jpeg != IntPtr.Zero) f.Free(jpeg);
            if (handle != IntPtr.Zero) f.Destroy(handle);
        }
    }

    /// <summary>
    /// Whether a buffer of <paramref name="length"/> bytes holds exactly the packed picture described, within what a
    /// JPEG frame and the library's int sizes can take. The library reads pitch × height bytes, no more checked.
    /// </summary>
    public static bool BufferMatches(long length, int width, int height, int bytesPerPixel)
    {
        if (bytesPerPixel is not (3 or 4)) return false;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return false;
        long size = (long)width * bytesPerPixel * height;
        return size <= int.MaxValue && length == size;
    }

    private static Functions? Load()
    {
        try
        {
            foreach (var name in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "tjInitCompress", out var init)
                    && NativeLibrary.TryGetExport(lib, "tjCompress2", out var compress)
                    && NativeLibrary.TryGetExport(lib, "tjFree", out var free)
                    && NativeLibrary.TryGetExport(lib, "tjDestroy", out var destroy))
                {
                    return new Functions(
                        Marshal.GetDelegateForFunctionPointer<InitCompressFn>(init),
                        Marshal.GetDelegateForFunctionPointer<CompressFn>(compress),
                        Marshal.GetDelegateForFunctionPointer<FreeFn>(free),
                        Marshal.GetDelegateForFunctionPointer<DestroyFn>(destroy));
                }
                NativeLibrary.Free(lib);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A broken install counts as no library.
        }
        return null;
    }
}
