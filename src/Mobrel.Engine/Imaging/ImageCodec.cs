using System.Runtime.InteropServices;
using Mobrel.Engine.Rendering;
using SkiaSharp;

namespace Mobrel.Engine.Imaging;

/// <summary>
/// PNG and JPEG in and out of <see cref="Texture2D"/>. Decoding takes bytes from outside (downloads, bundles,
/// files the native rectifier wrote), so it never throws: garbage yields null and a readable reason.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest width or height accepted when decoding.</summary>
    public const int MaxSide = 8192;

    /// <summary>Largest pixel count accepted when decoding (64 MiB of RGBA).</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    /// <summary>
    /// Decodes a PNG or JPEG into an RGBA texture, top row first. Returns null with <paramref name="error"/> set
    /// for anything else (empty data, another format, a broken or truncated file, a picture too large).
    /// </summary>
    public static Texture2D? DecodeToTexture(byte[]? data, out string error)
    {
        error = "";
        if (data is null || data.Length == 0)
        {
            error = "Image data is empty.";
            return null;
        }
        // JPEG (the rectified colouring page, camera pictures) through libturbojpeg when it is installed: several
        // times faster than the general decoder. Anything it refuses goes on to SkiaSharp, which gives the reason.
        if (!NativeJpegDisabled && data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && TurboJpeg.CanDecode)
        {
            var rgba = TurboJpeg.DecodeRgba(data, MaxSide, MaxPixels, out int jw, out int jh, out bool tooLarge);
            if (rgba is not null) return new Texture2D(jw, jh, TextureFormat.Rgba32, rgba);
            if (tooLarge)
            {
                error = $"Image of {jw}x{jh} pixels is too large (at most {MaxSide} a side and {MaxPixels} pixels).";
                return null;
            }
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var codec = SKCodec.Create(stream, out var result);
            if (codec is null)
            {
                error = $"Not a PNG or JPEG image ({result}).";
                return null;
            }
            if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            {
                error = $"Unsupported image format {codec.EncodedFormat}; only PNG and JPEG are read.";
                return null;
            }
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0)
            {
                error = "Image has no pixels.";
                return null;
            }
            if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
            {
                error = $"Image of {w}x{h} pixels is too large (at most {MaxSide} a side and {MaxPixels} pixels).";
                return null;
            }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[w * h * 4];
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var r = codec.GetPixels(info, handle.AddrOfPinnedObject());
                // A picture cut short still decodes its top rows; that is a broken download, not a picture.
                if (r != SKCodecResult.Success)
                {
                    error = r == SKCodecResult.IncompleteInput ? "Image data is truncated." : $"Image could not be decoded ({r}).";
                    return null;
                }
            }
            finally
            {
                handle.Free();
            }
            return new Texture2D(w, h, TextureFormat.Rgba32, pixels);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"Image could not be decoded: {ex.Message}";
            return null;
        }
    }

    /// <summary>Encodes a texture as PNG (alpha kept).</summary>
    public static byte[] EncodePng(Texture2D texture) => Encode(texture, SKEncodedImageFormat.Png, 100);

    /// <summary>Name <see cref="JpegEncoderName"/> gives when the system's libturbojpeg encodes.</summary>
    public const string TurboJpegEncoder = "libturbojpeg";

    /// <summary>Name <see cref="JpegEncoderName"/> gives when SkiaSharp encodes.</summary>
    public const string SkiaJpegEncoder = "SkiaSharp";

    // Per thread, so that a test forcing the fallback does not change what tests on other threads run.
    [ThreadStatic] private static bool nativeJpegDisabled;
    [ThreadStatic] private static string? lastJpegEncoder;

    /// <summary>
    /// The encoder that wrote this thread's last JPEG: <see cref="TurboJpegEncoder"/> or <see cref="SkiaJpegEncoder"/>.
    /// Before the first, the one that will be tried first.
    /// </summary>
    public static string JpegEncoderName => lastJpegEncoder ?? (UseNativeJpeg ? TurboJpegEncoder : SkiaJpegEncoder);

    /// <summary>Turns libturbojpeg off on the calling thread (encoding and decoding), so tests can run the SkiaSharp path.</summary>
    internal static bool NativeJpegDisabled
    {
        get => nativeJpegDisabled;
        set
        {
            nativeJpegDisabled = value;
            lastJpegEncoder = null;
        }
    }

    private static bool UseNativeJpeg => !nativeJpegDisabled && TurboJpeg.Available;

    /// <summary>
    /// Encodes a texture as a baseline JPEG (4:2:0 chroma) with a quality from 0 to 100 (alpha dropped). Uses the
    /// system's libturbojpeg when it is installed, several times faster, and SkiaSharp otherwise or when it fails.
    /// </summary>
    /// <exception cref="ArgumentException">A side is over 65535 pixels, more than a JPEG file can state.</exception>
    public static byte[] EncodeJpeg(Texture2D texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Width > TurboJpeg.MaxSide || texture.Height > TurboJpeg.MaxSide)
            throw new ArgumentException($"A JPEG holds at most {TurboJpeg.MaxSide} pixels a side; this picture is {texture.Width}x{texture.Height}.", nameof(texture));
        quality = Math.Clamp(quality, 0, 100);
        if (UseNativeJpeg)
        {
            // The stored bytes go straight in: alpha is skipped by the encoder, so no copy is made.
            var native = TurboJpeg.Encode(texture.Pixels, texture.Width, texture.Height, texture.BytesPerPixel, quality);
            if (native is not null)
            {
                lastJpegEncoder = TurboJpegEncoder;
                return native;
            }
        }
        var skia = Encode(texture, SKEncodedImageFormat.Jpeg, quality);
        lastJpegEncoder = SkiaJpegEncoder;
        return skia;
    }

    private static byte[] Encode(Texture2D texture, SKEncodedImageFormat format, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rgba = texture.ToRgba();
        // JPEG has no alpha; make the picture opaque so the encoder does not blend it with black.
        var alpha = format == SKEncodedImageFormat.Jpeg ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        if (format == SKEncodedImageFormat.Jpeg)
        {
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        }
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, alpha);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(format, quality)
                ?? throw new InvalidOperationException($"The {format} encoder produced nothing.");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }
}
