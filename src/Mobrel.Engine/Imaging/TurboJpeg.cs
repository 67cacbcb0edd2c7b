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

    private const int FlagFastDct = 2048;         // TJFLAG_FASTDCT
    private const int FlagStopOnWarning = 8192;   // TJFLAG_STOPONWARNING: a truncated or corrupt file is an error

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr InitDecompressFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DecompressHeaderFn(IntPtr handle, IntPtr jpeg, CULong size, out int width, out int height, out int subsamp, out int colorspace);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DecompressFn(IntPtr handle, IntPtr jpeg, CULong size, IntPtr dst, int width, int pitch, int height, int pixelFormat, int flags);

    private sealed record Decoder(InitDecompressFn Init, DecompressHeaderFn Header, DecompressFn Decompress, DestroyFn Destroy);

    private static readonly Lazy<Decoder?> LoadedDecoder = new(LoadDecoder, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether the library can decode (libjpeg-turbo 2.0 or later: it must stop on warnings).</summary>
    public static bool CanDecode => LoadedDecoder.Value is not null;

    /// <summary>
    /// Decodes a baseline or progressive JPEG into RGBA (alpha 255), top row first, with the fast integer transform
    /// (a level or two from the exact one; the pictures decoded here are textures). Returns null when
    /// the library cannot decode, the data is not a whole JPEG (truncated or corrupt data counts as broken), or the
    /// picture is larger than <paramref name="maxSide"/> a side or <paramref name="maxPixels"/> in all;
    /// <paramref name="tooLarge"/> tells the last case apart.
    /// </summary>
    public static byte[]? DecodeRgba(byte[] data, int maxSide, long maxPixels, out int width, out int height, out bool tooLarge)
    {
        width = height = 0;
        tooLarge = false;
        var f = LoadedDecoder.Value;
        if (f is null || data is null || data.Length < 4) return null;
        IntPtr handle = IntPtr.Zero;
        var pin = default(GCHandle);
        var outPin = default(GCHandle);
        try
        {
            handle = f.Init();
            if (handle == IntPtr.Zero) return null;
            pin = GCHandle.Alloc(data, GCHandleType.Pinned);
            var size = new CULong((nuint)data.Length);
            if (f.Header(handle, pin.AddrOfPinnedObject(), size, out int w, out int h, out _, out _) != 0) return null;
            if (w <= 0 || h <= 0) return null;
            if (w > maxSide || h > maxSide || (long)w * h > maxPixels)
            {
                (width, height, tooLarge) = (w, h, true);
                return null;
            }
            var pixels = new byte[(long)w * h * 4];
            outPin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            int rc = f.Decompress(handle, pin.AddrOfPinnedObject(), size, outPin.AddrOfPinnedObject(), w, w * 4, h, PixelFormatRgba,
                FlagFastDct | FlagStopOnWarning);
            if (rc != 0) return null;
            (width, height) = (w, h);
            return pixels;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
        finally
        {
            if (outPin.IsAllocated) outPin.Free();
            if (pin.IsAllocated) pin.Free();
            if (handle != IntPtr.Zero) f.Destroy(handle);
        }
    }

    private static Decoder? LoadDecoder()
    {
        try
        {
            foreach (var name in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                // tj3 arrived with 3.0; tjDecompressHeader3 with 1.4; stopping on warnings with 2.0, whose
                // tjGetErrorCode is the marker that the flag is understood.
                if (NativeLibrary.TryGetExport(lib, "tjInitDecompress", out var init)
                    && NativeLibrary.TryGetExport(lib, "tjDecompressHeader3", out var header)
                    && NativeLibrary.TryGetExport(lib, "tjDecompress2", out var decompress)
                    && NativeLibrary.TryGetExport(lib, "tjDestroy", out var destroy)
                    && NativeLibrary.TryGetExport(lib, "tjGetErrorCode", out _))
                {
                    return new Decoder(
                        Marshal.GetDelegateForFunctionPointer<InitDecompressFn>(init),
                        Marshal.GetDelegateForFunctionPointer<DecompressHeaderFn>(header),
                        Marshal.GetDelegateForFunctionPointer<DecompressFn>(decompress),
                        Marshal.GetDelegateForFunctionPointer<DestroyFn>(destroy));
                }
                NativeLibrary.Free(lib);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A broken install counts as no decoder.
        }
        return null;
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
