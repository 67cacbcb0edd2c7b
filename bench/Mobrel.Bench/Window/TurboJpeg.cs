/*
 * Compresses RGB pixels through the native library's C functions. Encode opens a compressor for
 * each call, copies the result into a managed array and closes the compressor again, so no native
 * state outlives a call.
 */
using System.Runtime.InteropServices;

namespace Mobrel.Bench.Window;

/// <summary>libjpeg-turbo's own in-process API, measured beside the engine's encoder as a possible faster path.</summary>
internal static unsafe class TurboJpeg
{
    private const string Library = "libturbojpeg.so.0";
    private const int PixelFormatRgb = 0;
    private const int Subsample420 = 2;

    [DllImport(Library)] private static extern IntPtr tjInitCompress();
    [DllImport(Library)] private static extern int tjDestroy(IntPtr handle);
    [DllImport(Library)] private static extern void tjFree(IntPtr buffer);
    [DllImport(Library)]
    private static extern int tjCompress2(IntPtr handle, byte* src, int width, int pitch, int height, int pixelFormat,
        out IntPtr jpegBuf, out nuint jpegSize, int subsamp, int quality, int flags);

    /// <summary>Encodes RGB rows; null when the library is not installed.</summary>
    public static byte[]? Encode(byte[] rgb, int width, int height, int quality)
    {
        IntPtr handle;
        // The library is loaded at the first native call, so its absence shows up here, before
        // there is a handle to destroy.
        try { handle = tjInitCompress(); }
        catch (DllNotFoundException) { return null; }
        try
        {
            fixed (byte* p = rgb)
            {
                // The pitch is bytes per row, here width * 3 without padding: 3240 for 1080
                // pixels.
                if (tjCompress2(handle, p, width, width * 3, height, PixelFormatRgb, out var buf, out var size, Subsample420, quality, 0) != 0) return null;
                var result = new byte[(int)size];
                // The library allocated this buffer, so it must be copied before tjFree releases
                // it.
                Marshal.Copy(buf, result, 0, result.Length);
                tjFree(buf);
                return result;
            }
        }
        finally
        {
            tjDestroy(handle);
        }
    }
}
