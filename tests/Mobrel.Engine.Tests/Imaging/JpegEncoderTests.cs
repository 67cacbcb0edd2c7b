using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Imaging;

/// <summary>
/// JPEG encoding through libturbojpeg and through the SkiaSharp fallback: both must give a baseline file that the
/// codec reads back close to the original, for any size and quality.
/// </summary>
public sealed class JpegEncoderTests
{
    private const string Native = "native";
    private const string Fallback = "fallback";

    /// <summary>
    /// Red rises to the right, green downwards, blue along a slow wave: smooth (at most about three levels a pixel, also on tiny pictures, which 4:2:0 chroma would smear), so JPEG keeps it well, yet a flip,
    /// a channel swap or a shifted row shows as a large error. RGBA pictures get an alpha ramp that the encoder
    /// must ignore rather than blend with black.
    /// </summary>
    internal static Texture2D Gradient(int width, int height, TextureFormat format)
    {
        var t = new Texture2D(width, height, format);
        int bpp = t.BytesPerPixel;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * bpp;
                float fx = x / (float)Math.Max(width - 1, 63);
                float fy = y / (float)Math.Max(height - 1, 63);
                t.Pixels[i] = (byte)(30 + 190 * fx);
                t.Pixels[i + 1] = (byte)(220 - 190 * fy);
                t.Pixels[i + 2] = (byte)(128 + 80 * MathF.Sin((fx + fy) * 3f));
                if (bpp == 4) t.Pixels[i + 3] = (byte)(255 * fx);
            }
        }
        return t;
    }

    /// <summary>Mean absolute difference per colour channel (0–255), alpha left out.</summary>
    internal static double MeanAbsoluteError(Texture2D original, Texture2D decoded)
    {
        long sum = 0;
        for (int y = 0; y < original.Height; y++)
        {
            for (int x = 0; x < original.Width; x++)
            {
                int i = (y * original.Width + x) * original.BytesPerPixel;
                int j = (y * decoded.Width + x) * decoded.BytesPerPixel;
                for (int c = 0; c < 3; c++) sum += Math.Abs(original.Pixels[i + c] - decoded.Pixels[j + c]);
            }
        }
        return sum / (3.0 * original.Width * original.Height);
    }

    private static byte[] Encode(Texture2D texture, int quality, string encoder, out string usedEncoder)
    {
        ImageCodec.NativeJpegDisabled = encoder == Fallback;
        try
        {
            var jpeg = ImageCodec.EncodeJpeg(texture, quality);
            usedEncoder = ImageCodec.JpegEncoderName;
            return jpeg;
        }
        finally
        {
            ImageCodec.NativeJpegDisabled = false;
        }
    }

    private static string ExpectedEncoder(string encoder) =>
        encoder == Native && TurboJpeg.Available ? ImageCodec.TurboJpegEncoder : ImageCodec.SkiaJpegEncoder;

    public static TheoryData<string, TextureFormat, int, int, int> RoundTrips()
    {
        var data = new TheoryData<string, TextureFormat, int, int, int>();
        foreach (var encoder in new[] { Native, Fallback })
            foreach (var format in new[] { TextureFormat.Rgb24, TextureFormat.Rgba32 })
                foreach (var (w, h) in new[] { (1, 1), (3, 5), (64, 48), (1081, 1921) })
                    foreach (var quality in new[] { 1, 75, 100 })
                        data.Add(encoder, format, w, h, quality);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void RoundTripIsCloseToTheOriginal(string encoder, TextureFormat format, int width, int height, int quality)
    {
        var source = Gradient(width, height, format);
        var before = (byte[])source.Pixels.Clone();

        var jpeg = Encode(source, quality, encoder, out var used);

        Assert.Equal(ExpectedEncoder(encoder), used);
        Assert.Equal(before, source.Pixels);
        var frame = JpegFrame.Read(jpeg);
        Assert.Equal((0xC0, 8, width, height, 3), (frame.Marker, frame.Precision, frame.Width, frame.Height, frame.Components));
        Assert.True(frame.EndsWithEoi);

        var back = ImageCodec.DecodeToTexture(jpeg, out var error);
        Assert.True(back is not null, error);
        Assert.Equal((width, height, TextureFormat.Rgba32), (back.Width, back.Height, back.Format));
        Assert.All(Enumerable.Range(0, width * height), p => Assert.Equal(255, back.Pixels[p * 4 + 3]));
        // Measured here: about 0.4–1.3 at 100, 0.7–3.1 at 75, 13–16 at 1; a flip, a channel swap or alpha blended
        // into the colour costs 50 and more.
        double limit = quality switch { 100 => 2, 75 => 4.5, _ => 22 };
        double error1 = MeanAbsoluteError(source, back);
        Assert.True(error1 <= limit, $"mean absolute error {error1:0.00} over {limit} ({encoder}, q{quality})");
    }

    [Theory]
    [InlineData(TextureFormat.Rgb24)]
    [InlineData(TextureFormat.Rgba32)]
    public void FallbackWritesTheSameKindOfFileAsTheNativeEncoder(TextureFormat format)
    {
        var source = Gradient(200, 120, format);

        var native = Encode(source, 75, Native, out _);
        var fallback = Encode(source, 75, Fallback, out var used);

        Assert.Equal(ImageCodec.SkiaJpegEncoder, used);
        var a = JpegFrame.Read(native);
        var b = JpegFrame.Read(fallback);
        Assert.Equal((0xC0, 8, 200, 120, 3, "22 11 11", true), (a.Marker, a.Precision, a.Width, a.Height, a.Components, a.Sampling, a.EndsWithEoi));
        Assert.Equal(a, b);
        var fromNative = ImageCodec.DecodeToTexture(native, out _)!;
        var fromFallback = ImageCodec.DecodeToTexture(fallback, out _)!;
        Assert.True(MeanAbsoluteError(fromNative, fromFallback) < 3, "the two encoders give visibly different pictures");
    }

    [TurboJpegFact]
    public void NativeEncoderRunsWhenTheLibraryIsInstalled()
    {
        ImageCodec.NativeJpegDisabled = false;
        Assert.Equal(ImageCodec.TurboJpegEncoder, ImageCodec.JpegEncoderName);
        var jpeg = ImageCodec.EncodeJpeg(Gradient(16, 16, TextureFormat.Rgb24), 75);
        Assert.Equal(ImageCodec.TurboJpegEncoder, ImageCodec.JpegEncoderName);
        Assert.Equal(jpeg, TurboJpeg.Encode(Gradient(16, 16, TextureFormat.Rgb24).Pixels, 16, 16, 3, 75));
    }

    [Theory]
    [InlineData(Native)]
    [InlineData(Fallback)]
    public void QualityOutOfRangeIsClampedAndLowerQualityIsSmaller(string encoder)
    {
        var source = Gradient(96, 96, TextureFormat.Rgb24);
        new Random(5).NextBytes(source.Pixels.AsSpan(0, 96 * 3 * 20));   // some detail for the quality to matter

        var sizes = new[] { -20, 0, 1, 10, 50, 95, 100, 150 }.Select(q => Encode(source, q, encoder, out _)).ToArray();

        Assert.All(sizes, j => Assert.Equal(0xC0, JpegFrame.Read(j).Marker));
        Assert.Equal(sizes[0], sizes[1]);
        Assert.Equal(sizes[6], sizes[7]);
        for (int i = 2; i < 7; i++)
            Assert.True(sizes[i - 1].Length <= sizes[i].Length, $"quality step {i}: {sizes[i - 1].Length} > {sizes[i].Length}");
        Assert.True(sizes[2].Length < sizes[6].Length);
    }

    [Theory]
    [InlineData(6, 2, 1, 3, true)]
    [InlineData(8, 2, 1, 4, true)]
    [InlineData(3, 2, 1, 3, false)]                     // shorter than the picture
    [InlineData(7, 2, 1, 3, false)]                     // longer
    [InlineData(4, 2, 1, 2, false)]                     // two bytes a pixel is no format
    [InlineData(0, 0, 1, 3, false)]
    [InlineData(3, 1, -1, 3, false)]
    [InlineData(65535L * 3, 65535, 1, 3, true)]         // the widest side a frame header states
    [InlineData(65536L * 3, 65536, 1, 3, false)]
    [InlineData(65536L * 4, 1, 65536, 4, false)]
    [InlineData(40000L * 20000 * 4, 40000, 20000, 4, false)]   // over the library's int sizes
    public void NativeSeamTakesOnlyBuffersThatMatchTheirPicture(long length, int width, int height, int bytesPerPixel, bool fits)
    {
        Assert.Equal(fits, TurboJpeg.BufferMatches(length, width, height, bytesPerPixel));
    }

    [Theory]
    [InlineData(Native)]
    [InlineData(Fallback)]
    public void PicturesWiderThanAJpegCanStateAreRefused(string encoder)
    {
        var wide = new Texture2D(65536, 1, TextureFormat.Rgb24);
        Assert.Throws<ArgumentException>(() => Encode(wide, 75, encoder, out _));
    }
}
